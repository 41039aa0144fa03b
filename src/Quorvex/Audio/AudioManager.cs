using System.Collections;
using Quorvex.Core;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Routines;
using Quorvex.Engine.Scene;

namespace Quorvex.Audio;

/// <summary>One music track at a time with a fade-out between tracks, and overlapping named sounds.</summary>
public sealed class AudioManager : Component, IMainManager
{
    public const string PlaySoundsKey = "QX_PlaySoundsKey";
    public const string PlayMusicKey = "QX_PlayMusicKey";

    /// <summary>The player's levels in percent, 0 … 100 in steps of <see cref="VolumeStep"/>; absent = 100.</summary>
    public const string MusicVolumeKey = "QX_MusicVolumeKey";
    public const string SoundVolumeKey = "QX_SoundVolumeKey";
    public const int VolumeStep = 10;
    public const int MaxVolume = 100;

    private AudioClipNameMap? clipMap;
    private bool playSounds;
    private bool playMusic;
    private int musicVolume = MaxVolume;
    private int soundVolume = MaxVolume;
    private AudioClipInfo? targetMusic;
    private RoutineHandle? musicChanging;

    public AudioClipInfo MenuMusic { get; private set; } = new();
    public AudioClipInfo GameMusic { get; private set; } = new();
    public float MusicFadingSpeed { get; private set; } = 1f;
    public AudioSource? MusicSource { get; private set; }
    public AudioSource? SoundSource { get; private set; }

    public AudioClipInfo? TargetMusic => targetMusic;

    /// <summary>The clip the music source holds, or null (for the report and tests).</summary>
    public AudioClip? CurrentMusicClip => MusicSource is { IsPlaying: true } s ? s.Clip : null;

    public int SoundsPlayed { get; private set; }

    public bool PlaySounds
    {
        get => playSounds;
        set
        {
            playSounds = value;
            Engine.Settings.SetInt(PlaySoundsKey, value ? 1 : 0);
        }
    }

    public bool PlayMusic
    {
        get => playMusic;
        set
        {
            // Writing the same value again saves it but does not restart the track.
            var changed = playMusic != value;
            playMusic = value;
            Engine.Settings.SetInt(PlayMusicKey, value ? 1 : 0);
            if (changed)
                ChangeMusic(value ? targetMusic : null);
        }
    }

    /// <summary>The music's level in percent: scales the music source at once, fades and track volumes included; stored at once.</summary>
    public int MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = ClampVolume(value);
            Engine.Settings.SetInt(MusicVolumeKey, musicVolume);
            ApplyVolumes();
        }
    }

    /// <summary>The sounds' level in percent: scales every sound played from now on; stored at once.</summary>
    public int SoundVolume
    {
        get => soundVolume;
        set
        {
            soundVolume = ClampVolume(value);
            Engine.Settings.SetInt(SoundVolumeKey, soundVolume);
            ApplyVolumes();
        }
    }

    /// <summary>Kept in range and on a step: a value edited by hand in the settings file still gives a level the slider can show.</summary>
    public static int ClampVolume(int percent)
    {
        var c = Math.Clamp(percent, 0, MaxVolume);
        return (int)MathF.Round(c / (float)VolumeStep) * VolumeStep;
    }

    private void ApplyVolumes()
    {
        if (MusicSource is not null)
            MusicSource.Gain = musicVolume / (float)MaxVolume;
        if (SoundSource is not null)
            SoundSource.Gain = soundVolume / (float)MaxVolume;
    }

    /// <summary>Mutes both sources without touching the switches (while a video plays).</summary>
    public bool Mute
    {
        set
        {
            if (MusicSource is not null)
                MusicSource.Mute = value;
            if (SoundSource is not null)
                SoundSource.Mute = value;
        }
    }

    public void Prepare(MainController controller)
    {
        clipMap = GetComponent<AudioClipNameMap>();
        clipMap?.Check();
        playSounds = Engine.Settings.GetInt(PlaySoundsKey, 1) == 1;
        playMusic = Engine.Settings.GetInt(PlayMusicKey, 1) == 1;
        musicVolume = ClampVolume(Engine.Settings.GetInt(MusicVolumeKey, MaxVolume));
        soundVolume = ClampVolume(Engine.Settings.GetInt(SoundVolumeKey, MaxVolume));
        ApplyVolumes();
    }

    public void SetMenuMusic()
    {
        targetMusic = MenuMusic;
        ChangeMusic(targetMusic);
    }

    public void SetGameMusic()
    {
        targetMusic = GameMusic;
        ChangeMusic(targetMusic);
    }

    /// <summary>
    /// Leaves targetMusic as it is, so TargetMusic still names the last choice.
    /// </summary>
    public void SetNoMusic() => ChangeMusic(null);

    public void PlaySound(AudioClipName clipName)
    {
        if (!playSounds || clipMap is null || SoundSource is null)
            return;
        var entry = clipMap[clipName];
        if (entry.Clip is null)
            return;
        SoundsPlayed++;
        SoundSource.PlayOneShot(entry.Clip, entry.Volume);
    }

    private void ChangeMusic(AudioClipInfo? next)
    {
        // Without this, two fades could lower the volume and swap the clip of the same source at
        // once.
        StopRoutine(musicChanging);
        musicChanging = StartRoutine(MusicChanging(next));
    }

    private IEnumerator MusicChanging(AudioClipInfo? next)
    {
        var source = MusicSource!;
        // At speed 1 a volume of 0.8 takes about 0.8 seconds; a source already at 0 skips the loop
        // and swaps at once.
        while (source.Volume > 0f)
        {
            source.Volume = Math.Clamp(source.Volume - (MusicFadingSpeed * Engine.Time.UnscaledDeltaTime), 0f, 1f);
            yield return null;
        }

        source.Stop();
        source.Clip = null;
        // The switch is read after the fade, so while it is off the source stays silent although a
        // target is set.
        if (next?.Clip is not null && playMusic)
        {
            source.Clip = next.Clip;
            source.Play();
            source.Volume = next.Volume;
        }

        musicChanging = null;
    }
}
