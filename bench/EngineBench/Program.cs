using System.Diagnostics;
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Bench;

/// <summary>
/// Frame cost without a window: 2,000 sprites and 200 running tweens, with and without the drawing
/// pass (to a surface that draws nothing); bytes allocated per steady frame; the cost of copying a
/// 200-object tree. Run in Release: dotnet run -c Release --project bench/EngineBench
/// </summary>
public static class Program
{
    private const int Sprites = 2000, RunningTweens = 200, WarmFrames = 600, MeasuredFrames = 3000;

    public static int Main(string[] args)
    {
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures are only meaningful in Release");
#endif
        Console.WriteLine($"engine frame benchmark ({Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription})");
        FrameCost(drawPass: false);
        FrameCost(drawPass: true);
        TreeCopy();
        DemoFrame(drawPass: false);
        DemoFrame(drawPass: true);
        return 0;
    }

    private static Scene BuildScene()
    {
        var scene = new Scene("bench");
        Scene.Current = scene;
        var cam = new GameObject("cam", scene).AddComponent(new Camera());
        Camera.main = cam;
        var pic = Sprite.Solid(32, 32, Color.white, 64f);
        var rnd = new Random(7);
        var parents = new List<Transform>();
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i, scene);
            // Some depth in the tree, as in a level: a tenth are groups the others hang under.
            if (i % 10 != 0 && parents.Count > 0) go.transform.SetParent(parents[^1], false);
            else parents.Add(go.transform);
            go.transform.localPosition = new Vector3(rnd.NextSingle() * 5 - 2.5f, rnd.NextSingle() * 9 - 4.5f, 0);
            go.AddComponent(new SpriteRenderer { sprite = pic, sortingOrder = rnd.Next(0, 5) });
        }
        for (int i = 0; i < RunningTweens; i++)
        {
            var t = parents[i % parents.Count].GetChild(0);
            switch (i % 4)
            {
                case 0: Tweens.MoveX(t, t.position.X + 1, 0.7f).SetLoops(-1, yoyo: true); break;
                case 1: Tweens.RotateZ(t, 360, 1.3f).SetLoops(-1); break;
                case 2: Tweens.Scale(t, 1.3f, 0.9f).SetLoops(-1, yoyo: true); break;
                default: Tweens.ColorTo(t.gameObject.GetComponent<SpriteRenderer>()!, Color.red, 1.1f).SetLoops(-1, yoyo: true); break;
            }
        }
        // A small interface on top: a panel, a button and a label.
        var canvas = new GameObject("canvas", scene);
        canvas.AddComponent(new Canvas());
        var panel = new GameObject("panel", scene);
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent(new UIImage());
        var button = new GameObject("button", scene);
        button.transform.SetParent(panel.transform, false);
        button.AddComponent(new UIImage());
        button.AddComponent(new UIButton());
        var label = new GameObject("label", scene);
        label.transform.SetParent(button.transform, false);
        label.AddComponent(new UILabel { text = "Play" });
        return scene;
    }

    private static void FrameCost(bool drawPass)
    {
        var host = new HeadlessHost();
        var scene = BuildScene();
        var surface = new NullDrawSurface();
        if (drawPass) host.Platform.OnRender = s => SceneRenderer.Draw(s, surface);
        host.Frames(WarmFrames);
        if (Tweens.ActiveCount != RunningTweens) throw new InvalidOperationException($"expected {RunningTweens} running tweens, found {Tweens.ActiveCount}");
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var times = new double[MeasuredFrames];
        var sw = new Stopwatch();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            sw.Restart();
            host.Host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Console.WriteLine($"{(drawPass ? "step + drawing pass" : "step only"),-20}: {Sprites} sprites, {RunningTweens} tweens: median {times[MeasuredFrames / 2],7:0.0} us, p99 {times[(int)(MeasuredFrames * 0.99)],7:0.0} us, " +
                          $"{(double)allocated / MeasuredFrames,8:0.0} bytes/frame allocated, {gcs} gen0 collections in {MeasuredFrames} frames" +
                          (drawPass ? $" ({SceneRenderer.LastWorldCount} drawn)" : ""));
        scene.Unload();
        Scene.Current = null;
    }

    private static void TreeCopy()
    {
        var host = new HeadlessHost();
        var scene = new Scene("copy");
        Scene.Current = scene;
        var pic = Sprite.Solid(8, 8, Color.white);
        // A level-like template: a root, 19 groups of 10 leaves, each with a renderer.
        var root = GameObject.CreateDetached("template");
        int count = 1;
        for (int g = 0; g < 19 && count < 200; g++)
        {
            var group = GameObject.CreateDetached("group" + g);
            group.transform.SetParent(root.transform, false);
            group.AddComponent(new SpriteRenderer { sprite = pic, sortingOrder = g });
            count++;
            for (int k = 0; k < 10 && count < 200; k++, count++)
            {
                var leaf = GameObject.CreateDetached("leaf" + k);
                leaf.transform.SetParent(group.transform, false);
                leaf.transform.localPosition = new Vector3(k, g, 0);
                leaf.AddComponent(new SpriteRenderer { sprite = pic, flipX = k % 2 == 0, size = new Vector2(1, 2) });
            }
        }
        int objects = Count(root.transform);
        for (int i = 0; i < 50; i++) { EngineObject.DestroyImmediate(EngineObject.Instantiate(root)); host.Frames(1); }
        var times = new double[300];
        var sw = new Stopwatch();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            var copy = EngineObject.Instantiate(root);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
            EngineObject.DestroyImmediate(copy);
            host.Frames(1); // a frame between copies, as in play (starts run, queues empty)
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"instantiate a {objects}-object tree: median {times[times.Length / 2]:0.0} us, p99 {times[(int)(times.Length * 0.99)]:0.0} us, {allocated / times.Length / 1024.0:0.0} KiB allocated per copy (with its destruction and a frame)");
        scene.Unload();
        Scene.Current = null;
    }

    /// <summary>
    /// The demo scene without a window: physics (a box, a ramp, a hinged rope), a skeletal dog,
    /// fireworks with sparks and crackle, sparkles, lines and the interface, per frame.
    /// </summary>
    private static void DemoFrame(bool drawPass)
    {
        const int Warm = 300, Measured = 3000;
        var host = new HeadlessHost();
        var scene = new Scene("demo");
        Scene.Current = scene;
        Mindora.Demo.DemoScene.Build(scene);
        var surface = new NullDrawSurface();
        if (drawPass) host.Platform.OnRender = s => { surface.ResetCounts(); SceneRenderer.Draw(s, surface); };
        host.Frames(Warm);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var times = new double[Measured];
        var sw = new Stopwatch();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        int maxParticles = 0;
        var systems = scene.FindObjectsOfType<ParticleSystem>(true);
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            host.Host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
            if (i % 100 == 0)
            {
                int n = 0;
                foreach (var ps in systems) n += ps.particleCount;
                maxParticles = Math.Max(maxParticles, n);
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Console.WriteLine($"demo scene {(drawPass ? "step + drawing pass" : "step only"),-20}: median {times[Measured / 2],7:0.0} us, p99 {times[(int)(Measured * 0.99)],7:0.0} us, " +
                          $"{(double)allocated / Measured,8:0.0} bytes/frame allocated, {gcs} gen0 collections in {Measured} frames, up to {maxParticles} particles alive" +
                          (drawPass ? $" ({SceneRenderer.LastWorldCount} world renderables, {surface.Quads} quads and {surface.Triangles} triangles a frame)" : ""));
        scene.Unload();
        Scene.Current = null;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children) n += Count(c);
        return n;
    }
}
