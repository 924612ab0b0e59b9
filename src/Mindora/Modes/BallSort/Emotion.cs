using Mindora.Engine;

namespace Mindora.Modes.BallSort;

/// <summary>The faces of one kind of ball; a ball of that kind shows one of them at a time.</summary>
public class Emotion
{
    public List<Sprite> sprites = new();
}
