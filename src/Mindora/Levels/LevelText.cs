using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Levels;

/// <summary>Reads and writes the text of a level's label, in the world or on the interface.</summary>
public static class LevelText
{
    public static void Set(Component? label, string text)
    {
        switch (label)
        {
            case WorldLabel w: w.text = text; break;
            case UILabel u: u.text = text; break;
        }
    }

    public static string Get(Component? label) => label switch
    {
        WorldLabel w => w.text,
        UILabel u => u.text,
        _ => "",
    };
}
