/*
 * Defines panels that are each reached through their class's own static Instance. PostInit claims
 * Instance outright, Awake only fills it while it is null, and OnDestroy gives it up. Where a
 * class has a SetUp, that is the call that opens it: it stores what the panel must remember, if
 * anything, and then calls Show.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Screens;

/// <summary>Shown when a mode has no more levels.</summary>
public class FinishEndlessPanel : Panel
{
    /// <summary>
    /// Null before PostInit or Awake has run and again after OnDestroy, so callers must allow for
    /// null.
    /// </summary>
    public static FinishEndlessPanel? Instance { get; private set; }
    [NonSerializedState] public string message = "";

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    /// <summary>
    /// The check protects a successor: if panel B took Instance in its PostInit, destroying the
    /// older panel A leaves B registered.
    /// </summary>
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// message is set before Show, so anything Show triggers already sees the new text.
    /// </summary>
    public virtual void SetUp(string text) { message = text; Show(); }
}

/// <summary>Shown when the player has played every level of a challenge mode open so far.</summary>
public class FinishChallengePanel : Panel
{
    public static FinishChallengePanel? Instance { get; private set; }
    [NonSerializedState] public GameMode mode;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// The parameter hides the field, hence this.mode; a later call replaces the earlier mode.
    /// </summary>
    public virtual void SetUp(GameMode mode) { this.mode = mode; Show(); }
}

/// <summary>The paged level list.</summary>
public class SelectLevelPanel : Panel
{
    public static SelectLevelPanel? Instance { get; private set; }
    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }
    /// <summary>
    /// Only shows the panel; an override that depends on mode has to take it from the parameter.
    /// </summary>
    public virtual void SetUp(GameMode mode) => Show();
}

/// <summary>The rating prompt.</summary>
public class RatePanel : Panel
{
    public static RatePanel? Instance { get; private set; }
    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }
    public virtual void SetUp() => Show();
}

/// <summary>The packs of extra levels.</summary>
public class IQPackPanel : Panel
{
    public static IQPackPanel? Instance { get; private set; }
    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }
}

/// <summary>Offers more lives when the last one of a pack is lost.</summary>
public class ContinuePanel : Panel
{
    public static ContinuePanel? Instance { get; private set; }
    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }
    public virtual void SetUp() => Show();
}
