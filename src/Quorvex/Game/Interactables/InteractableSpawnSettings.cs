/*
 * Turns a designer's weighted list into a processor that draws from it, either plain or without
 * immediate repeats. Both factory methods pass on one cached array, and the caller supplies the
 * random source.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;

namespace Quorvex.Game.Interactables;

/// <summary>A designer list of assets with weights: what one controller may generate.</summary>
[CreateAsset("Quorvex/InteractableSpawnSettings", "InteractableSpawnSettings", "spawn")]
public sealed class InteractableSpawnSettings : DataAsset
{
    /// <summary>
    /// Filled from Interactables on first use and then handed to each processor created here, so a
    /// change to an element would reach them all.
    /// </summary>
    private InteractableWeigthPair[]? pairs;

    public IReadOnlyList<InteractableWeigthPair> Interactables { get; init; } = Array.Empty<InteractableWeigthPair>();

    public IWhatSpawnProcessor CreateSimpleWhatSpawnProcessor(RandomSource random) => new SimpleWhatSpawnProcessor(Pairs, random);

    public IWhatSpawnProcessor CreateNoRepetitionsWhatSpawnProcessor(RandomSource random) => new NoRepetitionsWhatSpawnProcessor(Pairs, random);

    private InteractableWeigthPair[] Pairs => pairs ??= [.. Interactables];

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        foreach (var p in Interactables)
        {
            if (p.Item is null)
                log.Error($"{Name}: a spawn entry has no interactable.");
        }
    }
}
