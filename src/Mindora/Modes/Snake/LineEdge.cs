using Mindora.Engine;

namespace Mindora.Modes;

/// <summary>
/// A darker (or lighter) edge around a line: a second, wider line drawn underneath that follows the
/// first one's points every frame, so the line reads clearly against any background.
/// </summary>
public sealed class LineEdge : Component
{
    public LineRenderer? source;
    public LineRenderer? edge;
    /// <summary>How far the edge shows beyond each side of the line, in world units.</summary>
    public float extra = 0.03f;

    /// <summary>Puts an edge under <paramref name="line"/>, on a new child object of the line's.</summary>
    public static LineEdge Under(LineRenderer line, Color colour, float extra)
    {
        var go = ModeArt.Child(line.transform, "Edge", System.Numerics.Vector3.Zero);
        var e = go.AddComponent<LineRenderer>();
        e.startColor = e.endColor = colour;
        e.numCapVertices = line.numCapVertices;
        e.numCornerVertices = line.numCornerVertices;
        e.sortingLayerName = line.sortingLayerName;
        e.sortingOrder = line.sortingOrder - 1;
        var follow = go.AddComponent<LineEdge>();
        follow.source = line;
        follow.edge = e;
        follow.extra = extra;
        follow.LateUpdate();
        return follow;
    }

    public override void LateUpdate()
    {
        if (source == null || edge == null) return;
        int n = source.positionCount;
        if (edge.positionCount != n) edge.positionCount = n;
        for (int i = 0; i < n; i++) edge.SetPosition(i, source.GetWorldPosition(i));
        edge.startWidth = source.startWidth * source.widthMultiplier + 2 * extra;
        edge.endWidth = source.endWidth * source.widthMultiplier + 2 * extra;
        edge.enabled = source.isActiveAndEnabled;
    }
}
