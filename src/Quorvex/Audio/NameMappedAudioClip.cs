/*
 * Pairs a clip with a volume and reports a missing or streamed clip as an error in the log,
 * without throwing.
 */
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Data;

namespace Quorvex.Audio;

/// <summary>One sound effect and the volume scale it plays with.</summary>
[CreateAsset("Quorvex/Audio/NameMappedAudioClip", "NameMappedAudioClip", "sounds")]
public sealed class NameMappedAudioClip : DataAsset
{
    public AudioClip? Clip { get; init; }

    /// <summary>
    /// Clamped to 0 through 2 when set, so 3 is stored as 2; left unset, it is 1.
    /// </summary>
    public float Volume
    {
        get;
        init => field = Math.Clamp(value, 0f, 2f);
    } = 1f;

    public override void OnValidate(EngineLog log)
    {
        if (Clip is null)
            log.Error($"Sound {Name} has no clip.");
        else if (Clip.Streamed)
            log.Error($"Sound {Name} is streamed, but a sound effect plays overlapping copies from memory; remove \"stream\".");
    }
}
