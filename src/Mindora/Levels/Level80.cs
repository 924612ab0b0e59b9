using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>A countdown of level 80: the call that brings <see cref="numberCount"/> down from 1 acts, once.</summary>
public class Lv80CounterAction : Component
{
    public int numberCount;
    public ActionList action = new();
    public bool isActived;

    [ContentCallable]
    public void Decrease()
    {
        if (isActived) return;
        var before = numberCount;
        numberCount -= 1;
        if (before > 1) return;
        action.Invoke();
        isActived = true;
    }
}
