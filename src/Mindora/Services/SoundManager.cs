using System.Collections;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Engine.Storage;

namespace Mindora.Services;

/// <summary>One row of the sound table.</summary>
public sealed class Sound
{
    public PcmClip? clip;
    public SFX name;
}

/// <summary>The sound table: a clip per identifier, the clip groups drawn at random, and a few named clips.</summary>
public sealed class SoundBank
{
    public List<Sound> clips = new();
    public PcmClip[] coinClips = Array.Empty<PcmClip>();
    public PcmClip[] winClips = Array.Empty<PcmClip>();
    public PcmClip[] loseClips = Array.Empty<PcmClip>();
    public PcmClip[] waterClip = Array.Empty<PcmClip>();
    public PcmClip? appearClip;
    public PcmClip? flyClip;

    /// <summary>The clip of the last row naming this identifier, or null.</summary>
    public PcmClip? GetClip(SFX name)
    {
        for (int i = clips.Count - 1; i >= 0; i--) if (clips[i].name == name) return clips[i].clip;
        return null;
    }

    public PcmClip? GetWinClip() => Pick(winClips);
    public PcmClip? GetLoseClip() => Pick(loseClips);
    public PcmClip? GetCoinClip() => Pick(coinClips);

    private static PcmClip? Pick(PcmClip[] list) => list.Length == 0 ? null : list[SharedRandom.Range(0, list.Length)];

    /// <summary>Builds the table from the synthesised sound library (the sound table in content).</summary>
    public static SoundBank FromLibrary(SoundLibrary lib)
    {
        var bank = new SoundBank();
        foreach (SFX s in Enum.GetValues<SFX>())
        {
            var clip = lib.Sfx(s.ToString());
            if (clip != null) bank.clips.Add(new Sound { clip = clip, name = s });
        }
        bank.winClips = lib.Group("win").ToArray();
        bank.loseClips = lib.Group("lose").ToArray();
        bank.coinClips = lib.Group("coin").ToArray();
        bank.waterClip = lib.Group("water").ToArray();
        bank.appearClip = lib.Clip("appearClip");
        bank.flyClip = lib.Clip("flyClip");
        return bank;
    }
}

