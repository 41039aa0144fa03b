namespace Quorvex.Engine.Audio;

/// <summary>
/// A device that plays nothing and remembers what it was asked to play. The headless backend uses it, and
/// the window falls back to it when no sound card opens.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioClip?> voiceClips = new();
    private readonly List<float> voiceStarted = new();
    private readonly List<bool> voiceLoop = new();
    private readonly List<bool> voicePlaying = new();
    private double time;
    private int nextHandle = 1;

    /// <summary>Events kept for tests; capped so a long soak run does not grow without bound.</summary>
    public List<AudioEvent> Events { get; } = new();

    public int MaxEvents { get; set; } = 4096;

    public int SoundsPlayed { get; private set; }

    public bool IsReady => false;

    public AudioClip Load(string name, string path, byte[] data, float lengthSeconds, bool streamed) =>
        new(name, path, nextHandle++, lengthSeconds, streamed);

    public void PlaySound(AudioClip clip, float volume)
    {
        SoundsPlayed++;
        Record(AudioEventKind.Sound, clip.Name, volume, -1);
    }

    public int CreateVoice()
    {
        voiceClips.Add(null);
        voiceStarted.Add(0f);
        voiceLoop.Add(false);
        voicePlaying.Add(false);
        return voiceClips.Count - 1;
    }

    public void PlayMusic(int voice, AudioClip clip, float volume, bool loop)
    {
        voiceClips[voice] = clip;
        voiceStarted[voice] = (float)time;
        voiceLoop[voice] = loop;
        voicePlaying[voice] = true;
        Record(AudioEventKind.MusicPlay, clip.Name, volume, voice);
    }

    public void SetMusicVolume(int voice, float volume)
    {
        if (voiceClips[voice] is { } clip)
            Record(AudioEventKind.MusicVolume, clip.Name, volume, voice);
    }

    public void StopMusic(int voice)
    {
        if (voiceClips[voice] is { } clip && voicePlaying[voice])
            Record(AudioEventKind.MusicStop, clip.Name, 0f, voice);
        voicePlaying[voice] = false;
    }

    public bool IsMusicPlaying(int voice) => voice >= 0 && voice < voicePlaying.Count && voicePlaying[voice];

    /// <summary>The clip playing on a voice, or null.</summary>
    public AudioClip? MusicOn(int voice) => IsMusicPlaying(voice) ? voiceClips[voice] : null;

    /// <summary>The clip of the first playing voice, or null.</summary>
    public AudioClip? CurrentMusic
    {
        get
        {
            for (var i = 0; i < voicePlaying.Count; i++)
            {
                if (voicePlaying[i])
                    return voiceClips[i];
            }

            return null;
        }
    }

    public void Update(float unscaledDelta)
    {
        time += unscaledDelta;
        for (var i = 0; i < voicePlaying.Count; i++)
        {
            var clip = voiceClips[i];
            if (voicePlaying[i] && !voiceLoop[i] && clip is not null && clip.LengthSeconds > 0 && time - voiceStarted[i] >= clip.LengthSeconds)
                voicePlaying[i] = false;
        }
    }

    private void Record(AudioEventKind kind, string clip, float volume, int voice)
    {
        if (Events.Count >= MaxEvents)
            Events.RemoveRange(0, MaxEvents / 2);
        Events.Add(new AudioEvent(time, kind, clip, volume, voice));
    }

    public void Dispose()
    {
    }
}
