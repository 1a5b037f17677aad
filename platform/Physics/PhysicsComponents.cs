using System.Numerics;

namespace Vornak.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A physics body; its object's transform stays the truth and the body follows it before each step.</summary>
public sealed class PhysicsBody : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    public float gravityScale = 1f;
    public Vector2 velocity;
    public float angularVelocity;
    public bool fixedRotation = true;
    public float mass = 1f;
}

public abstract class Collider : Component
{
    public Vector2 offset;
    public bool isTrigger;
}

public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;
}

public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>What a behaviour learns about a begun contact: the other object and its collider.</summary>
public sealed class Contact
{
    public SceneObject other;
    public Collider otherCollider;
    public Collider ownCollider;
    public string otherTag => other.tag;
    public string otherName => other.name;
}
