using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Kept for level files that carry it; it does nothing.</summary>
public class Bullet : Component { }
