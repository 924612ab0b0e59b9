using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>The level's pouring liquid (the particle fluid on the same object); the first one made is the one others find.</summary>
public class Magma2D_Spawner : Component
{
    public static Magma2D_Spawner? instance { get; private set; }

    public ParticleFluid? fluid;

    public override void Awake()
    {
        fluid ??= GetComponent<ParticleFluid>();
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    public override void OnDestroy() { if (instance == this) instance = null; }

    [ContentCallable] public void Play() => fluid?.Play();
    [ContentCallable] public void Stop() => fluid?.Stop();
}
