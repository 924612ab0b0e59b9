using Mindora.Engine;

namespace Mindora.Economy;

/// <summary>One entry of the skin shop.</summary>
public sealed class Item
{
    public int id;
    /// <summary>The skin type (0: the character).</summary>
    public int type;
    public bool isFree;
    /// <summary>Owned after watching <see cref="totalAds"/> house breaks.</summary>
    public bool isAds;
    public bool isConsume;
    /// <summary>Coins asked.</summary>
    public int price;
    public int totalAds;
    /// <summary>The pictures of the tile: owned and not owned.</summary>
    public Sprite? icon, disableIcon;
    /// <summary>The key of the skin's name in the vocabulary ("/Shop/Skin2").</summary>
    public string name = "";
}

/// <summary>The skin shop's catalogue, by skin type.</summary>
public sealed class ItemList
{
    public List<Item> skinList = new();

    public List<Item> Get(int type) => type == 0 ? skinList : new List<Item>();

    public Item? Get(int id, int type)
    {
        var list = Get(type);
        return id >= 0 && id < list.Count ? list[id] : null;
    }
}
