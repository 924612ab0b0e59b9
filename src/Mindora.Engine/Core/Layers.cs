namespace Mindora.Engine;

/// <summary>
/// The table of object layers: 32 slots, some named. Masks are bit sets over slot numbers.
/// </summary>
public static class Layers
{
    private static readonly string?[] _names = new string?[32];

    static Layers() => Reset();

    /// <summary>Restores the built-in table.</summary>
    public static void Reset()
    {
        Array.Clear(_names);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[8] = "IsSet";
        _names[9] = "People";
        _names[10] = "LPeo";
        _names[11] = "Drag";
        _names[12] = "Target";
        _names[13] = "Layer13";
        _names[14] = "Obstacle";
        _names[15] = "Layer15";
    }

    /// <summary>Gives slot <paramref name="index"/> a name (content may declare extra layers).</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), $"layer {index} is outside 0..31");
        _names[index] = name;
    }

    public static string LayerToName(int index) => index is >= 0 and < 32 ? _names[index] ?? "" : "";

    /// <summary>The slot of a layer name, or -1. A decimal string names its slot directly ("13").</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        if (int.TryParse(name, out var n) && n is >= 0 and < 32) return n;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { var i = NameToLayer(n); if (i >= 0) mask |= 1 << i; }
        return mask;
    }

    public const int AllLayers = ~0;
}
