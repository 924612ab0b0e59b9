using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>
/// A sliding piece of the obstacle grid: pressed on, it follows the finger along its own axis only
/// (no collision, no snapping to cells) until the finger lifts. Two fingers do nothing.
/// </summary>
public class EscapeObject : Component
{
    /// <summary>The distance from one cell to the next.</summary>
    public const float moveUnit = 0.825f;

    public Dir direction;
    public int lay;
    [NonSerializedState] public List<int> currentPosList = new();
    [NonSerializedState] public bool isDragging;
    [NonSerializedState] public Vector2 offSet;

    public override void Update()
    {
        if (LevelInput.MapFinished || Input.touchCount > 1) return;
        var p = LevelInput.TouchPoint();
        if (Input.GetMouseButtonDown(0) && !isDragging && !LevelInput.OverUI && LevelInput.LockOpen)
        {
            var hit = LevelInput.HitAt(p, lay);
            if (hit != null && (hit.gameObject == gameObject || hit.transform.IsChildOf(transform)))
            {
                isDragging = true;
                offSet = transform.position.XY() - p;
            }
        }
        if (Input.GetMouseButtonUp(0)) isDragging = false;
        if (!isDragging) return;
        var here = transform.position;
        transform.position = direction == Dir.Horizontal
            ? new Vector3(p.X + offSet.X, here.Y, 0)
            : new Vector3(here.X, p.Y + offSet.Y, 0);
    }
}