/// <summary>
/// The game's sound service: one-shot effects and music under the player's sound and music switches,
/// music changes with a cross-fade.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance { get; private set; }

    /// <summary>The audio the shell opened (silent when there is no device).</summary>
    public static AudioService? Audio { get; set; }

    [NonSerializedState] public AudioService? sfxPlayer;
    [NonSerializedState] public MusicPlayer? musicPlayer;
    [NonSerializedState] public SoundBank? soundBank;
    [NonSerializedState] public bool isChanging;

    /// <summary>Every effect started through the manager: clip name and volume (for tests and the log).</summary>
    public readonly List<(string clip, float volume)> Played = new();

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed) return;
        Instance = this;
        Audio ??= AudioService.Open(new AudioOptions { Silent = true });
        sfxPlayer = Audio;
        musicPlayer = Audio.Music;
        soundBank ??= DefaultBank ??= TakePreloadedBank() ?? LoadDefaultBank();
    }

    private static Task<SoundBank>? _preload;

    /// <summary>Builds the sound table on a worker ahead of the first sound manager (the loading screen's time).</summary>
    public static Task PreloadDefaultBank()
    {
        if (DefaultBank != null) return Task.CompletedTask;
        return _preload ??= Task.Run(LoadDefaultBank);
    }

    private static SoundBank? TakePreloadedBank()
    {
        var t = Interlocked.Exchange(ref _preload, null);
        return t?.GetAwaiter().GetResult();
    }

    /// <summary>The table built from content once per run.</summary>
    public static SoundBank? DefaultBank { get; set; }

    /// <summary>Synthesises (or reads from the cache) every sound of the recipe file in content.</summary>
    public static SoundBank LoadDefaultBank()
    {
        try
        {
            var recipes = Mindora.Engine.Media.ContentPaths.Resolve("sounds/recipes.json");
            var lib = SoundLibrary.Load(recipes, new SoundCache(SoundCache.DefaultDirectory()));
            foreach (var w in lib.Report.Warnings) MyDebug.Log("SOUND: " + w);
            return SoundBank.FromLibrary(lib);
        }
        catch (Exception e)
        {
            MyDebug.Log("SOUND: the sound table could not be built, playing silently: " + e.Message);
            return new SoundBank();
        }
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update() => Audio?.Update(Time.unscaledDeltaTime);

    private static bool SoundOn => Prefs.GetInt(PrefKeys.SoundOn, 1) == 1;
    private static bool MusicOn => Prefs.GetInt(PrefKeys.MusicOn, 1) == 1;

    public void PlaySFX(SFX name, float vol, float time) => PlaySFX(soundBank?.GetClip(name), vol, time);

    public void PlaySFX(object? clip, float vol, float time) => PlaySFX(clip as PcmClip, vol, time);

    public void PlaySFX(PcmClip? clip, float vol, float time)
    {
        if (clip == null || !SoundOn) return;
        if (time == 0f) { Play(clip, vol); return; }
        StartCoroutine(PlayLater(clip, vol + 0.15f, time));
    }

    private IEnumerator PlayLater(PcmClip clip, float vol, float time)
    {
        yield return new WaitForSeconds(time);
        Play(clip, vol);
    }

    private void Play(PcmClip clip, float vol)
    {
        Played.Add((clip.Name, vol));
        if (Played.Count > 500) Played.RemoveRange(0, 250);
        sfxPlayer?.PlayOneShot(clip, vol);
    }

    public void PlayMusic(SFX name, float vol)
    {
        if (musicPlayer == null) return;
        if (musicPlayer.IsPlaying)
        {
            if (Prefs.GetInt(PrefKeys.Music, 1) == 1)
            {
                musicPlayer.Resume();
                ChangeMusic(name, vol, false, false);
            }
            return;
        }
        PlayMusic(soundBank?.GetClip(name), vol);
    }

    public void PlayMusic(PcmClip? clip, float vol)
    {
        if (clip == null || musicPlayer == null || musicPlayer.IsPlaying) return;
        musicPlayer.Volume = vol;
        musicPlayer.Play(clip);
        if (!MusicOn) musicPlayer.Pause();
    }

    public void ChangeMusic(SFX name, float vol, bool noFade, bool useTime)
    {
        if (!MusicOn || musicPlayer == null) return;
        var clip = soundBank?.GetClip(name);
        if (clip == null) return;
        if (musicPlayer.ClipName != clip.Name)
        {
            if (!noFade) StartCoroutine(FadeChangeMusic(clip, vol));
            else
            {
                musicPlayer.Switch(clip, keepPosition: useTime);
                musicPlayer.Volume = vol;
            }
            return;
        }
        musicPlayer.Volume = vol;
        if (!musicPlayer.IsPlaying) musicPlayer.Play();
    }

    private IEnumerator FadeChangeMusic(PcmClip clip, float vol)
    {
        MyDebug.Log("ISISIS:" + isChanging);
        while (isChanging) yield return null;
        isChanging = true;
        var mp = musicPlayer!;
        float start = mp.Volume;
        while (mp.Volume > 0)
        {
            mp.Volume = Math.Max(0f, mp.Volume - 2f * start * Time.deltaTime);
            if (start <= 0) break;
            yield return null;
        }
        mp.Switch(clip, keepPosition: false);
        mp.Volume = 0f;
        while (mp.Volume < vol)
        {
            mp.Volume = Math.Min(vol, mp.Volume + 2f * vol * Time.deltaTime);
            if (vol <= 0) break;
            yield return null;
        }
        mp.Volume = vol;
        isChanging = false;
    }

    public bool IsMusicPlaying() => musicPlayer?.IsPlaying ?? false;

    public void StopSFX() { if (sfxPlayer?.IsEffectPlaying == true) sfxPlayer.StopEffects(); }

    /// <summary>Quietens the music to 0.1 (it keeps running).</summary>
    public void StopMusic() { if (musicPlayer?.IsPlaying == true) musicPlayer.Volume = 0.1f; }

    public void PauseMusic() { if (musicPlayer?.IsPlaying == true) musicPlayer.Pause(); }

    public void ContinueMusic()
    {
        if (musicPlayer == null) return;
        if (musicPlayer.IsPlaying) musicPlayer.Volume = 0.5f; else musicPlayer.Resume();
    }

    public float ChangeVolumn(float vol)
    {
        if (musicPlayer == null) return 0f;
        var old = musicPlayer.Volume;
        musicPlayer.Volume = vol;
        return old;
    }

    public void ChangePitch(float value) => Audio?.SetPitch(value);
}

/// <summary>Plays a clip of its own when asked (buttons, animation events).</summary>
public sealed class PlaySound : Component
{
    public PcmClip? sfx;
    public float volume = 1f;

    [ContentCallable]
    public void PlaySfx() => SoundManager.Instance?.PlaySFX(sfx, volume, 0f);
}

/// <summary>Plays a clip of its own after a delay.</summary>
public sealed class PlaySfx : Component
{
    public PcmClip? sfx;
    public float vol = 1f;

    [ContentCallable]
    public void PlaySFX(float timeDelay) => SoundManager.Instance?.PlaySFX(sfx, vol, timeDelay);
}

/// <summary>The vibration bridge: desktops have no vibrator, so it only honours the switch and counts requests.</summary>
public static class Vibration
{
    public static int Requests { get; private set; }

    private static bool On => Prefs.GetInt(PrefKeys.Vibration, 1) == 1;

    public static void Vibrate() { if (On) Requests++; }
    public static void Vibrate(long milliseconds) { if (On) Requests++; }
    public static void Vibrate(long[] pattern, int repeat) { if (On) Requests++; }
    public static void Cancel() { }
    public static bool HasVibrator() => false;
}
