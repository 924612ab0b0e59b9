using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>An answer card of level 18: dropped on the slot it is judged, anywhere else it goes home.</summary>
public class Drag18New : DragMiniInf
{
    public bool isTrueAnswer;
    public Collider2D? _col;
    public CheckPoint18New? cp;

    public override void EndDrag()
    {
        base.EndDrag();
        var own = _col ?? GetComponent<Collider2D>();
        var slot = cp?._col ?? cp?.GetComponent<Collider2D>();
        if (cp != null && own != null && slot != null && own.IsTouching(slot)) cp.OnTouch(this);
        else MoveToStart(timeMove);
    }
}

/// <summary>The timed answer slot of level 18: seats a card, fills its bar for <see cref="timeCount"/> s, then wins or loses.</summary>
public class CheckPoint18New : Component
{
    public bool isActive;
    public bool isTrue;
    public float timeCount = 1f;
    public float timer;
    public Collider2D? _col;
    /// <summary>The bar's fill image (its fill amount goes 0 to 1).</summary>
    public Component? processImg;
    public GameObject? countDownCanvas;
    public GameObject? falseObj;
    public GameObject? trueObj;

    public override void Awake() => _col ??= GetComponent<Collider2D>();

    /// <summary>Takes the first card only.</summary>
    [ContentCallable]
    public void OnTouch(Drag18New d)
    {
        if (isActive || d == null) return;
        CountDown(d);
    }

    /// <summary>Seats the card and runs the count-down, without the once-only test.</summary>
    [ContentCallable]
    public void CountDown(Drag18New d)
    {
        if (d == null) return;
        d.isSet = true;
        d.SetToPoint(transform.position.XY());
        d.MoveToPoint(d.timeMove);
        isTrue = d.isTrueAnswer;
        var mini = TapToDragMini.Instance;
        if (mini != null) mini.isWaitting = true;
        isActive = true;
        if (gameObject.activeInHierarchy) StartCoroutine(Count(d.timeMove));
    }

    private IEnumerator Count(float seat)
    {
        yield return new WaitForSeconds(seat);
        var sm = SoundManager.Instance;
        sm?.PlaySFX(SFX.drop, 0.65f, 0f);
        sm?.PlaySFX(SFX.timer, 0.65f, 0f);
        countDownCanvas?.SetActive(true);
        timer = 0;
        Fill.Set(processImg, 0);
        while (timer < timeCount)
        {
            yield return null;
            timer += Time.deltaTime;
            Fill.Set(processImg, timeCount > 0 ? Math.Min(1f, timer / timeCount) : 1f);
        }
        countDownCanvas?.SetActive(false);
        var mini = TapToDragMini.Instance;
        if (isTrue)
        {
            mini?.OnFinish();
            sm?.PlaySFX(SFX.trueAnswer, 0.7f, 0f);
            trueObj?.SetActive(true);
        }
        else
        {
            mini?.OnLose();
            sm?.PlaySFX(SFX.falseAnswer, 0.7f, 0f);
            falseObj?.SetActive(true);
        }
    }
}

/// <summary>Sets the fill amount of a fill image (an interface image, or any component with a fill amount).</summary>
public static class Fill
{
    public static void Set(Component? image, float amount)
    {
        switch (image)
        {
            case null: return;
            case Mindora.Engine.UI.UIImage ui: ui.fillAmount = amount; return;
        }
        var t = image.GetType();
        var p = t.GetProperty("fillAmount");
        if (p != null && p.CanWrite && p.PropertyType == typeof(float)) { p.SetValue(image, amount); return; }
        var f = t.GetField("fillAmount");
        if (f != null && f.FieldType == typeof(float)) f.SetValue(image, amount);
    }

    public static float Get(Component? image)
    {
        switch (image)
        {
            case null: return 0;
            case Mindora.Engine.UI.UIImage ui: return ui.fillAmount;
        }
        var t = image.GetType();
        if (t.GetProperty("fillAmount")?.GetValue(image) is float pv) return pv;
        return t.GetField("fillAmount")?.GetValue(image) is float fv ? fv : 0;
    }
}
