using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Modes.Emoji;

/// <summary>Another win test for the emoji rows: won once every listed row is full.</summary>
public class EmojiHorizontal : IGame
{
    public static EmojiHorizontal? Instance { get; private set; }

    public List<EmojiRow> listRows = new();

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    [ContentCallable]
    public void Check()
    {
        foreach (var r in listRows) if (r == null || !r.Check()) return;
        OnFinish();
    }
}
