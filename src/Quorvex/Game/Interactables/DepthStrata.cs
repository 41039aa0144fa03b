using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;

namespace Quorvex.Game.Interactables;

/// <summary>
/// The ground as the drill goes down: from each stratum's depth on, the run is in that stratum's game mode
/// (its lists, path, ground and trail) until the next one's depth.
/// </summary>
[CreateAsset("Quorvex/DepthStrata", "Strata", "strata")]
public sealed class DepthStrata : DataAsset, ITranslationKeySource
{
    /// <summary>Shallowest first; the first starts at 0.</summary>
    public IReadOnlyList<Stratum> Strata { get; init; } = Array.Empty<Stratum>();

    public IEnumerable<string> TranslationKeys => Strata.Where(s => !string.IsNullOrWhiteSpace(s.NameKey)).Select(s => s.NameKey);

    /// <summary>The index of the deepest stratum that begins at or above the depth; 0 above the first.</summary>
    public int IndexAt(float depth)
    {
        var index = 0;
        for (var i = 1; i < Strata.Count; i++)
        {
            if (depth < Strata[i].Depth)
                break;
            index = i;
        }

        return index;
    }

    public override void OnValidate(EngineLog log)
    {
        if (Strata.Count == 0)
        {
            log.Error("strata: no stratum is listed (or the list could not be read); it needs at least the stratum at depth 0.");
            return;
        }

        if (Strata[0].Depth != 0f)
            log.Error($"strata[0].depth: the first stratum must begin at 0, not {Number(Strata[0].Depth)}.");
        for (var i = 0; i < Strata.Count; i++)
        {
            var s = Strata[i];
            var at = "strata[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (i > 0 && !(s.Depth > Strata[i - 1].Depth))
                log.Error($"{at}.depth: {Number(s.Depth)} is not deeper than the stratum before it ({Number(Strata[i - 1].Depth)}); list the strata shallowest first.");
            if (!float.IsFinite(s.Depth) || s.Depth < 0f)
                log.Error($"{at}.depth: {Number(s.Depth)} is not a depth (0 or more).");
            if (string.IsNullOrWhiteSpace(s.NameKey))
                log.Error($"{at}.nameKey: no name to show on entering the stratum.");
            if (s.GameMode is not { } mode)
            {
                log.Error($"{at}.gameMode: no game mode.");
                continue;
            }

            if (mode.Background is null)
                log.Error($"{at}.gameMode: {mode.Name} has no background (the stratum's ground).");
            if (mode.BoosterSettings is null || mode.CrystalSettings is null || mode.ObstacleSettings is null)
                log.Error($"{at}.gameMode: {mode.Name} lacks a booster, crystal or obstacle list.");
        }
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>One stratum: where it begins, the game mode it puts the run in, and the name it is announced by.</summary>
public sealed class Stratum
{
    /// <summary>Depth (metres) at which the stratum begins.</summary>
    public float Depth { get; init; }

    public GameMode? GameMode { get; init; }

    public string NameKey { get; init; } = "";
}
