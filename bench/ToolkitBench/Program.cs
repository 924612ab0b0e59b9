using System.Diagnostics;
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Bench;

/// <summary>
/// Frame cost of a busy level without a window: a picked drag in progress over 60 items, 60 drop
/// targets, 30 trigger points and 10 coverage tests, the finger moving every frame; milliseconds
/// and bytes allocated per steady frame. Run in Release: dotnet run -c Release --project bench/ToolkitBench
/// </summary>
public static class Program
{
    private const int Items = 60, Targets = 60, Points = 30, Shapes = 10, WarmFrames = 600, MeasuredFrames = 3000;

    public static int Main()
    {
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures are only meaningful in Release");
#endif
        Console.WriteLine($"level toolkit frame benchmark ({Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription})");
        Console.WriteLine($"  {Items} items, {Targets} targets, {Points} trigger points, {Shapes} coverage tests, a drag in progress, {MeasuredFrames} frames:");
        // The same colliders and bodies without the toolkit's behaviours give the engine's own share.
        Run(bare: false);   // warm-up: every path compiled before anything is timed
        var bare = Run(bare: true);
        var full = Run(bare: false);
        if (bare == null || full == null) { Console.WriteLine("the drag did not start"); return 1; }
        Console.WriteLine($"  colliders and bodies only:  {bare.Value.ms:0.000} ms per frame, {bare.Value.bytes:0} bytes allocated per frame");
        Console.WriteLine($"  with the toolkit behaviours: {full.Value.ms:0.000} ms per frame, {full.Value.bytes:0} bytes allocated per frame");
        Console.WriteLine($"  the toolkit's share of the garbage: {full.Value.bytes - bare.Value.bytes:0} bytes per frame");
        return 0;
    }

    private static (double ms, double bytes)? Run(bool bare)
    {
        var host = new HeadlessHost();
        var scene = new Scene("bench");
        Scene.Current = scene;
        Camera.main = new GameObject("cam", scene).AddComponent(new Camera());
        var rnd = new Random(7);
        Vector3 Anywhere() => new(rnd.NextSingle() * 5 - 2.5f, rnd.NextSingle() * 8 - 4f, 0);

        var drag = new GameObject("Drag", scene).AddComponent(new TapToDragControl { lay = 1 << 11 });
        for (int i = 0; i < Items; i++)
        {
            var go = new GameObject("item" + i, scene) { layer = 11, tag = "Object" };
            go.transform.position = i == 0 ? Vector3.Zero : Anywhere();
            go.AddComponent(new CircleCollider2D { radius = 0.3f, isTrigger = true });
            go.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic, gravityScale = 0 });
            if (!bare || i == 0) go.AddComponent(new DragNormal { id = 1000 + i });
        }
        for (int i = 0; i < Targets; i++)
        {
            var go = new GameObject("target" + i, scene);
            go.transform.position = Anywhere();
            go.AddComponent(new CircleCollider2D { radius = 0.4f, isTrigger = true });
            if (!bare) go.AddComponent(new CheckPoint { id = i });   // no item has its id: nothing is ever taken
        }
        for (int i = 0; i < Points; i++)
        {
            var go = new GameObject("point" + i, scene);
            go.transform.position = Anywhere();
            go.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.5f), isTrigger = true });
            if (!bare) go.AddComponent(new TriggerActionPoint { tag = "Other" });
        }
        var octagon = Enumerable.Range(0, 8).Select(k => new Vector2(0.3f * MathF.Cos(k * MathF.PI / 4), 0.3f * MathF.Sin(k * MathF.PI / 4))).ToArray();
        for (int i = 0; i < Shapes; i++)
        {
            var cover = new GameObject("cover" + i, scene);
            var at = Anywhere();
            cover.transform.position = at;
            var pol = cover.AddComponent(new PolygonCollider2D { isTrigger = true });
            pol.points = octagon.Select(v => v * 3).ToArray();
            cover.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic, gravityScale = 0 });
            var shape = new GameObject("shape" + i, scene);
            shape.transform.position = at;
            var own = shape.AddComponent(new PolygonCollider2D { isTrigger = true });
            own.points = octagon;
            if (!bare) shape.AddComponent(new CheckInsideShape { listPols = new[] { pol }, timeDelay = float.MaxValue });
        }

        host.Frames(2);
        host.Press(Vector2.Zero);
        var frame = 0;
        void Step()
        {
            var a = frame++ * 0.05f;
            host.Move(new Vector2(2f * MathF.Cos(a), 3.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < WarmFrames; i++) Step();
        if (!drag.isDragging) return null;
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) Step();
        sw.Stop();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)MeasuredFrames;
        host.Release();
        scene.Unload();
        Scene.Current = null;
        return (sw.Elapsed.TotalMilliseconds / MeasuredFrames, perFrame);
    }
}
