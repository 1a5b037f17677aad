using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The logo game's flight. The logo lives on the canvas, where the world's physics cannot place it, so this
// behaviour steps its body each physics tick and reports where it meets the barriers, as the world's physics
// would. The body's velocity is in screen pixels (its gravity follows the screen's size, so the flight looks
// the same on every screen); positions and the barriers are in canvas units.
public sealed partial class titleAnimate
{
    /// <summary>The barriers of the play area, the bottom one first, the top one last; offsets are in the logo's frame.</summary>
    public List<BoxCollider> barriers = new();
    /// <summary>Share of the speed into a barrier that the logo keeps.</summary>
    public float bounciness = 0.5f;
    /// <summary>Spin lost per second, as a share of the spin.</summary>
    public float angularDrag = 1.5f;
    /// <summary>Share of its sideways speed the logo keeps per tick while it lies on the bottom.</summary>
    public float floorGrip = 0.85f;

    const float gravity = -9.81f;
    bool[] touching = new bool[0];
    readonly Contact contact = new();

    public override void OnPhysicsStep()
    {
        if (rigbod.bodyType != BodyType.Dynamic || !logoCollider.enabled) return;
        if (touching.Length != barriers.Count) touching = new bool[barriers.Count];
        placeBarriers();

        float dt = GameClock.fixedDeltaTime;
        float pixelsPerUnit = canvas == null ? 1f : UILayout.CanvasScale(canvas, screen.width, screen.height);
        var v = rigbod.velocity + new Vector2(0f, gravity * rigbod.gravityScale * dt);
        var p = rect.anchoredPosition + v / pixelsPerUnit * dt;
        rigbod.angularVelocity -= rigbod.angularVelocity * Math.Min(1f, angularDrag * dt);
        var e = gameObject.localEulerAngles;
        gameObject.localEulerAngles = new Vector3(e.X, e.Y, e.Z + rigbod.angularVelocity * dt);

        // The box turns with the logo: what meets a barrier is the turned box's extent along each axis.
        // A tap's squash (the logo shrinks and grows back) is only a look: the body keeps its full size.
        var box = logoCollider.size * fullSize / 2f;
        float turn = gameObject.localEulerAngles.Z * MathF.PI / 180f;
        float cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
        var half = new Vector2(cos * box.X + sin * box.Y, sin * box.X + cos * box.Y);
        for (int i = 0; i < barriers.Count; i++)
        {
            var b = barriers[i];
            bool now = b != null && b.enabled && Resolve(b, half, ref p, ref v);
            rigbod.velocity = v;
            if (now && !touching[i])
            {
                touching[i] = true;
                contact.other = b.gameObject;
                contact.otherCollider = b;
                contact.ownCollider = logoCollider;
                OnCollisionContact(contact);
                v = rigbod.velocity;
            }
            else if (!now) touching[i] = false;
        }
        rigbod.velocity = v;
        rect.anchoredPosition = p;
        if (touching.Length > 0 && touching[0]) settle();
    }

    // On the bottom the logo slows down and tips over onto its long side, so it comes to rest lying flat.
    void settle()
    {
        var v = rigbod.velocity;
        rigbod.velocity = new Vector2(v.X * floorGrip, v.Y);
        rigbod.angularVelocity = 0f;
        var e = gameObject.localEulerAngles;
        float flat = MathF.Round(e.Z / 180f) * 180f;
        gameObject.localEulerAngles = new Vector3(e.X, e.Y, e.Z + (flat - e.Z) * 0.2f);
    }

    /// <summary>Pushes the logo out of a barrier it overlaps along the shallower axis and bounces it off.</summary>
    bool Resolve(BoxCollider b, Vector2 half, ref Vector2 p, ref Vector2 v)
    {
        var c = b.offset;
        var bh = b.size / 2f;
        float dx = p.X - c.X, dy = p.Y - c.Y;
        float ox = half.X + bh.X - MathF.Abs(dx), oy = half.Y + bh.Y - MathF.Abs(dy);
        // Resting against a barrier still counts as touching it, so a settled logo does not report again.
        const float skin = 0.5f;
        if (ox < -skin || oy < -skin) return false;
        if (ox <= 0f || oy <= 0f) return true;
        if (ox < oy)
        {
            float side = MathF.Sign(dx == 0f ? 1f : dx);
            p.X += side * ox;
            if (v.X * side < 0f) v.X = -v.X * bounciness;
        }
        else
        {
            float side = MathF.Sign(dy == 0f ? 1f : dy);
            p.Y += side * oy;
            if (v.Y * side < 0f) v.Y = -v.Y * bounciness;
        }
        return true;
    }

    /// <summary>
    /// Keeps the bottom barrier just below the play area's lower edge and the top one (the last of the
    /// list, if it is named "topBarrier") just above its upper edge, whatever the screen's shape. The top
    /// one keeps a hard kick near the top from sending the logo out of sight.
    /// </summary>
    void placeBarriers()
    {
        if (barriers.Count == 0 || barriers[0] == null || canvas == null) return;
        var area = UILayout.RectOf(gameObject.parent, screen);
        float k = UILayout.CanvasScale(canvas, screen.width, screen.height);
        float below = rect.anchorMin.Y * area.height / k;
        var bottom = barriers[0];
        bottom.offset = new Vector2(0f, -below - bottom.size.Y / 2f);
        var top = barriers[^1];
        if (top != null && top.gameObject.name == "topBarrier")
        {
            float above = (1f - rect.anchorMin.Y) * area.height / k;
            top.offset = new Vector2(0f, above + top.size.Y / 2f);
        }
    }
}
