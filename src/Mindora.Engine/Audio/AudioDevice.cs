using Raylib_cs;

namespace Mindora.Engine.Audio;

/// <summary>How to open the audio.</summary>
public sealed record AudioOptions
{
    /// <summary>Play nothing, whatever hardware there is.</summary>
    public bool Silent { get; init; }
    /// <summary>Copies of each sound that may play at once.</summary>
    public int VoicesPerSound { get; init; } = AudioService.DefaultVoices;
}

/// <summary>
/// Opens the audio backend: raylib's device when there is one, otherwise silence.
/// Silence is also chosen when asked for (<see cref="AudioOptions.Silent"/>, or the environment
/// variable MINDORA_SILENT=1), so the game runs the same with no sound card.
/// </summary>
public static class AudioDevice
{
    public const string SilentVariable = "MINDORA_SILENT";

    /// <summary>Whether MINDORA_SILENT asks for silence ("1", "true" or "yes").</summary>
    public static bool SilenceRequested()
    {
        var v = Environment.GetEnvironmentVariable(SilentVariable)?.Trim();
        return v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The backend to use; never throws.</summary>
    public static IAudioBackend Open(AudioOptions? options = null)
    {
        options ??= new AudioOptions();
        if (options.Silent) return new SilentAudioBackend("silent: asked for by the game");
        if (SilenceRequested()) return new SilentAudioBackend($"silent: {SilentVariable} is set");
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            return new SilentAudioBackend("silent: no audio device could be opened");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            return new SilentAudioBackend($"silent: the audio library is not available ({e.GetType().Name}: {e.Message})");
        }
    }
}
