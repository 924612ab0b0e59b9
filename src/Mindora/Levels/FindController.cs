using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Levels;

/// <summary>Find the hidden objects: each one tapped is ticked off with a sound and a sparkle; the last one wins.</summary>
public class FindController : IGame
{
    public static FindController? Instance { get; private set; }

    public PcmClip? foundClip;
    /// <summary>The objects still hidden.</summary>
    public List<FindObj> listFinds = new();
    public ParticleSystem? effect;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>One more object found.</summary>
    public void Found(FindObj obj)
    {
        SoundManager.Instance?.PlaySFX(foundClip, 0.65f, 0f);
        listFinds.Remove(obj);
        if (effect != null)
        {
            var at = (obj.notiCircleObj ?? obj.gameObject).transform.position;
            effect.transform.position = new Vector3(at.X, at.Y, effect.transform.position.Z);
            effect.Play();
        }
        if (listFinds.Count == 0) OnFinish();
    }
}
