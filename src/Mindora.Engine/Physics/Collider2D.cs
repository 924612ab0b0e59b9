using System.Numerics;

namespace Mindora.Engine;

/// <summary>The base of every 2D collider: the physics module gives the shapes and the world behind them.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps but does not push bodies.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre relative to the object.</summary>
    public Vector2 offset;

    /// <summary>True when the world point lies inside this collider.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);
}

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
    public float normalImpulse;
}

/// <summary>What a collision notification tells the two parties.</summary>
public sealed class Collision2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector2 relativeVelocity;
    public ContactPoint2D[] contacts = Array.Empty<ContactPoint2D>();
    public int contactCount => contacts.Length;
    public ContactPoint2D GetContact(int i) => contacts[i];
}
