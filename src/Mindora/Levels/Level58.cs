using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>The point of level 58: the first thing tagged "Object" to reach it acts, and may be put back where it started.</summary>
public class Lv58PointCheckTrigger : Component
{
    public bool isActive;
    public bool moveToStartPoint;
    public ActionList action = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isActive || !other.gameObject.CompareTag("Object")) return;
        action.Invoke();
        isActive = true;
        if (!moveToStartPoint) return;
        var item = other.transform.parent?.gameObject.GetComponent<DragAction>() ?? other.gameObject.GetComponentInParent<DragAction>();
        if (item == null) return;
        Motion.Stop(item.transform);
        var p = item.transform.position;
        item.transform.position = new System.Numerics.Vector3(item.startPoint, p.Z);
    }
}
