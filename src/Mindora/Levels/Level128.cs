using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>An item of level 128: goes home after each release (its collider off on the way) until the water takes it.</summary>
public class Lv128DragObject : DragNormal
{
    public ActionList actionOnTrigger = new();

    public override void Dragging() { }
}

/// <summary>The water of level 128: an item with <see cref="tag"/> falling in stays there, the drag ends, and both act.</summary>
public class Lv128CheckTrigger : Component
{
    public new string tag = "Object";
    public ActionList actionEnter = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(tag)) return;
        actionEnter.Invoke();
        var item = other.gameObject.GetComponent<Lv128DragObject>();
        if (item != null) item.isMoveStart = false;
        TapToDragControl.Instance?.ResetState();
        item?.actionOnTrigger.Invoke();
    }
}

/// <summary>The splash of level 128: shows itself under an object, at its own height.</summary>
public class Lv128WaterAnim : Component
{
    [ContentCallable]
    public void Active(Transform t)
    {
        if (t == null) return;
        transform.position = new Vector3(t.position.X, transform.position.Y, 0);
        gameObject.SetActive(true);
    }
}
