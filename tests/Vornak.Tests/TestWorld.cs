using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests;

/// <summary>
/// A real engine over the real content folder, made as the program makes it, with its data folders in
/// a fresh temporary directory; the game's scene is loaded only when asked (<see cref="LoadGame"/>).
/// </summary>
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
        var setup = GameSetup.InFolder(dir);
        setup.seed = seed;
        engine = GameFactory.NewEngine(setup);
    }

    /// <summary>Loads the game's scene; <paramref name="beforeCreation"/> as in <see cref="GameSetup.beforeCreation"/>.</summary>
    public gameController LoadGame(Action<IReadOnlyList<SceneObject>> beforeCreation = null) => GameFactory.Load(engine, beforeCreation);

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
        // A replay still being watched has a throwaway folder of its own.
        GameFactory.Controller(engine)?.watchLeave();
        if (!ownsDir) return;
        // The game's save and replay writers go on after a test's last frame; a write landing after the
        // delete would make the folder again and leave it in the temporary folder for good.
        if (GameFactory.Controller(engine) is { } gc)
        {
            gc.replays.Flush();
            dataManager.waitForWrites(gc.files.persistentDataPath, TimeSpan.FromSeconds(30));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
