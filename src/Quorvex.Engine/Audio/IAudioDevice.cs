namespace Quorvex.Engine.Audio;

/// <summary>The backend's sound side. Music plays on voices; sounds are overlapping one-shots.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound card could be opened: everything then plays silently.</summary>
    bool IsReady { get; }

    /// <summary>Loads a WAV or OGG; throws <see cref="FileNotFoundException"/> naming the file when it is missing.</summary>
    AudioClip Load(string name, string path, bool streamed);

    void PlaySound(AudioClip clip, float volume);

    int CreateVoice();

    void PlayMusic(int voice, AudioClip clip, float volume, bool loop);

    void SetMusicVolume(int voice, float volume);

    void StopMusic(int voice);

    bool IsMusicPlaying(int voice);

    /// <summary>Feeds streams; called once a frame.</summary>
    void Update(float unscaledDelta);
}
