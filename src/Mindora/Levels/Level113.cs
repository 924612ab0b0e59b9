/*
 * Turns taps on digit wheels into a code and runs the lock's actions when it matches. A wheel
 * finds the lock through the static instance set in Awake and calls its check after each turn. The
 * lock then reads the digits from its own list, so a wheel left out of that list turns without
 * counting.
 */
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>A digit wheel of the level-113 lock: each tap turns it one on (9 comes round to 0).</summary>
public class Lv113Button : Component
{
    public int value;
    /// <summary>The label that shows the digit.</summary>
    public Component? showValueTmp;

    public override void OnMouseDown()
    {
        if (!LevelInput.Accepting) return;
        var lk = Lv113Lock.Instance;
        // With no lock present the wheel still turns; an open lock freezes it.
        if (lk != null && lk.isOpen) return;
        value = (value + 1) % 10;
        LevelText.Set(showValueTmp, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lk?.Check();
    }
}

/// <summary>The lock of level 113: opens when its wheels, read in order, spell <see cref="pass"/>.</summary>
public class Lv113Lock : Component
{
    public static Lv113Lock? Instance { get; private set; }

    public string pass = "";
    public List<Lv113Button> listBtns = new();
    public ActionList openAction = new();
    public bool isOpen;

    public override void Awake() => Instance = this;

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Compared as text, so leading zeros count: wheels 0, 4, 7 give "047". A null entry adds no
    /// character.
    /// </summary>
    public string Code => string.Concat(listBtns.Select(b => b == null ? "" : b.value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [ContentCallable]
    public void Check()
    {
        if (isOpen || Code != pass) return;
        // Set before the actions run, so a check they trigger returns at once.
        isOpen = true;
        openAction.Invoke();
    }

    [ContentCallable]
    public void IsActive()
    {
        ResetShowPass();
        gameObject.SetActive(true);
    }

    [ContentCallable]
    public void IsDeactive() => ResetShowPass();

    [ContentCallable]
    public void ResetShowPass()
    {
        // Blanks labels only; a wheel at 4 keeps its value and shows 5 after the next tap.
        foreach (var b in listBtns) if (b != null) LevelText.Set(b.showValueTmp, "");
    }

    [ContentCallable]
    public void ShowPass()
    {
        foreach (var b in listBtns)
            if (b != null) LevelText.Set(b.showValueTmp, b.value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [ContentCallable]
    public void HideObject() => gameObject.SetActive(false);
}
