using System.Diagnostics.CodeAnalysis;

namespace Vornak.Platform;

/// <summary>Anything attached to a scene object.</summary>
// The scene loader, the cloner, handlers and state dumps reach a component's constructor, fields and
// methods by reflection: a natively compiled program keeps them for every type derived from this one.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    public SceneObject gameObject { get; internal set; }
    public bool enabled = true;

    public SceneObject transform => gameObject;
    public string name => gameObject?.name;
    public string tag => gameObject?.tag;
    public Engine engine => gameObject?.Engine;

    /// <summary>Called by the engine when the owner joins a running engine (after the component's fields are set).</summary>
    internal protected virtual void OnAttached() { }
    internal protected virtual void OnDetached() { }
    /// <summary>A fresh copy made for a clone; the engine then remaps its references.</summary>
    internal virtual Component CloneShallow() => (Component)MemberwiseClone();
    /// <summary>After a clone's fields are copied: drop per-instance state that must not be shared.</summary>
    internal protected virtual void OnCloned() { }

    public bool isActiveAndEnabled => enabled && gameObject != null && gameObject.activeInHierarchy;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
