/*
 * Steps one box body through a small world and checks what moves it. In these cases gravity pulls
 * down the dynamic body with a scale of 1, while a kinematic body ignores its gravity scale and
 * travels by the velocity it was given. Each test builds its own TestWorld, adds the object as a
 * root and then advances frames, sixty of them standing for one second.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class PhysicsBodyTests
{
    [Theory]
    // body type, gravity scale, fall after a second (0 = stays where it is)
    [InlineData(BodyType.Kinematic, 1f, false)]
    [InlineData(BodyType.Kinematic, 3f, false)]
    [InlineData(BodyType.Kinematic, -2f, false)]
    [InlineData(BodyType.Dynamic, 1f, true)]
    [InlineData(BodyType.Dynamic, 0f, false)]
    public void OnlyADynamicBodyWithGravityFalls(BodyType type, float gravityScale, bool falls)
    {
        using var w = new TestWorld();
        var body = new PhysicsBody { bodyType = type, gravityScale = gravityScale };
        var o = TestWorld.Obj("body", body, new BoxCollider { size = new Vector2(0.5f, 0.5f) });
        o.localPosition = new Vector3(0, 2, 0);
        w.engine.AddRoots(o);
        // From y 2 the body must drop more than two units within the second to end below 0; one
        // that does not fall has to stay at 2.
        w.Frames(60);
        if (falls) Assert.True(o.position.Y < 0f, $"y is {o.position.Y}");
        else Assert.Equal(2f, o.position.Y, 4);
    }

    [Fact]
    public void AKinematicBodyKeepsTheVelocityItIsGiven()
    {
        using var w = new TestWorld();
        var body = new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 2f };
        var o = TestWorld.Obj("body", body, new BoxCollider { size = new Vector2(0.5f, 0.5f) });
        w.engine.AddRoots(o);
        w.Frames(1);
        // Set once the body has lived through a frame. One unit per second over 60 frames leads to
        // x of about 1, and a gravity scale of 2 must not bend the path.
        body.velocity = new Vector2(1f, 0f);
        w.Frames(60);
        Assert.InRange(o.position.X, 0.9f, 1.1f);
        Assert.Equal(0f, o.position.Y, 4);
        Assert.Equal(new Vector2(1f, 0f), body.velocity);
    }
}
