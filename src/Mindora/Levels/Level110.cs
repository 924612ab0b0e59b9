using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>An item of level 110: as a home-going picked item (its actions on grab and release, home after each release unless told not to).</summary>
public class Lv110NDragChangSort : DragNormal { }

/// <summary>A point of level 110: acts when something tagged "Object" comes onto it and when it leaves.</summary>
public class Lv110Point : Component
{
    public ActionList enterAction = new();
    public ActionList exitAction = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Object")) enterAction.Invoke();
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Object")) exitAction.Invoke();
    }
}
