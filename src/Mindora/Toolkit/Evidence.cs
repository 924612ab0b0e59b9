using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Toolkit;

// ---- evidence objects ------------------------------------------------------------------------

/// <summary>A clue hidden in the picture: found when tapped.</summary>
public class EvidenceInf : Component
{
    public bool isActive;
    public ActionList action = new();

    /// <summary>Marks the clue found and runs its action.</summary>
    [ContentCallable]
    public virtual void Active()
    {
        isActive = true;
        action.Invoke();
    }
}

/// <summary>A clue found on its first tap.</summary>
public class EvidenceObj : EvidenceInf
{
    public override void OnMouseDown()
    {
        if (isActive || !LevelInput.Accepting) return;
        Active();
    }
}

/// <summary>A clue that may be tapped again (unless once only); the first finding plays the evidence sound.</summary>
public class EvidenceObjNew : EvidenceInf
{
    public bool isOnceTimeTap;
    public bool isFirst = true;

    public override void OnMouseDown()
    {
        if (!LevelInput.Accepting || (isActive && isOnceTimeTap)) return;
        Active();
    }

    public override void Active()
    {
        if (isFirst) SoundManager.Instance?.PlaySFX(SFX.evidences, 0.7f, 0f);
        isFirst = false;
        isActive = true;
        action.Invoke();
    }
}

/// <summary>A clue whose finding asks the level's automatic registry whether every clue is found.</summary>
public class EvidenceAutoObj : EvidenceInf
{
    public override void OnMouseDown()
    {
        if (isActive || !LevelInput.Accepting) return;
        Active();
    }

    public override void Active()
    {
        base.Active();
        EvidencesControlAuto.Instance?.CheckWin();
    }
}

// ---- registries ------------------------------------------------------------------------------

/// <summary>What the three registries share: the half-second answer lock and the walk over the clues.</summary>
public abstract class EvidenceRegistry : Component
{
    public float timeWaitting = 0.5f;
    public bool isWatting;

    /// <summary>Locks answers for <see cref="timeWaitting"/> seconds.</summary>
    [ContentCallable]
    public void Waitting()
    {
        isWatting = true;
        CancelInvoke(nameof(EndWaitting));
        Invoke(nameof(EndWaitting), timeWaitting);
    }

    [ContentCallable]
    public void EndWaitting() => isWatting = false;

    protected abstract IEnumerable<EvidenceInf?> Clues { get; }

    /// <summary>The notice for a clue not yet found (nothing in the base).</summary>
    protected virtual void OnMissing() { }

    /// <summary>True when every clue is found; at the first one missing the notice plays and the answer is false.</summary>
    public bool isActiveAllEnvoices()
    {
        foreach (var e in Clues)
        {
            if (e != null && !e.isActive)
            {
                OnMissing();
                return false;
            }
        }
        return true;
    }
}

/// <summary>The evidence registry of <see cref="AnswerObj"/> answers; its notice plays <see cref="showClip"/>.</summary>
public class InLevelController : EvidenceRegistry
{
    public static InLevelController? Instance { get; private set; }

    public List<EvidenceObj> listEnvoices = new();
    public PcmClip? showClip;
    public AnimShowEvidence? showObj;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override IEnumerable<EvidenceInf?> Clues => listEnvoices;
    protected override void OnMissing() => ShowEvide();

    [ContentCallable]
    public void ShowEvide()
    {
        SoundManager.Instance?.PlaySFX(showClip, 1f, 0f);
        showObj?.Fade();
    }
}

/// <summary>The evidence registry of <see cref="AnswerObjNew"/> answers.</summary>
public class EvidenceControl : EvidenceRegistry
{
    public static EvidenceControl? Instance { get; private set; }

    public List<EvidenceInf> listEnvoices = new();
    public AnimShowEvidence? showObj;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override IEnumerable<EvidenceInf?> Clues => listEnvoices;
    protected override void OnMissing() => ShowEvide();

    [ContentCallable]
    public void ShowEvide()
    {
        SoundManager.Instance?.PlaySFX(SFX.show, 0.8f, 0f);
        showObj?.Fade();
    }
}

/// <summary>The registry of clues that win by themselves: once every clue is found its action runs, once.</summary>
public class EvidencesControlAuto : EvidenceRegistry
{
    public static EvidencesControlAuto? Instance { get; private set; }

    public List<EvidenceInf> listEnvoices = new();
    public ActionList action = new();
    public bool isEndGame;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override IEnumerable<EvidenceInf?> Clues => listEnvoices;

    [ContentCallable]
    public void CheckWin()
    {
        if (isEndGame || !isActiveAllEnvoices()) return;
        isEndGame = true;
        action.Invoke();
    }
}

