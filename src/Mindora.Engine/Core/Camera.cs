using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// An orthographic camera looking down the z axis. <see cref="orthographicSize"/> is half the visible
/// height in world units; the width follows the reference aspect.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Hex("#7EC8F0");

    /// <summary>The camera that draws the world and converts the pointer.</summary>
    public static Camera? main { get; set; }

    public float aspect => (float)Screen.width / Screen.height;

    public override void Awake() { if (main == null || main.IsDestroyed) main = this; }
    public override void OnDestroy() { if (main == this) main = null; }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        var x = (screen.X / Screen.width - 0.5f) * 2f * orthographicSize * aspect + c.X;
        var y = (screen.Y / Screen.height - 0.5f) * 2f * orthographicSize + c.Y;
        return new Vector3(x, y, 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        var sx = ((world.X - c.X) / (2f * orthographicSize * aspect) + 0.5f) * Screen.width;
        var sy = ((world.Y - c.Y) / (2f * orthographicSize) + 0.5f) * Screen.height;
        return new Vector3(sx, sy, world.Z);
    }

    /// <summary>Viewport coordinates: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp) => ScreenToWorldPoint(new Vector3(vp.X * Screen.width, vp.Y * Screen.height, 0));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * aspect;
}
