using Quorvex.Engine.Audio;

namespace Quorvex.Audio;

/// <summary>A music track with its volume.</summary>
public sealed class AudioClipInfo
{
    public AudioClip? Clip { get; init; }

    public float Volume
    {
        get;
        init => field = Math.Clamp(value, 0f, 1f);
    } = 1f;
}
