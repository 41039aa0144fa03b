using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;

namespace Quorvex.Items;

/// <summary>A kind of drill component: type, id, looks, recipe and the effects it may have.</summary>
[CreateAsset("Quorvex/DrillComponentAsset", "NewDrillComponent", "components")]
public sealed class DrillComponentAsset : DataAsset, IIdAsset
{
    public const int MinEffectiveness = 0;
    public const int MaxEffectiveness = 100;
    public const int FailedDrawEffectiveness = 50;
    public const string DrawFailedMessage = "Effectiveness drawing failed.";
    public const string LengthMismatchMessage = "Effectivnesses.Length must match effectFactories.Length!";

    // Cauchy weights of the candidates 0..100 around 35 with scale 35, and their sum in index order.
    private const int CandidateCount = 101;
    private const float DensityLocation = 35f;
    private const float DensityScale = 35f;
    private static readonly float[] Weights;
    private static readonly float WeightsTotal;

    static DrillComponentAsset()
    {
        Weights = new float[CandidateCount];
        WeightsTotal = 0f;
        for (var i = 0; i < CandidateCount; i++)
        {
            Weights[i] = CalculateProbabilityDensity(i, DensityLocation, DensityScale);
            WeightsTotal += Weights[i];
        }
    }

    public DrillComponentType ComponentType { get; init; }

    public string Id { get; init; } = "n/s";

    /// <summary>The frames the drill shows for this component while it is equipped.</summary>
    public IReadOnlyList<Sprite> VisualFrames { get; init; } = Array.Empty<Sprite>();

    public float VisualFramesPerSecond { get; init; } = 8f;

    public Sprite? Icon { get; init; }

    /// <summary>Key of the component's shown name: "cmp." and its asset name.</summary>
    public string NameKey => "cmp." + Name;

    public string TranslatedName => Localization.Translator.Translate(NameKey);

    /// <summary>A value type: readers get a copy.</summary>
    public DrillComponentRecipe Recipe { get; init; }

    public IReadOnlyList<DrillComponentEffectFactory> EffectFactories { get; init; } = Array.Empty<DrillComponentEffectFactory>();

    public int EffectFactoriesCount => EffectFactories.Count;

    /// <summary>Crystal dust paid for a reroll: the worth of the recipe's crystals.</summary>
    public int RerollCost => CalculateDustEquivalent();

    /// <summary>
    /// Dust gained by destroying a component: 30 % of its worth, rounded up. The product is a 32-bit
    /// float, which is why a worth of 50 gives 16.
    /// </summary>
    public int DestructionLoot
    {
        get
        {
            float product = CalculateDustEquivalent() * 0.3f;
            return (int)MathF.Ceiling(product);
        }
    }

    public DrillComponentEffectFactory GetFactory(int index) => EffectFactories[index];

    public DrillComponent CreateComponent(RandomSource random, EngineLog log) => new(this, DrawComponentEffectivnesses(random, log));

    /// <summary>Takes the array itself, as production and loading hand it over.</summary>
    public DrillComponent CreateComponent(int[] effectivnesses) => new(this, effectivnesses);

    public DrillComponent CreateComponent(int allEffectsEffectivness)
    {
        var values = new int[EffectFactoriesCount];
        Array.Fill(values, Math.Clamp(allEffectsEffectivness, MinEffectiveness, MaxEffectiveness));
        return new DrillComponent(this, values);
    }

    public int[] DrawComponentEffectivnesses(RandomSource random, EngineLog log)
    {
        var values = new int[EffectFactoriesCount];
        DrawComponentEffectivnessesNoAlloc(values, random, log);
        return values;
    }

    public void DrawComponentEffectivnessesNoAlloc(int[] effectivnesses, RandomSource random, EngineLog log)
    {
        if (effectivnesses.Length != EffectFactoriesCount)
            throw new ArgumentException(LengthMismatchMessage);
        for (var i = 0; i < effectivnesses.Length; i++)
            effectivnesses[i] = DrawEffectiveness(random, log);
    }

    public override void OnValidate(EngineLog log)
    {
        if (EffectFactories.Count == 0)
            log.Error($"Component ({Name}), has to no possible effects.");
        for (var i = 0; i < EffectFactories.Count; i++)
        {
            if (EffectFactories[i]?.Target is null)
                log.Error($"Component ({Name}), effect {i} has no target parameter.");
        }

        if (!Recipe.Validate())
            log.Error($"Component ({Name}) needs three different crystals in its recipe.");

        // The drill logs the same when such a component is equipped, and shows nothing for it.
        if (VisualFrames.Count == 0)
            log.Error($"Component ({Name}) has no visual frames in visualFrames, so the drill cannot show it.");
    }

    internal static int DrawEffectiveness(RandomSource random, EngineLog log) =>
        PickEffectiveness(random.Range(0f, WeightsTotal), log);

    /// <summary>Walks the weights with a value drawn in [0, total]; at the very top rounding leaves nothing to pick.</summary>
    internal static int PickEffectiveness(float r, EngineLog log)
    {
        for (var i = 0; i < CandidateCount; i++)
        {
            if (r < Weights[i])
                return RoundTo10(i);
            r -= Weights[i];
        }

        log.Error(DrawFailedMessage);
        return FailedDrawEffectiveness;
    }

    internal static float DrawRangeTop => WeightsTotal;

    internal static int RoundTo10(int value)
    {
        var q = value / 10;
        var m = value - (10 * q);
        return m <= 4 ? 10 * q : (10 * q) + 10;
    }

    internal static float CalculateProbabilityDensity(float x, float x0, float gamma)
    {
        const float pi = 3.1415927f;
        var d = x - x0;

        // The shape first, then the scale: this rounding makes a draw at the very top run off the end.
        return gamma * gamma / ((gamma * gamma) + (d * d)) * (1f / (gamma * pi));
    }

    private int CalculateDustEquivalent() =>
        (Recipe.A?.DustEquivalent ?? 0) + (Recipe.B?.DustEquivalent ?? 0) + (Recipe.C?.DustEquivalent ?? 0);
}
