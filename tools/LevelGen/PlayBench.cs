/*
 * Plays the last snake level and the last dot-connect level without a window and prints what a
 * frame costs in time and allocated memory, then does the same for drawing one long line. Run
 * calls Measure for both modes in every round and ends with LineBench. Measure builds a new main
 * scene, then sends idle, held-finger and drag frames through Step, which adds each frame to the
 * caller's counters. The current scene and preference store are static, so measurements run one
 * after another and each puts back what it replaced.
 */
using System.Diagnostics;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Storage;
using Mindora.Modes;
using Mindora.Modes.DotConnect;
using Mindora.Modes.Snake;
using Mindora.Shell;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// Times the play of the largest snake and dot-connect levels headless, the drawing pass included
/// (on a surface that draws nothing): building the board, the frames of the walkthrough, and the
/// memory allocated per frame. Run in Release: LevelGen --play-bench
/// </summary>
public static class PlayBench
{
    public static void Run(int rounds = 5)
    {
        GameContent.Prepare();
        Console.WriteLine("Play bench (headless, drawing on a null surface, 60 frames a second)");
        // Makes rounds + 1 passes: the default of 5 measures six times and prints five. With 0,
        // only the line figures follow the heading.
        for (int round = 0; round <= rounds; round++)
        {
            // Round 0 warms the code up and is not printed.
            var s = Measure(GameMode.SnakeMode, SnakeLevels.LevelCount, round == 0);
            var c = Measure(GameMode.DotConnect, ConnectLevels.LevelCount, round == 0);
            if (round == 0) continue;
            Console.WriteLine($"round {round}: {s}");
            Console.WriteLine($"round {round}: {c}");
        }
        LineBench();
    }

    /// <summary>
    /// Idle, held-finger and drag frames keep separate counters, so the cost of play can be set
    /// against the cost of a level at rest. The swapped statics are restored in the finally block,
    /// even when a step throws.
    /// </summary>
    private static string Measure(GameMode mode, int level, bool quiet)
    {
        var oldStore = Prefs.Store;
        using var store = PreferenceStore.OpenInMemory();
        Prefs.Store = store;
        // Must follow the store swap, so that muting lands in the in-memory store and not in the
        // caller's preferences.
        if (Environment.GetEnvironmentVariable("BENCH_MUTE") == "1") Prefs.SetInt(PrefKeys.SoundOn, 0);
        var scene = new Scene(MainScene.Name);
        var oldScene = Scene.Current;
        Scene.Current = scene;
        var surface = new NullDrawSurface();
        try
        {
            var host = new HeadlessHost();
            host.Platform.OnRender = sc => SceneRenderer.Draw(sc, surface);
            MainScene.Build(scene);
            host.Frames(2);
            // Set-up time covers SetUp and the first frame after it, so work put off until that
            // frame is counted too.
            var clock = Stopwatch.StartNew();
            GameController.Instance!.SetUp(level, mode, false, false);
            host.Frames(1);
            double setUpMs = clock.Elapsed.TotalMilliseconds;
            var doc = Resources.LoadDocument(LevelManager.LevelPath(level, mode));
            var drags = doc.Walkthrough.Where(st => st.Kind == ScriptStepKind.Drag).ToList();
            // Idle frames first (no finger): what the level costs when nothing happens.
            int idleFrames = 0;
            long idleBytes = 0;
            double idleMs = 0, idleWorst = 0;
            for (int i = 0; i < 60; i++) Step(host, () => { }, ref idleFrames, ref idleBytes, ref idleMs, ref idleWorst);
            // A finger held on empty space: what the engine's pointer handling costs without the level reacting.
            int heldFrames = 0;
            long heldBytes = 0;
            double heldMs = 0, heldWorst = 0;
            // Y 4.6 lies between the play area's top (5 - 1.8 = 3.2) and the view's edge at 5, so
            // the finger rests in the bar's strip, off the board.
            var outside = HeadlessHost.WorldToScreen(new Vector2(0, 4.6f));
            for (int i = 0; i < 60; i++) Step(host, () => host.Script.Press(outside), ref heldFrames, ref heldBytes, ref heldMs, ref heldWorst);
            // Ends the hold and lets two uncounted frames pass, so the first drag starts from a
            // fresh press.
            host.Script.Release();
            host.Frames(2);
            int frames = 0;
            long bytes = 0;
            double ms = 0, worst = 0;
            foreach (var d in drags)
            {
                var path = d.Path;
                float length = 0;
                for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
                // Rounds up to whole frames: 0.49 s at 1/60 s a frame is 29.4, so 30 moves. The
                // minimum of 1 gives a drag of no duration one move to its end. With the press and
                // the release, a drag adds n + 2 measured frames.
                int n = Math.Max(1, (int)MathF.Ceiling(d.Seconds / host.FrameTime));
                Step(host, () => host.Script.Press(HeadlessHost.WorldToScreen(path[0])), ref frames, ref bytes, ref ms, ref worst);
                for (int f = 1; f <= n; f++)
                {
                    // Equal shares of the path's length give a steady speed however unevenly its
                    // points are spaced; at f = n the finger reaches the end.
                    var at = HeadlessHost.PointAlong(path, length * f / n);
                    Step(host, () => host.Script.Move(HeadlessHost.WorldToScreen(at)), ref frames, ref bytes, ref ms, ref worst);
                }
                Step(host, () => host.Script.Release(), ref frames, ref bytes, ref ms, ref worst);
                host.Seconds(0.25f);
            }
            // Runs a second of uncounted frames before the won flag is read. The flag and the
            // object counts must be taken before the finally block unloads the scene.
            host.Seconds(1f);
            bool won = LevelMap.CurrentFinished;
            var lines = GameObject.FindObjectsOfType<LineRenderer>();
            int pieces = GameObject.FindObjectsOfType<SnakePoint>().Length + GameObject.FindObjectsOfType<ConnectPoint>().Length;
            return $"{mode} {level}: {pieces} points, set-up {setUpMs:F1} ms, {frames} play frames at {ms / frames:F3} ms " +
                   $"(worst {worst:F2} ms), {bytes / (double)frames:F0} bytes allocated a frame (idle: {idleMs / idleFrames:F3} ms, {idleBytes / (double)idleFrames:F0} bytes; " +
                   $"finger held on empty space: {heldMs / heldFrames:F3} ms, {heldBytes / (double)heldFrames:F0} bytes), " +
                   $"{surface.Triangles / Math.Max(1, frames + idleFrames + heldFrames + 5)} triangles drawn a frame, {lines.Length} lines, won: {won}";
        }
        finally
        {
            // Unloads while the bench's scene and store are still current, so teardown does not
            // act on the caller's. The store itself is disposed only after this block.
            scene.Unload();
            Scene.Current = oldScene;
            Prefs.Store = oldStore;
            Time.timeScale = 1f;
        }
    }

