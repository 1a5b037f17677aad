using Vornak.Platform;

namespace Vornak.Tests;

/// <summary>A real engine over the real content folder, with its data folders in a fresh temporary directory.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly string dir;
    public readonly Engine engine;
    readonly bool ownsDir;

    /// <summary>A fresh folder, or <paramref name="existingDir"/> (another launch on the same data, left in place).</summary>
    public TestWorld(int seed = 1, string existingDir = null)
    {
        ownsDir = existingDir == null;
        dir = existingDir ?? Path.Combine(Path.GetTempPath(), "vornak-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        engine = new Engine(new ResourceStore(ResourceStore.FindContentRoot()),
            new DataPaths(Path.Combine(dir, "data"), Path.Combine(dir, "cache")), seed, new DevLog { echo = false });
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    public static SceneObject Obj(string name, params Component[] components)
    {
        var o = new SceneObject(name);
        foreach (var c in components) o.AddComponent(c);
        return o;
    }

    public void Dispose()
    {
        if (!ownsDir) return;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
