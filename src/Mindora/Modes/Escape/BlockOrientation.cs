namespace Mindora.Modes.Escape;

/// <summary>Holder of the axis a car lies and slides along.</summary>
public static class BlockOrientation
{
    public enum Orientation : int
    {
        Horizontal = 0,
        Vertical = 1,
    }
}
