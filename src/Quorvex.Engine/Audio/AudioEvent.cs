namespace Quorvex.Engine.Audio;

public enum AudioEventKind
{
    Sound,
    MusicPlay,
    MusicVolume,
    MusicStop,
}

/// <summary>What the recording device heard, and when (seconds of unscaled time).</summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, string Clip, float Volume, int Voice);
