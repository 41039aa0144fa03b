using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Localization;

namespace Quorvex.Items;

/// <summary>An owned component: its kind plus one effectiveness (0..100) per effect factory.</summary>
public sealed class DrillComponent
{
    public const string TierCommon = "tier.Common";
    public const string TierRare = "tier.Rare";
    public const string TierUnique = "tier.Unique";
    public const string TierEpic = "tier.Epic";
    public const string TierPerfect = "tier.Perfect";

    private readonly int[] effectEffectivnesses;

    public DrillComponent(DrillComponentAsset asset, int[] effectEffectivnesses)
    {
        Asset = asset;
        this.effectEffectivnesses = effectEffectivnesses;
    }

    public DrillComponentAsset Asset { get; }

    /// <summary>The component's own values; rerolling changes them in place.</summary>
    public IReadOnlyList<int> EffectEffectivnesses => effectEffectivnesses;

    public int MaxPossibleEffectsCount => effectEffectivnesses.Length;

    /// <summary>An effectiveness below 1 means the effect is absent.</summary>
    public bool GetEffect(int factoryIndex, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DrillParameterEffect? result)
    {
        var effectiveness = effectEffectivnesses[factoryIndex];
        if (effectiveness < 1)
        {
            result = null;
            return false;
        }

        result = Asset.GetFactory(factoryIndex).CreateEffect(effectiveness);
        return true;
    }

    /// <summary>Hands every present effect, in factory order, to the run's parameter set.</summary>
    public void ApplyEffects(Action<DrillParameterEffect> addPermanentEffect)
    {
        for (var i = 0; i < effectEffectivnesses.Length; i++)
        {
            if (GetEffect(i, out var effect))
                addPermanentEffect(effect);
        }
    }

    /// <summary>A copy, so that the save and the inspector never share the component's own array.</summary>
    public int[] DuplicateEffectEffectivnesses() => (int[])effectEffectivnesses.Clone();

    public void RerollEffectEffectivnesses(RandomSource random, EngineLog log) =>
        Asset.DrawComponentEffectivnessesNoAlloc(effectEffectivnesses, random, log);

    /// <summary>The translated tier name.</summary>
    public string EvaluateTier() => Translator.Translate(EvaluateTierKey());

    /// <summary>The translation key of the tier name, from the mean effectiveness in 32-bit float.</summary>
    public string EvaluateTierKey()
    {
        if (effectEffectivnesses.Length == 0)
            return TierCommon;
        var sum = 0;
        foreach (var value in effectEffectivnesses)
            sum += value;

        // The order of these float operations is part of the rule: [60, 60, 60] must stay below 0.6.
        var a = sum / 100f / effectEffectivnesses.Length;
        if (a >= 0.99f)
            return TierPerfect;
        if (a >= 0.9f)
            return TierEpic;
        if (a >= 0.6f)
            return TierUnique;
        if (a >= 0.35f)
            return TierRare;
        return TierCommon;
    }
}
