using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Audio;

/// <summary>A clip with volume and mute that plays and stops, plus overlapping one-shots with a volume scale.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;
    private float volume = 1f;
    private bool mute;
    private float gain = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; } = true;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>
    /// The player's level for this source, 0 … 1: it scales what the device plays (the source's volume and
    /// every one-shot) at once, and leaves <see cref="Volume"/>, which fades, alone.
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Apply();
        }
    }

    public bool IsPlaying { get; private set; }

    private IAudioDevice Device => Engine.Audio;

    public void Play()
    {
        if (Clip is null)
            return;
        if (voice < 0)
            voice = Device.CreateVoice();
        Device.PlayMusic(voice, Clip, Audible, Loop);
        IsPlaying = true;
    }

    public void Stop()
    {
        if (voice >= 0)
            Device.StopMusic(voice);
        IsPlaying = false;
    }

    /// <summary>Plays over whatever plays; a muted source still starts the sound, inaudibly.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Device.PlaySound(clip, mute ? 0f : Math.Clamp(volume * volumeScale, 0f, 1f) * gain);

    private float Audible => mute ? 0f : volume * gain;

    private void Apply()
    {
        if (voice >= 0 && IsPlaying && GameObject is not null)
            Device.SetMusicVolume(voice, Audible);
    }

    /// <summary>
    /// Without this, a looping clip could outlast its component.
    /// </summary>
    protected internal override void OnDestroy() => Stop();
}
