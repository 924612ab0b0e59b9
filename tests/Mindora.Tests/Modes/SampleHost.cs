using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Shell;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>Plays a toolkit sample headless with a test driving the finger after the set-up.</summary>
internal static class SampleHost
{
    /// <summary>Plays content/Samples/<paramref name="name"/>; failures inside <paramref name="play"/> fail the test.</summary>
    public static void Play(string name, Action<HeadlessHost> play)
    {
        Exception? failure = null;
        LevelPlayer.PlaySample(LevelPlayer.SampleFolder + "/" + name, Array.Empty<Mindora.Engine.Content.ScriptStep>(), h =>
        {
            try { play(h); } catch (Exception e) { failure = e; }
        });
        if (failure != null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    /// <summary>The live object at a path below the level's "Dynamic".</summary>
    public static GameObject Obj(string path) =>
        LevelMap.Current!.content!.transform.Find("Dynamic/" + path)?.gameObject ?? throw new InvalidOperationException("no object Dynamic/" + path);

    public static T Comp<T>(string path) where T : class =>
        Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"Dynamic/{path} has no {typeof(T).Name}");

    public static System.Numerics.Vector2 At(string path)
    {
        var p = Obj(path).transform.position;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    public static void Near(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>How many times the sound of <paramref name="id"/> has been played at <paramref name="volume"/>.</summary>
    public static int Plays(SFX id, float volume)
    {
        var sm = SoundManager.Instance!;
        var clip = sm.soundBank!.GetClip(id)!.Name;
        return sm.Played.Count(p => p.clip == clip && Math.Abs(p.volume - volume) < 1e-4f);
    }

    public static bool Won => LevelMap.Current!.isFinished;
}