    /// <summary>
    /// Runs one frame and adds its cost to the caller's totals. The input goes first, outside both
    /// counters, so converting coordinates and queuing the touch are not charged to the frame.
    /// </summary>
    private static void Step(HeadlessHost host, Action input, ref int frames, ref long bytes, ref double ms, ref double worst)
    {
        input();
        // Counts this thread's allocations only; memory taken by other threads during the frame
        // does not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frames(1);
        double dt = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        ms += dt;
        worst = Math.Max(worst, dt);
        frames++;
    }

    /// <summary>The body of a 7x8 snake covering every cell: one line of 56 vertices (its edge is a second one).</summary>
    private static void LineBench()
    {
        var scene = new Scene("bench");
        var old = Scene.Current;
        Scene.Current = scene;
        try
        {
            var go = new GameObject("Body", scene);
            var lr = go.AddComponent<LineRenderer>();
            lr.startWidth = lr.endWidth = 0.3f;
            lr.numCapVertices = 10;
            lr.numCornerVertices = 8;
            var pts = new List<Vector3>();
            // Winds back and forth so that neighbouring vertices stay one cell (0.7) apart: row 0
            // ends at x = 6 * 0.7 = 4.2 and row 1 starts at the same x.
            for (int r = 0; r < 8; r++)
                for (int k = 0; k < 7; k++) pts.Add(new Vector3(r % 2 == 0 ? k : 6 - k, r, 0) * 0.7f);
            lr.SetPositions(pts);
            var surface = new NullDrawSurface();
            // Warm-up draws; the counts are then reset so that dividing by n covers the timed
            // draws alone.
            for (int i = 0; i < 200; i++) lr.Draw(surface);
            surface.ResetCounts();
            const int n = 5000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) lr.Draw(surface);
            // Total milliseconds to microseconds a draw: 50 ms over 5000 draws is 10 µs.
            double us = clock.Elapsed.TotalMilliseconds * 1000 / n;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"line of {pts.Count} vertices (one of the two a snake body draws): {us:F1} µs a draw, {surface.Triangles / n} triangles, {bytes / (double)n:F1} bytes allocated a draw");
        }
        finally
        {
            scene.Unload();
            Scene.Current = old;
        }
    }
}
