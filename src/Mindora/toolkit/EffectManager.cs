using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>Pooled effects shared by levels and screens.</summary>
public class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }
    public override void Awake() { if (Instance == null || Instance.IsDestroyed) Instance = this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void StopFireWork2() { }
}

/// <summary>The camera rig: fits the screen, shakes and zooms, and returns to rest.</summary>
public class CameraShake : Component
{
    public static CameraShake? Instance { get; private set; }
    public GameObject[] cams = Array.Empty<GameObject>();
    public override void Awake() { if (Instance == null || Instance.IsDestroyed) Instance = this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void Restore() { }
}
