using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>Tweens of interface layout (panels sliding in, bars growing); scale and colour use the ordinary tweens.</summary>
public static class UITweens
{
    /// <summary>Moves the element's anchored position to <paramref name="to"/>.</summary>
    public static Tween MoveAnchored(UIRect r, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Tweens.Add(new Tween { Owner = r.gameObject, Duration = duration, Begin = () => from = r.anchoredPosition, Apply = k => r.anchoredPosition = from + (to - from) * k });
    }

    /// <summary>Changes the element's size delta to <paramref name="to"/>.</summary>
    public static Tween SizeTo(UIRect r, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Tweens.Add(new Tween { Owner = r.gameObject, Duration = duration, Begin = () => from = r.sizeDelta, Apply = k => r.sizeDelta = from + (to - from) * k });
    }
}
