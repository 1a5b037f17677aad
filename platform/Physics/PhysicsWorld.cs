using Aether = nkast.Aether.Physics2D;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using System.Numerics;

namespace Vornak.Platform;

/// <summary>
/// The physics world over Aether. Each object with colliders or a body gets one Aether body. Aether only
/// reports contacts for awake dynamic bodies, so sleeping is off; bodies leave the world only after a step,
/// because removing one inside a contact callback throws.
/// </summary>
public sealed class PhysicsWorld
{
    public Vector2 gravity = new(0f, -9.81f);
    readonly Aether.Dynamics.World world = new(new BroadPhase()) { Gravity = new AVec(0f, -9.81f) };
    readonly Dictionary<SceneObject, Tracked> tracked = new();
    readonly List<Tracked> list = new();
    readonly List<(Collider a, Collider b, bool trigger)> begun = new();
    readonly List<Tracked> removals = new();

    internal sealed class Tracked
    {
        public SceneObject obj;
        public ABody body;
        public PhysicsBody pb;
        public readonly List<Slot> slots = new();
        public Vector3 lastPos;
        public float lastRot;
        public bool removed, active;
    }

    /// <summary>A collider, its fixture while it has one, and the shape that fixture was made for.</summary>
    internal sealed class Slot
    {
        public Collider collider;
        public BoxCollider box;
        public CircleCollider circle;
        public AFixture fixture;
        public FixtureShape shape;
    }

    internal struct FixtureShape
    {
        public bool enabled, trigger;
        public Vector2 offset, size;
        public float radius;
        public Vector3 scale;
    }

    public int bodyCount => list.Count;

    internal void Register(Component c)
    {
        if (c is not Collider && c is not PhysicsBody) return;
        var obj = c.gameObject;
        // A UI object is placed by its rectangle in canvas units, not by its transform: the world cannot
        // place it, so its body and colliders are left to the behaviour that moves it.
        if (obj.GetComponent<UIRect>() != null) return;
        if (!tracked.TryGetValue(obj, out var t))
        {
            t = new Tracked { obj = obj };
            var p = obj.position;
            t.body = world.CreateBody(new AVec(p.X, p.Y), obj.rotationZ * MathF.PI / 180f, Aether.Dynamics.BodyType.Static);
            t.body.SleepingAllowed = false;
            t.body.Tag = t;
            t.lastPos = p;
            t.lastRot = obj.rotationZ;
            tracked[obj] = t;
            list.Add(t);
        }
        if (c is PhysicsBody pb) t.pb = pb;
        else if (c is Collider col) t.slots.Add(new Slot { collider = col, box = col as BoxCollider, circle = col as CircleCollider });
    }

    internal void Unregister(SceneObject obj)
    {
        if (!tracked.TryGetValue(obj, out var t)) return;
        tracked.Remove(obj);
        t.removed = true;
        removals.Add(t);
    }

    /// <summary>Set by a benchmark: the steps' processor time on the calling thread is summed in <see cref="stepTime"/>.</summary>
    public bool timeSteps;
    public TimeSpan stepTime;

    internal void Step(float dt)
    {
        if (!timeSteps) { StepWorld(dt); return; }
        var start = ThreadClock.Now();
        try { StepWorld(dt); }
        finally { stepTime += ThreadClock.Now() - start; }
    }