/// <summary>Counts found clues down to its action, which fires once.</summary>
public class CountingEvidenceToAction : Component
{
    public int numberOfEvidence;
    public ActionList action = new();
    public bool isActive;

    [ContentCallable]
    public void DecreaseEvidence()
    {
        if (isActive) return;
        numberOfEvidence -= 1;
        if (numberOfEvidence > 0) return;
        action.Invoke();
        isActive = true;
    }
}

// ---- answers ---------------------------------------------------------------------------------

/// <summary>
/// An answer: a tap counts only when every clue is found, and every tap locks answers for half a
/// second. Whether it is right is the level's wiring of <see cref="action"/>.
/// </summary>
public abstract class AnswerBase : Component
{
    public GameObject? stateObj;
    public ActionList action = new();

    protected abstract EvidenceRegistry? Registry { get; }

    public override void OnMouseDown()
    {
        if (LevelInput.CurrentMap?.isFinished ?? false) return;
        if (!LevelInput.Accepting) return;
        if (Registry is { isWatting: true }) return;
        Active();
    }

    /// <summary>Answers now, without the tap checks.</summary>
    [ContentCallable]
    public void Active()
    {
        var reg = Registry;
        if (reg != null)
        {
            reg.Waitting();
            if (!reg.isActiveAllEnvoices()) return;
        }
        action.Invoke();
        stateObj?.SetActive(true);
        if (gameObject.activeInHierarchy) StartCoroutine(DoScale(0.1f));
    }

    /// <summary>Pops the answer; the pop takes <paramref name="seconds"/> in all.</summary>
    [ContentCallable]
    public void ActiveAnim(float seconds)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(DoScale(seconds / 2));
    }

    private IEnumerator DoScale(float h)
    {
        var start = transform.localScale;
        Tweens.Scale(transform, start * 1.1f, h);
        yield return new WaitForSeconds(h);
        Tweens.Scale(transform, start, h);
    }
}

/// <summary>An answer checked against <see cref="InLevelController"/>.</summary>
public class AnswerObj : AnswerBase
{
    protected override EvidenceRegistry? Registry => InLevelController.Instance;
}

/// <summary>An answer checked against <see cref="EvidenceControl"/>.</summary>
public class AnswerObjNew : AnswerBase
{
    protected override EvidenceRegistry? Registry => EvidenceControl.Instance;
}

// ---- the notice ------------------------------------------------------------------------------

/// <summary>The "look for the evidence first" notice: its text and backing fade in, hold and fade out; a new call restarts it.</summary>
public class AnimShowEvidence : Component
{
    public GameObject? textObj;
    public Color startColor = Color.white;
    public Color srStartColor = Color.white;
    public SpriteRenderer? sr;

    private Routine? _running;

    [ContentCallable]
    public void Fade()
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(_running);
        _running = StartCoroutine(DoFade());
    }

    private IColorTarget? Text()
    {
        if (textObj == null) return null;
        foreach (var c in textObj.GetComponents<Component>()) if (c is IColorTarget t) return t;
        return null;
    }

    private void Apply(IColorTarget? text, Color tc, Color sc, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        if (text != null) text.color = new Color(tc.r, tc.g, tc.b, a);
        if (sr != null) sr.color = new Color(sc.r, sc.g, sc.b, a);
    }

    private IEnumerator DoFade()
    {
        var text = Text();
        textObj?.SetActive(false);
        if (text != null) text.color = startColor;
        if (sr != null) sr.color = srStartColor;
        var tc = startColor;
        var sc = srStartColor;
        textObj?.SetActive(true);
        Apply(text, tc, sc, 0);
        // Twenty steps of 0.05 each way, one every 0.02 s.
        for (int i = 1; i <= 20; i++)
        {
            Apply(text, tc, sc, i * 0.05f);
            yield return new WaitForSeconds(0.02f);
        }
        yield return new WaitForSeconds(0.1f);
        for (int i = 19; i >= 0; i--)
        {
            Apply(text, tc, sc, i * 0.05f);
            yield return new WaitForSeconds(0.02f);
        }
    }
}

/// <summary>Plays the notice when tapped, at most every half second.</summary>
public class ShowNoticeOnTap : Component
{
    public AnimShowEvidence? showObj;
    public float timer;

    public override void OnMouseDown()
    {
        if (LevelInput.OverUI || Time.time < timer) return;
        SoundManager.Instance?.PlaySFX(SFX.show, 0.8f, 0f);
        timer = Time.time + 0.5f;
        showObj?.Fade();
    }
}
