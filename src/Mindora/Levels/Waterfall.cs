using System.Numerics;
using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Falling water: the picture of its second child scrolls down at <see cref="scrollSpeed"/> of its height a second.</summary>
public class Waterfall : Component
{
    public float scrollSpeed = 0.34f;
    [NonSerializedState] public Vector2 offset;

    public override void Update()
    {
        offset = new Vector2(0, Time.time * scrollSpeed);
        if (transform.childCount < 2) return;
        var sr = transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>();
        if (sr != null) sr.textureOffset = offset;
    }
}
