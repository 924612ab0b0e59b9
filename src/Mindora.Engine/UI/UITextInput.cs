/*
 * Turns pointer focus and typed characters into an edited string, and mirrors that string into
 * child labels and a caret. UIEventSystem grants and withdraws focus through OnSelect and
 * OnDeselect, the only places that change isFocused, so code here that wants to end focus calls
 * UIEventSystem.Select(null) and leaves the flag alone. While focused, Update edits the string
 * through SetTyped; outside code uses the text property. Both refresh the labels before raising
 * onValueChanged, so listeners see a field that is already up to date.
 */
using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// A one-line text field. A tap focuses it; while focused, typed characters are added at the end (up
/// to <see cref="maxLength"/>, 0 for no limit), Backspace removes the last one, Enter submits and lets
/// go of the focus, and a caret blinks after the text. The placeholder shows while the text is empty.
/// Missing labels are made as children when the field wakes.
/// </summary>
public sealed class UITextInput : Component, IUIPointerHandler, IUISelectable
{
    [SerializeField] private string _text = "";
    public int maxLength;
    public bool interactable = true;
    public UILabel? textLabel;
    public UILabel? placeholderLabel;
    public string placeholder = "";
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onSubmit = new();

    /// <summary>Caret blink half-period in real seconds.</summary>
    public float caretBlink = 0.5f;

    private UIImage? _caret;
    /// <summary>
    /// Unscaled time the blink counts from. With caretBlink 0.5, 0.7 s later gives 1.4, cut to 1,
    /// odd, so hidden; 1.1 s gives 2, even, so shown.
    /// </summary>
    private float _blinkStart;

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (maxLength > 0 && v.Length > maxLength) v = v[..maxLength];
            // Compared after trimming, so a value that trims to the current text raises no event.
            if (v == _text) return;
            _text = v;
            Show();
            onValueChanged.Invoke(_text);
        }
    }

    public bool IsInteractable => interactable && isActiveAndEnabled && UIEventSystem.GroupsAllowInteraction(gameObject);

    public override void Awake()
    {
        UIRect.Of(gameObject);
        // The raycaster only finds graphics, and the labels and caret made here are not raycast
        // targets, so the field needs a graphic of its own to be pressed.
        if (GetComponent<UIGraphic>() == null) AddComponent(new UIImage { color = new Color(1, 1, 1, 0.9f) });
        textLabel ??= MakeLabel("Text", Color.black);
        placeholderLabel ??= MakeLabel("Placeholder", new Color(0, 0, 0, 0.45f));
        var caretGo = transform.Find("Caret")?.gameObject;
        if (caretGo == null)
        {
            caretGo = new GameObject("Caret", gameObject.scene);
            caretGo.transform.SetParent(transform, false);
        }
        var cr = UIRect.Of(caretGo);
        // Anchored to the middle of the left edge, because UpdateCaret gives x as a distance from
        // that edge.
        cr.anchorMin = cr.anchorMax = new Vector2(0, 0.5f);
        _caret = caretGo.GetComponent<UIImage>() ?? caretGo.AddComponent(new UIImage { raycastTarget = false, color = Color.black });
        caretGo.SetActive(false);
        Show();
    }

    private T AddComponent<T>(T c) where T : Component => gameObject.AddComponent(c);

    private UILabel MakeLabel(string childName, Color c)
    {
        var go = new GameObject(childName, gameObject.scene);
        go.transform.SetParent(transform, false);
        UIRect.Of(go).Stretch(24, 8, 24, 8);
        return go.AddComponent(new UILabel { color = c, alignment = TextAlignment.MiddleLeft, wrap = false, raycastTarget = false, fontSize = 44 });
    }

    /// <summary>
    /// Nothing to do on release: UIEventSystem already selects the field when the press starts.
    /// </summary>
    public void OnPointerClick(Vector2 screen) { }

    public void OnSelect()
    {
        if (!IsInteractable) return;
        isFocused = true;
        _blinkStart = Time.unscaledTime;
        Show();
    }

    public void OnDeselect()
    {
        isFocused = false;
        Show();
    }

    public override void OnDisable() { if (isFocused) UIEventSystem.Select(null); }

    public override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable) { UIEventSystem.Select(null); return; }
        var typed = Input.typedChars;
        if (typed.Count > 0)
        {
            // The frame's characters are gathered in a local copy, so onValueChanged fires at most
            // once for them.
            var s = _text;
            for (int i = 0; i < typed.Count; i++)
            {
                var ch = typed[i];
                // Must come before the control character test, which would otherwise swallow it.
                if (ch == '\b') { s = DropLast(s); continue; }
                if (char.IsControl(ch)) continue;
                // Skips rather than stops, so a later backspace still counts: with maxLength 3 and
                // "abc", typing d, backspace, e gives "abe".
                if (maxLength > 0 && s.Length >= maxLength) continue;
                s += ch;
            }
            SetTyped(s);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) SetTyped(DropLast(_text));
        if (Input.GetKeyDown(KeyCode.Return))
        {
            // Submitted before the focus goes, so listeners still see isFocused as true; the text
            // is kept.
            onSubmit.Invoke(_text);
            UIEventSystem.Select(null);
        }
        UpdateCaret();
    }

    private void SetTyped(string s)
    {
        if (s == _text) return;
        _text = s;
        // Restarts the blink so the caret shows right after each edit.
        _blinkStart = Time.unscaledTime;
        Show();
        onValueChanged.Invoke(_text);
    }

    private static string DropLast(string s)
    {
        if (s.Length == 0) return s;
        // A character stored as a surrogate pair goes as a whole; cutting one unit would leave a
        // broken half.
        int cut = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
        return s[..^cut];
    }

    private void Show()
    {
        if (textLabel != null) textLabel.text = _text;
        if (placeholderLabel != null)
        {
            // An empty placeholder leaves the label's own text in place.
            if (placeholder.Length > 0) placeholderLabel.text = placeholder;
            placeholderLabel.gameObject.SetActive(_text.Length == 0);
        }
        UpdateCaret();
    }

    /// <summary>The caret is visible in the "on" half of each blink period while focused.</summary>
    public bool caretVisible => isFocused && caretBlink > 0 && ((int)((Time.unscaledTime - _blinkStart) / caretBlink) % 2 == 0);

    private void UpdateCaret()
    {
        if (_caret == null || _caret.IsDestroyed) return;
        bool on = caretVisible;
        if (_caret.gameObject.activeSelf != on) _caret.gameObject.SetActive(on);
        if (!on || textLabel == null) return;
        var own = GetComponent<UIRect>()!.rect;
        var lr = textLabel.rectTransform.rect;
        // Width 0 measures the text as one unwrapped line.
        float w = _text.Length == 0 ? 0 : TextRasterizer.Current.Measure(_text, textLabel.Style, 0).X;
        float x = textLabel.alignment switch
        {
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => lr.center.X + w * 0.5f,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => lr.xMax,
            _ => lr.xMin + w,
        };
        var cr = _caret.rectTransform;
        cr.sizeDelta = new Vector2(4, textLabel.fontSize * 1.1f);
        // For example, own.x -200 and x -126 put the caret at 74 + 3 = 77 from the left edge.
        cr.anchoredPosition = new Vector2(x - own.x + 3, 0);
        _caret.color = textLabel.color.WithAlpha(1f);
    }
}
