using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>One piece of a sliding-obstacle grid as authored: its axis, its length and the cell anchors it covers (each anchor named by its cell number).</summary>
public class ObjectEscape
{
    public Dir dir;
    public LengthObject lengthObj;
    public List<Transform> posList = new();
}
