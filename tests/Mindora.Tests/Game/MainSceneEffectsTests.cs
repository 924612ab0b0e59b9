/*
 * Checks the effects that the main scene sets up at start, and that win fireworks do not carry
 * over into the next screen. The firework tests start both sets, let them run, then open a level
 * or the home screen and look for particles left over. They share the EffectManager singleton, so
 * StartGame has to come first.
 */
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class MainSceneEffectsTests : GameTest
{
    [Fact]
    public void The_main_scene_has_the_camera_rig_the_effect_pools_and_the_fireworks()
    {
        StartGame();
        var em = EffectManager.Instance!;
        Assert.Equal(5, em.list.Count);
        // Each pool is already filled to its full size at start, before any effect has been asked
        // for.
        Assert.All(em.list, pool => Assert.Equal(EffectManager.POOL_SIZE, pool.Count));
        Assert.IsType<ExplodeEffect>(em.Get(EffectManager.EXPLOSION));
        Assert.IsType<SmokeEffect2>(em.Get(EffectManager.EXPLOSION_SMOKE));
        Assert.Equal(2, em.fireworks.Length);
        Assert.Equal(2, em.fireworks2.Length);
        Assert.NotNull(CameraShake.Instance);
        Assert.Equal(5f, Camera.main!.orthographicSize);

        // The result fireworks play until the next level is set up.
        em.PlayFireWork2();
        Host.Frames(2);
        Assert.True(em.fireworks2[0].isPlaying);
        WriteLevel(Mindora.Core.GameMode.BrainQuiz, 1, PlainLevel());
        GC.SetUp(1, Mindora.Core.GameMode.BrainQuiz, false, false);
        // Checked with no frame in between, so SetUp itself must switch the fireworks off.
        Assert.All(em.fireworks2, f => Assert.False(f.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(Mindora.Core.GameMode.BrainQuiz)]
    [InlineData(Mindora.Core.GameMode.Escape)]
    public void A_level_starts_with_no_spark_of_the_previous_win_alive(Mindora.Core.GameMode mode)
    {
        StartGame();
        var em = EffectManager.Instance!;
        em.PlayFireWork();
        em.PlayFireWork2();
        Host.Seconds(0.8f);
        // Proves that sparks are alive at this point; without it the zero count below could pass
        // because nothing was ever emitted.
        Assert.Contains(em.fireworks.Concat(em.fireworks2), f => f.particleCount > 0);
        WriteLevel(mode, 1, PlainLevel());
        GC.SetUp(1, mode, false, false);
        Host.Frames(2);
        Assert.All(em.fireworks.Concat(em.fireworks2), f => Assert.Equal(0, TotalParticles(f)));
    }

    [Fact]
    public void The_home_screen_opens_with_no_spark_of_the_last_win_alive()
    {
        StartGame();
        var em = EffectManager.Instance!;
        em.PlayFireWork();
        em.PlayFireWork2();
        Host.Seconds(0.8f);
        Assert.Contains(em.fireworks.Concat(em.fireworks2), f => f.particleCount > 0);
        Mindora.Screens.Home.Instance!.SetUp();
        Host.Frames(2);
        Assert.All(em.fireworks.Concat(em.fireworks2), f => Assert.Equal(0, TotalParticles(f)));
    }

    /// <summary>
    /// Sparks may live in child systems, and the true argument includes inactive ones, so particles
    /// held by a switched-off child are still counted.
    /// </summary>
    private static int TotalParticles(ParticleSystem f) => f.GetComponentsInChildren<ParticleSystem>(true).Sum(p => p.particleCount);
}