    /// <summary>One fixed step: bodies follow their transforms, the world steps, dynamic bodies write back.</summary>
    void StepWorld(float dt)
    {
        world.Gravity = new AVec(gravity.X, gravity.Y);
        // Indexed rather than enumerated: nothing the world calls back adds or removes a body mid-step.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.removed) continue;
            bool active = t.active = t.obj.activeInHierarchy;
            if (t.body.Enabled != active) t.body.Enabled = active;
            if (!active) continue;
            SyncType(t);
            SyncFixtures(t);
            var p = t.obj.position;
            float rot = t.obj.rotationZ;
            if (p != t.lastPos || rot != t.lastRot)
                t.body.SetTransform(new AVec(p.X, p.Y), rot * MathF.PI / 180f);
            if (t.pb != null && t.pb.enabled)
            {
                t.body.LinearVelocity = new AVec(t.pb.velocity.X, t.pb.velocity.Y);
                t.body.AngularVelocity = t.pb.angularVelocity * MathF.PI / 180f;
            }
        }
        world.Step(dt);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // As the first loop found it: the world's step runs no behaviour, and placing an object does not change it.
            if (t.removed || !t.active) continue;
            if (t.pb != null && t.pb.enabled && t.pb.bodyType != BodyType.Static)
            {
                var bp = t.body.Position;
                var cur = t.obj.position;
                t.obj.position = new Vector3(bp.X, bp.Y, cur.Z);
                if (!t.pb.fixedRotation) t.obj.rotationZ = t.body.Rotation * 180f / MathF.PI;
                var v = t.body.LinearVelocity;
                t.pb.velocity = new Vector2(v.X, v.Y);
                t.pb.angularVelocity = t.body.AngularVelocity * 180f / MathF.PI;
            }
            t.lastPos = t.obj.position;
            t.lastRot = t.obj.rotationZ;
        }
        FlushRemovals();
    }

    internal void FlushRemovals()
    {
        if (world.IsLocked) return;
        if (removals.Count == 0) return;
        foreach (var t in removals) world.Remove(t.body);
        // One pass for the batch, in order.
        list.RemoveAll(static t => t.removed);
        removals.Clear();
    }

    /// <summary>Contacts begun during the last step, in the order Aether reported them.</summary>
    internal List<(Collider a, Collider b, bool trigger)> TakeBegunContacts() => begun;

    void SyncType(Tracked t)
    {
        // Colliders alone are static: only a dynamic body can touch them, as it could a kinematic one with no
        // velocity, and the world's step then leaves them out of its islands, their solving and their boxes'
        // updates. The one difference: dynamic bodies resting on the same collider no longer share an island.
        if (t.pb == null)
        {
            if (t.body.BodyType != Aether.Dynamics.BodyType.Static) t.body.BodyType = Aether.Dynamics.BodyType.Static;
            return;
        }
        var want = !t.pb.enabled ? Aether.Dynamics.BodyType.Kinematic
            : t.pb.bodyType switch
            {
                BodyType.Static => Aether.Dynamics.BodyType.Static,
                // Aether reports nothing between kinematic and static bodies, so a kinematic body is a
                // dynamic one without gravity whose contacts with non-dynamic bodies get no response.
                BodyType.Kinematic => Aether.Dynamics.BodyType.Dynamic,
                _ => Aether.Dynamics.BodyType.Dynamic,
            };
        if (t.body.BodyType != want) t.body.BodyType = want;
        t.body.IgnoreGravity = t.pb.gravityScale == 0f || t.pb.bodyType == BodyType.Kinematic;
        t.body.FixedRotation = t.pb.fixedRotation;
        // Aether has no per-body gravity scale: a scale other than 1 or 0 is made up with a force.
        if (t.pb.gravityScale != 1f && t.pb.gravityScale != 0f && t.pb.bodyType == BodyType.Dynamic)
            t.body.ApplyForce(new AVec(gravity.X * (t.pb.gravityScale - 1f) * t.body.Mass, gravity.Y * (t.pb.gravityScale - 1f) * t.body.Mass));
    }

    void SyncFixtures(Tracked t)
    {
        var scale = t.obj.planeScale;
        for (int i = 0; i < t.slots.Count; i++)
        {
            var slot = t.slots[i];
            var c = slot.collider;
            bool enabled = c.enabled && !c.gameObject.isDestroyed;
            var size = slot.box != null ? slot.box.size : default;
            float radius = slot.circle != null ? slot.circle.radius : 0f;
            ref var had = ref slot.shape;
            if (slot.fixture != null && had.enabled == enabled && had.trigger == c.isTrigger && had.offset == c.offset
                && had.size == size && had.radius == radius && had.scale == scale) continue;
            if (slot.fixture != null) { t.body.Remove(slot.fixture); slot.fixture = null; }
            had = new FixtureShape { enabled = enabled, trigger = c.isTrigger, offset = c.offset, size = size, radius = radius, scale = scale };
            if (!enabled) continue;
            float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
            // A mirrored object carries its colliders mirrored too.
            var off = new AVec(had.offset.X * scale.X, had.offset.Y * scale.Y);
            AFixture f = slot.circle != null
                ? t.body.CreateCircle(MathF.Max(0.001f, radius * MathF.Max(sx, sy)), 1f, off)
                : t.body.CreateRectangle(MathF.Max(0.001f, size.X * sx), MathF.Max(0.001f, size.Y * sy), 1f, off);
            f.IsSensor = had.trigger;
            f.Friction = 0f;
            f.Tag = c;
            f.OnCollision += OnBegin;
            slot.fixture = f;
        }
        if (t.pb != null && t.body.BodyType == Aether.Dynamics.BodyType.Dynamic && t.slots.Count == 0)
            t.body.Mass = t.pb.mass;
    }

    bool OnBegin(AFixture sender, AFixture other, Aether.Dynamics.Contacts.Contact contact)
    {
        if (sender.Tag is Collider a && other.Tag is Collider b)
        {
            bool dynA = IsTrulyDynamic(sender), dynB = IsTrulyDynamic(other);
            if (!dynA && !dynB && IsKinematic(sender) && IsKinematic(other)) return false;
            // Each pair is reported once from each side; keep the side whose fixture comes first.
            bool trigger = sender.IsSensor || other.IsSensor;
            if (contact.FixtureA == sender)
                begun.Add((a, b, trigger));
            // A contact refused here is offered again at the next step, and would begin again every
            // step of an overlap; a trigger gets no response anyway, so it is kept and begins once.
            return dynA || dynB || trigger;
        }
        return true;
    }

    static bool IsTrulyDynamic(AFixture f) => f.Body.Tag is Tracked { pb: { enabled: true, bodyType: BodyType.Dynamic } };
    static bool IsKinematic(AFixture f) => f.Body.Tag is Tracked { pb: { enabled: true, bodyType: BodyType.Kinematic } };

    internal void Clear()
    {
        world.Clear();
        tracked.Clear();
        list.Clear();
        begun.Clear();
        removals.Clear();
    }
}
