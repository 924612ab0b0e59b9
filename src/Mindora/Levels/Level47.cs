/*
 * Runs a keypad lock from touch to result: Update waits for a press on a key, finds the key under
 * the finger again at release and passes it to Handle, which branches on the key's role. The
 * labels in listShowPass hold the entry itself, since currentValue is read back from them after
 * each digit, while currentNumber is the next place to fill, from 0 to Digits. Init resets these
 * together, and isOpen ends key handling once the code matches.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>A key of the level-47 lock: a digit (role 0 or more), enter (−1) or clear (−2).</summary>
public class ButtonLockLv47 : Component
{
    public string value = "";
    public int role;
}

/// <summary>
/// The four-digit lock of level 47: digits fill the four places, enter checks the code (a wrong one
/// clears the display), clear starts again. Keys are pressed and let go under the finger.
/// </summary>
public class LockPanelLv47 : Component
{
    public const int Digits = 4;

    public string pass = "";
    public List<GameObject> listDots = new();
    public List<Component> listShowPass = new();
    public GameObject? btnClickFx;
    public PcmClip? btnClickSfx;
    public PcmClip? wrongSfx;
    public PcmClip? completeSfx;
    public int mask;
    public ActionList action = new();
    [NonSerializedState] public string currentValue = "    ";
    [NonSerializedState] public int currentNumber;
    public bool isDeactive;
    [NonSerializedState] public bool isClick;
    [NonSerializedState] public bool isOpen;

    /// <summary>
    /// Leaves isOpen and isDeactive as they are, so a lock already opened keeps ignoring keys after
    /// this.
    /// </summary>
    [ContentCallable]
    public void Init()
    {
        btnClickFx?.SetActive(false);
        currentNumber = 0;
        currentValue = "    ";
        foreach (var d in listDots) d?.SetActive(true);
        foreach (var t in listShowPass) LevelText.Set(t, "");
    }

    [ContentCallable]
    public void Active()
    {
        Init();
        gameObject.SetActive(true);
    }

    [ContentCallable] public void IsActive() => isDeactive = false;
    [ContentCallable] public void IsDeactive() => isDeactive = true;

    /// <summary>
    /// Resets the display only: currentNumber and currentValue keep what they held.
    /// </summary>
    [ContentCallable]
    public void Close()
    {
        foreach (var d in listDots) d?.SetActive(true);
        foreach (var t in listShowPass) LevelText.Set(t, "");
    }

    /// <summary>
    /// Writes currentValue back one character per label; with "12" and four labels the last two
    /// become empty.
    /// </summary>
    [ContentCallable]
    public void ShowPass()
    {
        for (int i = 0; i < listShowPass.Count; i++)
            LevelText.Set(listShowPass[i], i < currentValue.Length ? currentValue[i].ToString() : "");
    }

    [ContentCallable]
    public void ResetShowPass()
    {
        foreach (var t in listShowPass) LevelText.Set(t, "");
    }

    private ButtonLockLv47? KeyUnderFinger() =>
        LevelInput.HitAt(LevelInput.TouchPoint(), mask)?.gameObject.GetComponent<ButtonLockLv47>();

    public override void Update()
    {
        if (isDeactive || isOpen) return;
        if (Input.GetMouseButton(0) && !isClick && LevelInput.Accepting && KeyUnderFinger() != null) isClick = true;
        if (Input.GetMouseButtonUp(0) && isClick)
        {
            // The key is looked up afresh, so the one under the finger at release counts, even if
            // the press began on another.
            var key = KeyUnderFinger();
            if (key == null) return;
            isClick = false;
            Handle(key);
        }
    }

    /// <summary>What a key does; keys that change nothing (a fifth digit, enter too early, clear on nothing) stay silent.</summary>
    public void Handle(ButtonLockLv47 key)
    {
        var sm = SoundManager.Instance;
        if (key.role >= 0)
        {
            if (currentNumber >= Digits) return;
            if (currentNumber < listDots.Count) listDots[currentNumber]?.SetActive(false);
            // Must run before the increment: with currentNumber 1 the second label is filled, then
            // the labels are joined, so "4" becomes "47".
            if (currentNumber < listShowPass.Count) LevelText.Set(listShowPass[currentNumber], key.value);
            currentValue = string.Concat(listShowPass.Take(Digits).Select(LevelText.Get));
            currentNumber++;
        }
        else if (key.role == -1)
        {
            if (currentNumber < Digits) return;
            if (currentValue != pass)
            {
                sm?.PlaySFX(wrongSfx, 0.7f, 0f);
                Init();
            }
            else
            {
                // Set before the actions run, so anything they trigger already finds the lock
                // open.
                isOpen = true;
                action.Invoke();
                sm?.PlaySFX(completeSfx, 0.7f, 0f);
            }
        }
        else if (key.role == -2)
        {
            if (currentNumber == 0) return;
            Init();
        }
        // After a wrong code or a clear, Init has just hidden this effect, so it has to be
        // switched on here, after the branches.
        if (btnClickFx != null)
        {
            btnClickFx.transform.position = new Vector3(key.transform.position.XY(), btnClickFx.transform.position.Z);
            btnClickFx.SetActive(true);
        }
        sm?.PlaySFX(btnClickSfx, 0.7f, 0f);
    }
}
