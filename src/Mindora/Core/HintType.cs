namespace Mindora.Core;

/// <summary>How a level presents its hint.</summary>
public enum HintType
{
    Text = 0,
    Image = 1,
    NoHint = 2,
    Other = 3,
    EscapeBlock = 4,
    MoveCat = 5,
}
