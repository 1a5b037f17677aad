/*
 * Checks which contacts the physics world reports to a component, and how often. Each test puts a
 * ContactLog on the object that has the PhysicsBody, adds the roots to a TestWorld, then runs
 * frames while it moves or changes something. Every callback leaves one "name/tag" entry, so
 * comparing the lists shows missing and misdirected contacts, and in most tests repeated ones too.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class ContactTests
{
    /// <summary>
    /// Entries name the other party of the contact and not the log's own object, so a callback
    /// handed the wrong side shows as a wrong string.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> triggers = new(), collisions = new();
        public bool destroyOtherOnContact;
        public override void OnTriggerContact(Contact c)
        {
            triggers.Add($"{c.otherName}/{c.otherTag}");
            // The entry is written before the destruction, so the contact is on record whatever
            // becomes of the other object. The call is made inside the physics callback on
            // purpose: that is the case under test.
            if (destroyOtherOnContact) Destroy(c.other);
        }
        public override void OnCollisionContact(Contact c) => collisions.Add($"{c.otherName}/{c.otherTag}");
    }

    /// <summary>
    /// The floor is 1 high and centred on the origin, so its top is at 0.5, and a ball of radius
    /// 0.25 comes to rest with its centre near 0.75, inside the asserted range. A ball that fell
    /// through would end below it. The single entry also shows that resting on the floor does not
    /// report again each step.
    /// </summary>
    [Fact]
    public void FallingBodyReportsOneCollisionWithTheOtherObjectsNameAndTag()
    {
        using var w = new TestWorld();
        var log = new ContactLog();
        var ball = TestWorld.Obj("ball", new PhysicsBody { gravityScale = 1f }, new CircleCollider { radius = 0.25f }, log);
        ball.localPosition = new Vector3(0, 2, 0);
        var floor = TestWorld.Obj("floor", new BoxCollider { size = new Vector2(10, 1) });
        floor.tag = "Ground";
        w.engine.AddRoots(ball, floor);
        w.Frames(120);
        Assert.Equal(new[] { "floor/Ground" }, log.collisions);
        Assert.Empty(log.triggers);
        Assert.InRange(ball.position.Y, 0.5f, 1.0f);
    }

    /// <summary>
    /// The half widths are 0.25 and 0.15, so the boxes meet once the hero is within 0.4 of the gem
    /// at x = 3, which is about x = 2.6, or 52 moves of 0.05. The 90 moves go on to 4.5, so the
    /// hero passes right through the place where the gem was.
    /// </summary>
    [Fact]
    public void MovedTransformEntersTriggerAndMayDestroyTheOtherInTheCallback()
    {
        using var w = new TestWorld();
        var log = new ContactLog { destroyOtherOnContact = true };
        // A kinematic body moved by its transform, as walls and spikes are.
        var hero = TestWorld.Obj("player", new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 0 }, new BoxCollider { size = new Vector2(0.5f, 0.5f) }, log);
        var gem = TestWorld.Obj("gem(Clone)", new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true });
        gem.tag = "Gem";
        gem.localPosition = new Vector3(3, 0, 0);
        w.engine.AddRoots(hero, gem);
        for (int i = 0; i < 90; i++)
        {
            hero.localPosition += new Vector3(0.05f, 0, 0);
            w.Frames(1);
        }
        // One entry only: a gem still colliding after its destruction could report again. The
        // empty engine log below shows that destroying it in mid-callback raised no logged fault.
        Assert.Equal(new[] { "gem(Clone)/Gem" }, log.triggers);
        Assert.True(gem.isDestroyed);
        Assert.Empty(w.engine.log.lines);
    }

    /// <summary>
    /// The collider sits 1 to the right of its object. A half turn about the vertical axis or an x
    /// scale of -1 each puts it at x = -1, and both together bring it back to 1, as in the last
    /// row.
    /// </summary>
    [Theory]
    // turn about the vertical axis, x scale, where the probe stands: touched
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0f, 1f, -1f, false)]
    [InlineData(180f, 1f, -1f, true)]
    [InlineData(180f, 1f, 1f, false)]
    [InlineData(0f, -1f, -1f, true)]
    [InlineData(180f, -1f, 1f, true)]
    public void AMirroredObjectCarriesItsColliderOffsetMirrored(float turn, float scaleX, float probeX, bool touched)
    {
        using var w = new TestWorld();
        var log = new ContactLog();
        var probe = TestWorld.Obj("probe", new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 0 }, new BoxCollider { size = new Vector2(0.2f, 0.2f), isTrigger = true }, log);
        // The probe waits at height 5, out of reach, while both objects settle in the world, and
        // is then moved down, so the contact comes from an entry and not from an overlap at
        // creation.
        probe.localPosition = new Vector3(probeX, 5, 0);
        var thing = TestWorld.Obj("thing", new BoxCollider { size = new Vector2(0.2f, 0.2f), offset = new Vector2(1f, 0f), isTrigger = true });
        thing.localEulerAngles = new Vector3(0, turn, 0);
        thing.localScale = new Vector3(scaleX, 1, 1);
        w.engine.AddRoots(probe, thing);
        w.Frames(3);
        probe.localPosition = new Vector3(probeX, 0, 0);
        w.Frames(3);
        Assert.Equal(touched ? new[] { "thing/Untagged" } : Array.Empty<string>(), log.triggers);
    }

    /// <summary>
    /// The hero travels 40 times 0.05, which is 2, and so passes fully over the orb at x = 1. Only
    /// the disabled collider can explain an empty list.
    /// </summary>
    [Fact]
    public void DisabledColliderGivesNoContact()
    {
        using var w = new TestWorld();
        var log = new ContactLog();
        var hero = TestWorld.Obj("player", new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 0 }, new BoxCollider { size = new Vector2(0.5f, 0.5f) }, log);
        var orb = TestWorld.Obj("orb", new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true, enabled = false });
        orb.localPosition = new Vector3(1, 0, 0);
        w.engine.AddRoots(hero, orb);
        for (int i = 0; i < 40; i++) { hero.localPosition += new Vector3(0.05f, 0, 0); w.Frames(1); }
        Assert.Empty(log.triggers);
    }

    /// <summary>
    /// The probe covers 0.1 around the origin and the box 0.1 around x = 1, so they start apart. A
    /// width of 2.5 makes the box reach back to -0.25, a scale of 12 widens 0.2 to 2.4 and reaches
    /// -0.2, and an offset of -1 puts it on the probe.
    /// </summary>
    [Theory]
    // what changes on a collider out of reach of a still probe, once both are in the world: touched after
    [InlineData("nothing", false)]
    [InlineData("box size", true)]
    [InlineData("circle radius", true)]
    [InlineData("offset", true)]
    [InlineData("object scale", true)]
    [InlineData("parent scale", true)]
    [InlineData("box size of a disabled collider", false)]
    public void AColliderChangedInTheWorldTouchesWithItsNewShape(string change, bool touched)
    {
        using var w = new TestWorld();
        var log = new ContactLog();
        var probe = TestWorld.Obj("probe", new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 0 }, new BoxCollider { size = new Vector2(0.2f, 0.2f), isTrigger = true }, log);
        var box = new BoxCollider { size = new Vector2(0.2f, 0.2f), isTrigger = true, enabled = change != "box size of a disabled collider" };
        // The circle's centre lies at (1, 3), about 3.16 from the probe, so a radius of 0.1 is far
        // off and 3.2 reaches it.
        var circle = new CircleCollider { radius = 0.1f, isTrigger = true, offset = new Vector2(0, 3) };
        var thing = TestWorld.Obj("thing", box, circle);
        var holder = new SceneObject("holder") { localPosition = new Vector3(1, 0, 0) };
        thing.SetParent(holder);
        w.engine.AddRoots(probe, holder);
        w.Frames(3);
        switch (change)
        {
            case "box size" or "box size of a disabled collider": box.size = new Vector2(2.5f, 0.2f); break;
            case "circle radius": circle.radius = 3.2f; break;
            case "offset": box.offset = new Vector2(-1f, 0f); break;
            case "object scale": thing.localScale = new Vector3(12f, 1f, 1f); break;
            case "parent scale": holder.localScale = new Vector3(12f, 1f, 1f); break;
        }
        w.Frames(3);
        // Box and circle share one object and would log the same text, so duplicates are dropped
        // and only whether there was a touch is compared.
        Assert.Equal(touched ? new[] { "thing/Untagged" } : Array.Empty<string>(), log.triggers.Distinct());
    }
}
