using System.Numerics;

namespace Vornak.Platform;

public sealed partial class Engine
{
    readonly List<SceneObject> destroyQueue = new();
    readonly List<(SceneObject obj, double at)> delayedDestroys = new();

    /// <summary>
    /// Counts clones made, objects destroyed and start steps run. Frames that change the scene may
    /// allocate; the allocation checks look only at frames where this did not move.
    /// </summary>
    public long sceneChanges { get; private set; }

    /// <summary>Searches made by <see cref="Find"/>: each walks the scene, so a running game's frames make none.</summary>
    public long searches { get; private set; }

    /// <summary>
    /// An object by name, or by a slash path whose first name may sit anywhere in the scene.
    /// Active objects win over inactive ones; templates are found too, so clones can be made of them.
    /// </summary>
    public SceneObject Find(string nameOrPath)
    {
        searches++;
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath.Substring(0, slash);
        string rest = slash < 0 ? null : nameOrPath.Substring(slash + 1);
        SceneObject fallback = null;
        foreach (var o in allObjects)
        {
            if (o.destroyed || o.name != first) continue;
            var hit = rest == null ? o : o.Find(rest);
            if (hit == null) continue;
            if (hit.activeInHierarchy) return hit;
            fallback ??= hit;
        }
        return fallback;
    }

    /// <summary>The object whose full path from its root is exactly this.</summary>
    public SceneObject FindByFullPath(string path) => SceneObject.FindFromRoots(roots, path);

    public SceneObject Instantiate(SceneObject template, SceneObject parent) =>
        Instantiate(template, parent, template.position);

    /// <summary>Copies a template (its whole subtree, its components and their fields) into the scene.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject parent, Vector3 position)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "cannot clone a missing template");
        var clone = ObjectCloner.Clone(template);
        sceneChanges++;
        clone.name = template.name + "(Clone)";
        clone.cloneOf = template.name;
        clone.SetParent(parent);
        clone.position = position;
        Adopt(clone);
        if (parent == null) roots.Add(clone);
        RunCreation(clone);
        return clone;
    }

    /// <summary>Removes an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.destroyed) return;
        if (delaySeconds > 0f) { delayedDestroys.Add((obj, time.timeAsDouble + delaySeconds)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at > time.timeAsDouble) continue;
            Destroy(delayedDestroys[i].obj);
            delayedDestroys.RemoveAt(i);
        }
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        RemoveDestroyed();
        physics.FlushRemovals();
    }

    /// <summary>
    /// Takes the destroyed objects and their components out of the engine's lists, one pass over each
    /// for the whole batch: a fall destroys every clone at once, and taking them out one by one
    /// searched the scene's lists once per object.
    /// </summary>
    void RemoveDestroyed()
    {
        allObjects.RemoveAll(isDestroyed);
        roots.RemoveAll(isDestroyed);
        RemoveDestroyed(behaviours);
        RemoveDestroyed(spriteRenderers);
        RemoveDestroyed(spriteMasks);
        RemoveDestroyed(particleEmitters);
        RemoveDestroyed(animators);
        RemoveDestroyed(cameras);
        RemoveDestroyed(canvases);
        ticked.RemoveAll(static t => t is Component c && c.gameObject.destroyed);
    }

    static readonly Predicate<SceneObject> isDestroyed = static o => o.destroyed;

    static void RemoveDestroyed<T>(List<T> list) where T : Component => list.RemoveAll(static c => c.gameObject.destroyed);

    void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        sceneChanges++;
        for (int i = obj.children.Count - 1; i >= 0; i--) DestroyNow(obj.children[i]);
        obj.destroyed = true;
        obj.ForgetTransform();
        // Taken out of the engine's lists by RemoveDestroyed, in one pass for the batch.
        foreach (var c in obj.components)
        {
            if (c is Behaviour b) sequencer.StopOwnedBy(b);
            c.OnDetached();
        }
        physics.Unregister(obj);
        if (obj.parentObj != null && !obj.parentObj.destroyed) obj.parentObj.children.Remove(obj);
    }

    /// <summary>Takes a detached tree into the engine: registers its objects and components (no call points yet).</summary>
    void Adopt(SceneObject obj)
    {
        obj.engine = this;
        allObjects.Add(obj);
        foreach (var c in obj.components) Register(c);
        foreach (var ch in obj.children) Adopt(ch);
    }

    /// <summary>Creation steps of a subtree's active behaviours, in scene order; each then waits for its start.</summary>
    void RunCreation(SceneObject obj)
    {
        if (!obj.activeInHierarchy || obj.isTemplate) return;
        for (int i = 0; i < obj.components.Count; i++)
            if (obj.components[i] is Behaviour b) Create(b);
        for (int i = 0; i < obj.children.Count; i++) RunCreation(obj.children[i]);
    }

    void Create(Behaviour b)
    {
        if (!b.created)
        {
            b.created = true;
            try { b.OnCreate(); }
            catch (Exception e) { log.CallPointFailed(b, "creation step", e); }
        }
        QueueStart(b);
    }

    void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        pendingStarts.Add(b);
    }

    internal void OnActiveChanged(SceneObject obj, bool becameActive)
    {
        if (becameActive) RunCreation(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.destroyed) return;
        Register(c);
        if (c is Behaviour b && c.gameObject.activeInHierarchy && !c.gameObject.isTemplate && loaded) Create(b);
    }

    /// <summary>Active clones per template name, for the driver's state dump.</summary>
    public SortedDictionary<string, int> CountActiveClones()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in allObjects)
            if (o.cloneOf != null && o.activeInHierarchy)
                counts[o.cloneOf] = counts.TryGetValue(o.cloneOf, out var n) ? n + 1 : 1;
        return counts;
    }
}
