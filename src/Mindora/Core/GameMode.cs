namespace Mindora.Core;

/// <summary>
/// The four modes of the game. The enumerator names appear verbatim in stored keys, level
/// resource paths and analytics event names, so they must never be renamed.
/// </summary>
public enum GameMode
{
    BrainQuiz = 0,
    SnakeMode = 1,
    Escape = 2,
    DotConnect = 3,
}
