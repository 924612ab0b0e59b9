using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// A clickable element. While held (and the pointer still over it) it shrinks to
/// <see cref="pressedScale"/> and darkens its graphic; letting go over it fires <see cref="onClick"/>,
/// letting go elsewhere does nothing. A button that is not interactable does nothing at all.
/// </summary>
public sealed class UIButton : Component, IUIPointerHandler
{
    [SerializeField] private bool _interactable = true;
    public UIEvent onClick = new();

    /// <summary>The graphic that darkens while pressed (the object's own graphic when unset).</summary>
    public UIGraphic? targetGraphic;
    public float pressedScale = 0.95f;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    private bool _look;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) SetPressedLook(false); }
    }

    /// <summary>True while held with the pointer over it.</summary>
    public bool isPressed => _look;

    public bool IsInteractable => _interactable && isActiveAndEnabled && UIEventSystem.GroupsAllowInteraction(gameObject);

    public override void Awake() { targetGraphic ??= GetComponent<UIGraphic>(); UIRect.Of(gameObject); }
    public override void OnDisable() => SetPressedLook(false);

    public void OnPointerDown(Vector2 screen) => SetPressedLook(IsInteractable);
    public void OnPointerHeld(Vector2 screen, bool inside) => SetPressedLook(inside && IsInteractable);
    public void OnPointerUp(Vector2 screen) => SetPressedLook(false);

    public void OnPointerClick(Vector2 screen)
    {
        if (!IsInteractable) return;
        onClick.Invoke();
    }

    /// <summary>Fires the click from code, as if tapped (when interactable).</summary>
    public void Press() { if (IsInteractable) onClick.Invoke(); }

    private void SetPressedLook(bool on)
    {
        if (_look == on) return;
        _look = on;
        var rect = GetComponent<UIRect>();
        if (rect != null) rect.pressScale = on ? pressedScale : 1f;
        if (targetGraphic != null && !targetGraphic.IsDestroyed) targetGraphic.tintMultiplier = on ? pressedTint : Color.white;
    }
}

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, shows or hides <see cref="checkmark"/> and
/// reports the new state through <see cref="onValueChanged"/>.
/// </summary>
public sealed class UIToggle : Component, IUIPointerHandler
{
    [SerializeField] private bool _isOn;
    public bool interactable = true;

    /// <summary>Shown while on.</summary>
    public GameObject? checkmark;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; Show(); onValueChanged.Invoke(value); }
    }

    /// <summary>Sets the state without reporting it.</summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; Show(); }

    public bool IsInteractable => interactable && isActiveAndEnabled && UIEventSystem.GroupsAllowInteraction(gameObject);

    public override void Awake() { UIRect.Of(gameObject); Show(); }

    public void OnPointerClick(Vector2 screen) { if (IsInteractable) isOn = !isOn; }

    private void Show() { if (checkmark != null && !checkmark.IsDestroyed) checkmark.SetActive(_isOn); }
}
