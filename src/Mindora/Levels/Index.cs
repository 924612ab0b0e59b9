using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Three values a level keeps on an object (a pair number, a position, whether it is used); no behaviour.</summary>
public class Index : Component
{
    public int twins;
    public int index;
    public bool isUse;
}
