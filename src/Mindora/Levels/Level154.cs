using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>The trigger of level 154: acts each time something tagged <see cref="tagActive"/> enters.</summary>
public class Lv154Trigger : Component
{
    public string tagActive = "Object";
    public ActionList action = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(tagActive)) action.Invoke();
    }
}
