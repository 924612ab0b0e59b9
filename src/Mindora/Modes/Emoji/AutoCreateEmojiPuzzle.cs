using Mindora.Engine;

namespace Mindora.Modes.Emoji;

/// <summary>Kept for level files that carry it; it does nothing.</summary>
public class AutoCreateEmojiPuzzle : Component { }
