using System.Text;
using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Screens;

namespace Mindora.Shell;

/// <summary>
/// --record FILE --scene level:MODE:N (or sample:NAME): the level in the real window; what the player does is written
/// to FILE as walkthrough steps once the level is won (or the window is closed). When FILE is a level
/// file, its "walkthrough" is replaced and the rest of the file is left as it is; otherwise FILE gets
/// the list of steps. A loss starts the recording again from the level's restart.
/// </summary>
public static class RecordShell
{
    /// <summary>Real seconds the window stays open after the win, so the win shows.</summary>
    public const float AfterWinSeconds = 1.5f;

    private sealed class RecordingPlatform : IPlatform
    {
        private readonly IPlatform _inner;
        public RecordingPlatform(IPlatform inner, WalkthroughRecorder recorder) { _inner = inner; InputSource = recorder; }
        public float FrameTime => _inner.FrameTime;
        public bool ShouldClose => _inner.ShouldClose;
        public IInputSource InputSource { get; }
        public void BeginFrame() => _inner.BeginFrame();
        public void Render(Scene? scene) => _inner.Render(scene);
        public void EndFrame() => _inner.EndFrame();
    }

    public static int Run(CommandLineOptions o, TextWriter output, TextWriter errors)
    {
        var file = o.RecordFile!;
        var (mode, level) = ScreenshotStates.Parse(o.Scene);
        // "sample:Rope": a toolkit sample of content/Samples, played as the first brain-quiz level.
        string? sample = o.Scene!.StartsWith("sample:", StringComparison.Ordinal) ? LevelPlayer.SampleFolder + "/" + o.Scene["sample:".Length..] : null;
        if (sample != null) (mode, level) = (GameMode.BrainQuiz, 1);
        var contentPath = sample ?? LevelManager.LevelPath(level, mode);
        GameContent.Prepare();
        if (!Resources.Exists(contentPath))
        {
            errors.WriteLine($"mindora: --scene: there is no such level (content/{contentPath}.json)");
            return ExitCodes.Usage;
        }
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(o.WindowWidth, o.WindowHeight); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            errors.WriteLine("mindora: " + e.Message + " (recording needs a window)");
            return ExitCodes.Failed;
        }
        bool won = false, lost = false;
        void OnWon(int l, GameMode m) { if (l == level && m == mode) won = true; }
        void OnLost(int l, GameMode m) { if (l == level && m == mode) lost = true; }
        GameController.LevelWon += OnWon;
        GameController.LevelLost += OnLost;
        string steps;
        try
        {
            using (platform)
            {
                Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
                Mindora.Services.SoundManager.Audio ??= Mindora.Engine.Audio.AudioService.Open();
                var recorder = new WalkthroughRecorder(platform);
                var host = new EngineHost(new RecordingPlatform(platform, recorder));
                SceneManager.LoadNow(MainScene.Name);
                int n = 0;
                while (!platform.ShouldClose && (Time.unscaledTime < 1f || n < 10)) { host.Step(); n++; }
                LevelManager.PathOverride = sample;
                ScreenshotStates.Level(mode, level);
                host.Step();
                if (LevelManager.Instance?.LastLoadError is string err)
                {
                    errors.WriteLine("mindora: " + err);
                    return ExitCodes.Failed;
                }
                recorder.Start();
                output.WriteLine($"recording content/{contentPath}.json: play it; the steps are written once it is won or the window is closed");
                float wonAt = -1;
                while (!platform.ShouldClose)
                {
                    host.Step();
                    if (lost && !won && LevelMap.Current is LevelMap map && !map.isFinished)
                    {
                        // The level restarted after the loss: the walkthrough starts again from here.
                        lost = false;
                        recorder.Start();
                        output.WriteLine("the level was lost; recording again from its restart");
                    }
                    if (won && wonAt < 0) wonAt = Time.unscaledTime;
                    if (wonAt >= 0 && Time.unscaledTime - wonAt >= AfterWinSeconds) break;
                }
                steps = recorder.Finish(won);
            }
        }
        finally
        {
            LevelManager.PathOverride = null;
            GameController.LevelWon -= OnWon;
            GameController.LevelLost -= OnLost;
        }
        try { Write(file, steps); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            errors.WriteLine($"mindora: --record: the walkthrough could not be written to '{file}': {e.Message}");
            return ExitCodes.Failed;
        }
        var count = ScriptParser.ParseFile(steps, file).Steps.Count;
        output.WriteLine($"wrote {count} steps to {Path.GetFullPath(file)}" + (won ? "" : " (the level was not won, so they end without the win check)"));
        return won ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>Puts the steps into a level file's walkthrough (the rest untouched), or writes them as a list.</summary>
    public static void Write(string file, string steps)
    {
        if (File.Exists(file))
        {
            var text = File.ReadAllText(file);
            if (ReplaceWalkthrough(text, steps) is string updated) { File.WriteAllText(file, updated); return; }
        }
        File.WriteAllText(file, steps + "\n");
    }

    /// <summary>The level file's text with its top-level "walkthrough" replaced (or added), or null when the text is not a level file.</summary>
    public static string? ReplaceWalkthrough(string text, string steps)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            bool hasRoot = false;
            long start = -1, end = -1, lastValueEnd = -1;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                long valueStart = reader.TokenStartIndex;
                reader.Skip();
                long valueEnd = reader.BytesConsumed;
                if (name == "root") hasRoot = true;
                if (name == "walkthrough") { start = valueStart; end = valueEnd; }
                lastValueEnd = valueEnd;
            }
            if (!hasRoot) return null;
            var indented = steps.Replace("\n", "\n  ");
            if (start >= 0)
                return Encoding.UTF8.GetString(bytes, 0, (int)start) + indented + Encoding.UTF8.GetString(bytes, (int)end, bytes.Length - (int)end);
            return Encoding.UTF8.GetString(bytes, 0, (int)lastValueEnd) + ",\n  \"walkthrough\": " + indented + Encoding.UTF8.GetString(bytes, (int)lastValueEnd, bytes.Length - (int)lastValueEnd);
        }
        catch (JsonException) { return null; }
    }
}
