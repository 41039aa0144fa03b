using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;

namespace Quorvex.Audio;

/// <summary>The sound effects in the order of <see cref="AudioClipName"/>.</summary>
public sealed class AudioClipNameMap : Component, IDesignerValidation
{
    public IReadOnlyList<NameMappedAudioClip> Clips { get; private set; } = [];

    public NameMappedAudioClip this[AudioClipName clipName] => Clips[(int)clipName];

    /// <summary>One entry per name, each with a clip; names the first missing one.</summary>
    public void Check()
    {
        var problem = Problem();
        if (problem is not null)
            throw new InvalidOperationException(problem);
    }

    // The designer check says what start-up would stop on, so a map that cannot start is never "valid".
    public void OnValidate(EngineLog log)
    {
        var problem = Problem();
        if (problem is not null)
            log.Error(problem);
    }

    private string? Problem()
    {
        var names = Enum.GetValues<AudioClipName>();
        if (Clips.Count != names.Length)
        {
            var missing = Clips.Count < names.Length ? names[Clips.Count].ToString() : "none";
            return $"The clip map holds {Clips.Count} sounds but {names.Length} are named; first missing: {missing}.";
        }

        for (var i = 0; i < Clips.Count; i++)
        {
            if (Clips[i]?.Clip is null)
                return $"The clip map has no clip for {names[i]}.";
        }

        return null;
    }
}
