using System.Collections;
using Mindora.Engine;

namespace Mindora.Core;

/// <summary>What every completion component shares: the level map it reports to, its delay and its win actions.</summary>
public abstract class CompletionBase : Component
{
    public float timeDelayFinish;
    public LevelMap? map;
    public ActionList actionOnWin = new();

    /// <summary>The map to report to: the configured one, else the enclosing level's.</summary>
    protected LevelMap? Map => map ?? GetComponentInParent<LevelMap>() ?? LevelMap.Current;

    public override void Awake() { map ??= GetComponentInParent<LevelMap>(); }

    [ContentCallable]
    public virtual void OnLose() => Map?.Lose();
}

/// <summary>
/// The base of mode and mini-game controllers: reports a win to the level map after a delay, then runs
/// its win actions; a second report changes nothing.
/// </summary>
public class IGame : CompletionBase
{
    [ContentCallable]
    public virtual void OnFinish() => StartCoroutine(DelayFinish());

    protected IEnumerator DelayFinish()
    {
        if (timeDelayFinish > 0) yield return new WaitForSeconds(timeDelayFinish);
        DoFinish();
    }

    [ContentCallable]
    public virtual void DoFinish()
    {
        var m = Map;
        if (m == null || m.isFinished) return;
        m.Finish();
        actionOnWin.Invoke();
    }
}

/// <summary>Reports a win at once, running its win actions first (every call runs them).</summary>
public class MiniController : CompletionBase
{
    [ContentCallable]
    public virtual void OnFinish()
    {
        actionOnWin.Invoke();
        Map?.Finish();
    }
}

/// <summary>Runs its first actions at once and reports the win after a delay.</summary>
public class MiniControllerDelay : IGame
{
    public ActionList preAction = new();

    [ContentCallable]
    public override void OnFinish()
    {
        var m = Map;
        if (m == null || m.isFinished) return;
        preAction.Invoke();
        StartCoroutine(DelayFinish());
    }
}

/// <summary>Wins the level directly, bypassing the map.</summary>
public class LvControl : Component
{
    [ContentCallable]
    public void OnWin() => GameController.Instance?.FinishLevel();
}
