/*
 * Holds the home screen's state flags and makes the current screen reachable through Instance.
 */
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Screens;

/// <summary>The home screen.</summary>
public class Home : Panel
{
    public static Home? Instance { get; private set; }
    [NonSerializedState] public bool isStarted;
    [NonSerializedState] public bool isHome;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Only resets isStarted; isHome keeps its value and Show is not called.
    /// </summary>
    public virtual void SetUp() { isStarted = false; }
}
