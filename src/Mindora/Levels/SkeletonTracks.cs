using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Sets and queues named animations of a level's characters on track 0.</summary>
public static class SkeletonTracks
{
    public static void Play(SkeletonAnimation? anim, string name, bool loop)
    {
        if (anim == null || anim.IsDestroyed) return;
        if (!anim.valid) anim.Initialize(false);
        anim.SetAnimation(0, name, loop);
    }

    public static void Queue(SkeletonAnimation? anim, string name, bool loop)
    {
        if (anim == null || anim.IsDestroyed) return;
        if (!anim.valid) anim.Initialize(false);
        anim.AddAnimation(0, name, loop, 0f);
    }

    /// <summary>The animation playing on track 0, or "".</summary>
    public static string Current(SkeletonAnimation? anim) => anim?.AnimationState?.GetCurrent(0)?.Animation.name ?? "";
}
