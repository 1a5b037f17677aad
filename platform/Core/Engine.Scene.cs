namespace Vornak.Platform;

public sealed partial class Engine
{
    Func<Engine, IReadOnlyList<SceneObject>> sceneBuilder;
    bool reloadRequested, loaded;

    /// <summary>
    /// Loads a scene: the builder makes the detached object trees, the engine takes them in, and then
    /// every creation step runs, in scene order, before any start step.
    /// </summary>
    public void LoadScene(Func<Engine, IReadOnlyList<SceneObject>> builder)
    {
        sceneBuilder = builder;
        var built = builder(this);
        loaded = false;
        foreach (var root in built)
        {
            Adopt(root);
            roots.Add(root);
        }
        loaded = true;
        foreach (var root in built) RunCreation(root);
    }

    /// <summary>Adds already built trees to a running scene (tests and tools build scenes in code).</summary>
    public void AddRoots(params SceneObject[] trees)
    {
        foreach (var root in trees)
        {
            Adopt(root);
            roots.Add(root);
        }
        loaded = true;
        foreach (var root in trees) RunCreation(root);
    }

    /// <summary>Reloads the scene from its description once the current frame has ended.</summary>
    public void ReloadScene()
    {
        if (sceneBuilder == null) throw new InvalidOperationException("no scene was loaded");
        reloadRequested = true;
        if (!inFrame) DoReload();
    }

    void DoReload()
    {
        reloadRequested = false;
        foreach (var r in roots.ToArray()) DestroyNow(r);
        RemoveDestroyed();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        pendingStarts.Clear();
        sequencer.Clear();
        physics.Clear();
        physicsAccumulator = 0;
        allObjects.Clear();
        LoadScene(sceneBuilder);
    }
}
