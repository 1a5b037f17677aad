using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vornak.Platform;

/// <summary>
/// The base of every game class. The engine calls the overridable call points in the order of the
/// frame contract; an exception in one is logged with the object's path and ends only that call.
/// </summary>
// Public methods of every game class are kept for a trimmed build: the engine asks which call points a class fills in.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    internal bool created, started, startQueued;
    /// <summary>The per-frame call points this class fills in; the frame loops pass over the others.</summary>
    internal CallPoints calls = CallPoints.All;
    internal List<Sequence> sequences = new();

    internal override Component CloneShallow()
    {
        var b = (Behaviour)base.CloneShallow();
        b.created = b.started = b.startQueued = false;
        b.sequences = new List<Sequence>();
        return b;
    }

    // ---- call points ----
    public virtual void OnCreate() { }
    public virtual void OnStart() { }
    public virtual void OnFrame() { }
    public virtual void OnLateFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnTriggerContact(Contact contact) { }
    public virtual void OnCollisionContact(Contact contact) { }
    public virtual void OnFocusChanged(bool hasFocus) { }
    public virtual void OnQuit() { }


    [Flags]
    internal enum CallPoints : byte { None = 0, Frame = 1, LateFrame = 2, PhysicsStep = 4, All = Frame | LateFrame | PhysicsStep }

    // ---- engine services, reached the way a behaviour needs them ----
    public GameClock time => engine.time;
    public InputState input => engine.input;
    public RandomSource random => engine.random;
    public ResourceStore resources => engine.resources;
    public DevLog log => engine.log;
    public ScreenInfo screen => engine.screen;
    public DataPaths files => engine.files;
    public IClipboard clipboard => engine.clipboard;

    public SceneObject Find(string nameOrPath) => engine.Find(nameOrPath);
    public SceneObject Instantiate(SceneObject template) => engine.Instantiate(template, null);
    public SceneObject Instantiate(SceneObject template, Vector3 position) => engine.Instantiate(template, null, position);
    public SceneObject Instantiate(SceneObject template, SceneObject parent) => engine.Instantiate(template, parent);
    public void Destroy(SceneObject obj, float delaySeconds = 0f) => engine.Destroy(obj, delaySeconds);

    public Sequence StartSequence(IEnumerator routine) => engine.sequencer.Start(this, routine);
    public void StopSequence(Sequence s) => s?.Stop();
    public void StopAllSequences()
    {
        foreach (var s in sequences) s.stopped = true;
    }
}
