/*
 * Drives the particle system, and other media components a content file can hold, through a
 * simulated host, then checks counts, positions, playing state and drawing after a known stretch
 * of time. Most particle tests build their effect with Make, advance it with Host.Frames or
 * Host.Seconds, and read the state back. MediaContentTests comes in the other way: it parses JSON,
 * instantiates the root and finds components by path, and it also pours bodies from a fluid built
 * in code. Both classes sit in the "engine" collection, so xunit does not run their tests in
 * parallel with each other.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class ParticleTests : EngineTest
{
    /// <summary>
    /// The object is switched off before the component is added and switched on only after setup
    /// has run, so the system first becomes active with its final settings and position. Tests can
    /// therefore rely on bursts at time zero using the values they set.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup, Vector3 at = default)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.transform.position = at;
        var ps = go.AddComponent(new ParticleSystem());
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_steady_burst_reuses_its_pool_and_allocates_nothing_per_frame()
    {
        // These settings press on the cap. Each half-second cycle asks for 80 burst particles plus
        // 30 steady ones, about 220 a second; with lifetimes averaging near 0.6 seconds that wants
        // about 130 alive, over the 120 allowed, so slots must be reused all the time.
        var ps = Make(p =>
        {
            p.maxParticles = 120; p.loop = true; p.duration = 0.5f; p.emissionRate = 60f;
            p.bursts.Add(new ParticleBurst(0f, 40)); p.bursts.Add(new ParticleBurst(0.25f, 40));
            p.startLifetime = new MinMax(0.3f, 0.9f); p.gravity = new Vector2(0, -3);
            p.colorOverLifetime = Gradient.Alpha((0, 1), (1, 0)); p.sizeOverLifetime = new Curve((0, 1), (1, 0.2f));
            p.stretch = 0.05f; p.shape = ParticleShapeType.Circle;
        });
        var surface = new NullDrawSurface();
        Host.Platform.OnRender = s => SceneRenderer.Draw(s, surface);
        // These frames are a warm-up: whatever is allocated on first use, by the simulation or by
        // drawing, must land before the baseline is read.
        Host.Frames(120);
        Assert.True(ps.particleCount > 40);
        // The counter covers the calling thread alone, so work done on other threads cannot
        // disturb the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The pool is made once and serves all 420 frames, however many particles die and start in
        // them.
        Assert.Equal(1, ps.PoolAllocations);
        Assert.InRange(ps.particleCount, 1, 120);
        Assert.True(surface.Triangles > 0);
    }

    [Fact]
    public void The_pool_caps_the_particles_alive()
    {
        // The burst asks for 100 and the pool holds 25, so 75 never appear. The five-second
        // lifetime rules out deaths within the two frames, which makes the count exact.
        var ps = Make(p => { p.maxParticles = 25; p.bursts.Add(new ParticleBurst(0f, 100)); p.startLifetime = new MinMax(5f); });
        Host.Frames(2);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void A_single_play_ends_when_its_last_particle_dies_and_stop_with_clear_ends_it_at_once()
    {
        // Emission ends at 0.2 seconds and the burst's particles die at 0.5. The checks fall just
        // after 0.3, when emitting is over but the particles live, and just after 0.6, when both
        // are over.
        var ps = Make(p => { p.loop = false; p.duration = 0.2f; p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0f, 10)); p.startLifetime = new MinMax(0.5f); });
        Host.Frames(2);
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.particleCount);
        Host.Seconds(0.3f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // the particles are still flying
        Host.Seconds(0.3f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        // Playing again after a natural end restarts the clock, so the burst at time zero fires a
        // second time.
        ps.Play();
        Host.Frames(2);
        Assert.Equal(10, ps.particleCount);
        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Bursts_repeat_by_cycles_and_loop_with_the_cycle()
    {
        // One cycle fires 5 particles at 0.1, 0.3 and 0.5 seconds, which gives 15 by 0.95. The
        // next second runs to 1.95 and passes 1.1, 1.3 and 1.5, which gives 30. The long lifetime
        // and the high cap keep deaths and limits out of the sums.
        var ps = Make(p => { p.loop = true; p.duration = 1f; p.emissionRate = 0; p.startLifetime = new MinMax(10f); p.maxParticles = 1000; p.bursts.Add(new ParticleBurst(0.1f, 5, cycles: 3, interval: 0.2f)); });
        Host.Seconds(0.95f);
        Assert.Equal(15, ps.particleCount);
        Host.Seconds(1f);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Particles_appear_only_on_the_opaque_pixels_of_a_sprite()
    {
        // A 2x1 world sprite whose right half is clear: particles can only start left of the centre.
        var px = new byte[20 * 10 * 4];
        // Only the alpha byte is set, at offset 3 of each four-byte pixel; x = 9, y = 0 gives byte
        // 39. Columns 10 to 19 keep the zeros of a new array and so stay clear.
        for (int y = 0; y < 10; y++) for (int x = 0; x < 10; x++) px[(y * 20 + x) * 4 + 3] = 255;
        var shapeGo = new GameObject("shape");
        shapeGo.transform.position = new Vector3(1, 2, 0);
        var sr = shapeGo.AddComponent(new SpriteRenderer { sprite = Sprite.FromRgba(px, 20, 10, new Vector2(2, 1)) });
        // With no speed the particles stay where they were born, so the positions read later are
        // their starting points, and world space makes them comparable with the sprite's place.
        var ps = Make(p => { p.emissionRate = 0; p.startSpeed = new MinMax(0); p.startLifetime = new MinMax(5); p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 200; });
        ps.EmitFromSprite(sr);
        ps.Emit(200);
        var pos = new Vector2[200];
        int n = ps.GetParticlePositions(pos);
        Assert.Equal(200, n);
        foreach (var p in pos)
        {
            // The sprite is 2 by 1 units centred on (1, 2), so it covers x from 0 to 2 and y from
            // 1.5 to 2.5. Its opaque half ends at x = 1.
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 1.5f, 2.5f);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Make(p => { p.emissionRate = 0; p.startSpeed = new MinMax(0); p.startLifetime = new MinMax(5); p.simulationSpace = space; });
        ps.Emit(3);
        ps.transform.position = new Vector3(3, 0, 0);
        // Positions are read back in world coordinates for both spaces: a particle born at x = 0
        // still reads 0 in world space, but 3 in local space once the emitter has moved by 3.
        Host.Frames(1);
        var pos = new Vector2[3];
        ps.GetParticlePositions(pos);
        foreach (var p in pos) Assert.Equal(expectedX, p.X, 3);
    }

    [Fact]
    public void Fireworks_shells_burst_into_sparks_that_crackle_and_everything_dies_after_stop()
    {
        var go = new GameObject("fireworks");
        go.transform.position = new Vector3(0, -5, 0);
        var ps = go.AddComponent(new ParticleSystem { preset = ParticlePreset.Fireworks, randomSeed = 3 });
        // The preset builds its child systems while the component is being added, so they can be
        // found before any frame has run.
        var sparks = go.transform.Find("Sparks")!.gameObject.GetComponent<ParticleSystem>()!;
        var crackle = go.transform.Find("Sparks/Crackle")!.gameObject.GetComponent<ParticleSystem>()!;
        Host.Frames(1);
        Assert.True(ps.isPlaying);
        Assert.Equal(0, sparks.particleCount);
        Host.Seconds(1.5f);
        Assert.True(sparks.particleCount >= 70, $"sparks {sparks.particleCount}");
        Host.Seconds(1.5f);
        // The crackle is sampled at a single moment, so a system that is playing with no particle
        // alive just then is accepted too.
        Assert.True(crackle.particleCount > 0 || crackle.isPlaying);
        ps.Stop();
        // Stopping does not clear what is in flight, so the wait leaves time for the shells, their
        // sparks and the crackle to run out.
        Host.Seconds(5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, sparks.particleCount);
        Assert.Equal(0, crackle.particleCount);
    }

    [Theory]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Sparkle)]
    public void Presets_play_and_draw(ParticlePreset preset)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent(new ParticleSystem { preset = preset });
        var surface = new RecordingSurface();
        Host.Frames(10);
        Assert.True(ps.isPlaying);
        SceneRenderer.Draw(Scene, surface);
        // A call with no vertices does not count as drawing, hence the length check.
        Assert.Contains(surface.Calls, c => c is RecordingSurface.Triangles t && t.Vertices.Length > 0);
    }

    [Fact]
    public void A_hidden_effect_drops_its_particles()
    {
        var ps = Make(p => { p.emissionRate = 0; p.bursts.Add(new ParticleBurst(0, 8)); p.startLifetime = new MinMax(5); });
        Host.Frames(2);
        Assert.Equal(8, ps.particleCount);
        // No frame runs between hiding the object and the checks, so the particles must go during
        // deactivation itself. Their five-second lifetime rules out a natural end.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}

[Collection("engine")]
public class MediaContentTests : EngineTest
{
    [Fact]
    public void Effects_lines_masks_and_characters_can_be_authored_in_a_content_file()
    {
        const string json = """
        { "root": { "name": "Level", "children": [
            { "name": "Smoke", "components": [ { "type": "ParticleSystem", "fields": {
                "loop": false, "emissionRate": 0, "startSpeed": [0.5, 1.5], "startLifetime": [1, 2],
                "bursts": [ { "time": 0, "count": 12 } ], "startColors": ["#BDBDBD", "#EEEEEE"],
                "colorOverLifetime": { "keys": [ { "time": 0, "color": "#FFFFFF00" }, { "time": 0.2, "color": "#FFFFFFCC" }, { "time": 1, "color": "#FFFFFF00" } ] },
                "sizeOverLifetime": { "keys": [[0, 0.5], [1, 1.5]] },
                "shape": "Circle", "radius": 0.3, "simulationSpace": "World", "spritePath": "art/emoji/cloud" } } ] },
            { "name": "Fire", "components": [ { "type": "ParticleSystem", "fields": { "preset": "Sparkle" } } ] },
            { "name": "Rope", "components": [ { "type": "LineRenderer", "fields": {
                "positions": [[0, 0], [1, 1], [2, 0]], "useWorldSpace": false, "startWidth": 0.1, "numCapVertices": 3 } } ] },
            { "name": "Blade", "components": [ { "type": "TrailRenderer", "fields": { "time": 0.3, "emitting": false } } ] },
            { "name": "Hole", "components": [ { "type": "SpriteMask", "fields": { "size": [1, 1] } } ] },
            { "name": "Dog", "components": [ { "type": "SkeletonAnimation", "fields": { "skeletonDataAsset": "skeletons/dog", "startingAnimation": "dog_run", "sortingOrder": 4 } } ] },
            { "name": "Water", "components": [ { "type": "ParticleFluid", "fields": { "rate": 100, "maxCount": 5, "playOnAwake": true } } ] }
          ] } }
        """;
        var doc = new Mindora.Engine.Content.ContentLoader().Parse(json, "test level");
        var level = EngineObject.Instantiate(doc.Root);
        Host.Seconds(0.5f);
        var smoke = level.transform.Find("Smoke")!.gameObject.GetComponent<ParticleSystem>()!;
        // The steady rate is 0 and the shortest lifetime is 1 second, so after half a second the
        // burst of 12 is exactly what is alive.
        Assert.Equal(12, smoke.particleCount);
        Assert.Equal(new MinMax(0.5f, 1.5f), smoke.startSpeed);
        Assert.Equal(3, smoke.colorOverLifetime!.keys.Count);
        Assert.True(level.transform.Find("Fire")!.gameObject.GetComponent<ParticleSystem>()!.isPlaying);
        var rope = level.transform.Find("Rope")!.gameObject.GetComponent<LineRenderer>()!;
        Assert.Equal(3, rope.positionCount);
        // A point written with two numbers gets z = 0.
        Assert.Equal(new Vector3(1, 1, 0), rope.GetPosition(1));
        var dog = level.transform.Find("Dog")!.gameObject.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("dog_run", dog.CurrentAnimationName);
        // The order given on the skeleton component must reach the sprite renderers of its parts.
        Assert.Equal(4, dog.FindPart("body")!.Find("art")!.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        // Half a second at 100 a second would pour about 50 bodies; maxCount holds them at 5.
        Assert.Equal(5, level.transform.Find("Water")!.gameObject.GetComponent<ParticleFluid>()!.Spawned.Count);
    }

    [Fact]
    public void Poured_bodies_fall_and_stop_at_the_limit()
    {
        var go = new GameObject("spout");
        go.transform.position = new Vector3(0, 3, 0);
        var fluid = go.AddComponent(new ParticleFluid { rate = 60, maxCount = 20 });
        Host.Seconds(1f);
        Assert.Equal(20, fluid.Spawned.Count);
        // Bodies start at the spout's height of 3. At 60 a second the twentieth is out after about
        // a third of a second, so even the last has had time to fall below it.
        Assert.All(fluid.Spawned, d => Assert.True(d.transform.position.Y < 3f));
        fluid.Stop();
        fluid.Clear();
        // Clearing takes the count back under the limit, so this wait shows that a stopped fluid
        // does not pour again.
        Host.Seconds(0.5f);
        Assert.Empty(fluid.Spawned);
        // The bodies are root objects of the scene, so emptying the list is not enough: the
        // objects must be gone as well.
        Assert.DoesNotContain(Scene.Roots, r => r.name.StartsWith("Drop "));
    }
}
