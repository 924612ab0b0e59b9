using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Plays its effect when an action asks.</summary>
public class ParticleSupport : Component
{
    public ParticleSystem? par;

    [ContentCallable]
    public void PlayParticle() => (par ?? GetComponent<ParticleSystem>())?.Play();
}
