using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// The rubbing gesture of level 76: pressed on and rubbed back and forth, each turn of direction
/// (up/down or left/right, whichever the finger moves more along) counts; <see cref="dragCount"/> turns act once.
/// </summary>
public class Lv76CheckDrag : Component
{
    public int dragCount = 3;
    public ActionList action = new();
    [NonSerializedState] public int count;
    [NonSerializedState] public bool isActived;
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 prevMp;
    [NonSerializedState] public Vector2 mp;
    /// <summary>The last sideways and up-down directions (0 when the other axis led).</summary>
    [NonSerializedState] public float isX;
    [NonSerializedState] public float isY;

    public override void OnMouseDown()
    {
        if (!LevelInput.Accepting) return;
        isDragging = true;
        count = 0;
        prevMp = LevelInput.TouchPoint();
    }

    public override void OnMouseUp() => isDragging = false;

    public override void Update()
    {
        if (!isDragging || isActived) return;
        mp = LevelInput.TouchPoint();
        var v = mp - prevMp;
        var d = v.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(v);
        if (MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            if (isY != 0 && MathF.Sign(d.Y) != MathF.Sign(isY)) count++;
            isY = d.Y;
            isX = 0;
        }
        else if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (isX != 0 && MathF.Sign(d.X) != MathF.Sign(isX)) count++;
            isX = d.X;
            isY = 0;
        }
        if (count >= dragCount)
        {
            action.Invoke();
            isActived = true;
        }
        prevMp = mp;
    }
}
