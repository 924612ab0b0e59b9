using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Toolkit;

/// <summary>Pooled effects shared by levels and screens.</summary>
public class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }
    public override void Awake() { if (Instance == null || Instance.IsDestroyed) Instance = this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The win screen's fireworks.</summary>
    public FireworkBurst[] fireworks = Array.Empty<FireworkBurst>();

    /// <summary>The fireworks of the in-level win sequence.</summary>
    public FireworkBurst[] fireworks2 = Array.Empty<FireworkBurst>();

    public virtual void PlayFireWork()
    {
        foreach (var f in fireworks) if (f != null && !f.IsDestroyed) f.Play();
    }

    public virtual void PlayFireWork2()
    {
        SoundManager.Instance?.PlaySFX(SFX.firework, 1f, 0f);
        foreach (var f in fireworks2) if (f != null && !f.IsDestroyed) f.Play();
    }

    public virtual void StopFireWork2()
    {
        foreach (var f in fireworks2) if (f != null && !f.IsDestroyed) f.Stop();
    }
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
