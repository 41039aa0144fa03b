namespace Quorvex.Engine.Audio;

/// <summary>The backend's sound side. Music plays on voices; sounds are overlapping one-shots.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound card could be opened: everything then plays silently.</summary>
    bool IsReady { get; }

    /// <summary>
    /// Loads a WAV or OGG whose content has passed <see cref="SoundFile.Check"/>: the backend takes the
    /// checked bytes (or, for a stream, the file they came from) and never sees an unchecked file.
    /// </summary>
    AudioClip Load(string name, string path, byte[] data, float lengthSeconds, bool streamed);

    /// <summary>Reads and checks the file, then loads it; throws <see cref="FileNotFoundException"/> or <see cref="Storage.AssetFileException"/> naming it.</summary>
    AudioClip Load(string name, string path, bool streamed)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Sound file not found: {MessageValue.FilePath(path)}", path);
        var data = File.ReadAllBytes(path);
        return Load(name, path, data, SoundFile.Check(data, path), streamed);
    }

    void PlaySound(AudioClip clip, float volume);

    int CreateVoice();

    void PlayMusic(int voice, AudioClip clip, float volume, bool loop);

    void SetMusicVolume(int voice, float volume);

    void StopMusic(int voice);

    bool IsMusicPlaying(int voice);

    /// <summary>Feeds streams; called once a frame.</summary>
    void Update(float unscaledDelta);
}
