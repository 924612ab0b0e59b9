namespace Mindora.Engine;

/// <summary>Surface properties shared by colliders: how much they grip and how much they bounce.</summary>
public sealed class PhysicsMaterial2D : ISharedAsset
{
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    public string name = "";

    /// <summary>Sliding resistance, 0 (ice) and up; two surfaces combine as the square root of the product.</summary>
    public float friction = DefaultFriction;

    /// <summary>0 no bounce, 1 full bounce; two surfaces combine as the larger of the two.</summary>
    public float bounciness = DefaultBounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name, float friction = DefaultFriction, float bounciness = DefaultBounciness)
    {
        this.name = name;
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public override string ToString() => $"PhysicsMaterial2D({name}: friction {friction}, bounciness {bounciness})";
}
