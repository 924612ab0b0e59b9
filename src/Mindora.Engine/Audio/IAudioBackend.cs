namespace Mindora.Engine.Audio;

/// <summary>
/// What the audio players need from the sound hardware. A sound is loaded once with a number
/// of voices (copies sharing its samples) so that it can overlap itself; music is streamed.
/// Handles are small integers given out by the backend.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing reaches a speaker (no device, or silence asked for).</summary>
    bool IsSilent { get; }

    /// <summary>A short description: which device, or why the audio is silent.</summary>
    string Description { get; }

    int LoadSound(PcmClip clip, int voices);
    void UnloadSound(int sound);
    void PlayVoice(int sound, int voice, float volume, float pitch);
    void StopVoice(int sound, int voice);
    void SetVoicePitch(int sound, int voice, float pitch);
    bool IsVoicePlaying(int sound, int voice);

    int LoadMusic(PcmClip clip);
    void UnloadMusic(int music);
    /// <summary>Start from the beginning.</summary>
    void PlayMusic(int music);
    void PauseMusic(int music);
    void ResumeMusic(int music);
    void StopMusic(int music);
    void SeekMusic(int music, float seconds);
    void SetMusicVolume(int music, float volume);
    void SetMusicPitch(int music, float pitch);
    /// <summary>Seconds into the track.</summary>
    float GetMusicPosition(int music);
    bool IsMusicPlaying(int music);

    /// <summary>Advance by one frame of <paramref name="seconds"/> (feeds music streams).</summary>
    void Update(float seconds);
}
