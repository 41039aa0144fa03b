using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;

namespace Quorvex.Game;

/// <summary>One of the drill's twelve parameters: its default, its clamp range and whether more is better.</summary>
[CreateAsset("Quorvex/DrillParameterAsset", "NewDrillParameter", "parameters")]
public class DrillParameterAsset : DataAsset
{
    public const string NameKeyPrefix = "param.";

    public string NameTranslationKey { get; init; } = "n/s";

    public bool IsPositive { get; init; } = true;

    public float DefaultValue { get; init; } = 1f;

    public float MinValue { get; init; } = 1f;

    public float MaxValue { get; init; } = 1f;

    /// <summary>The translation key of the display name.</summary>
    public string NameKey => field ??= NameKeyPrefix + NameTranslationKey;

    public string TranslatedName => Translator.Translate(NameKey);

    public float ClampValue(float value)
    {
        if (value < MinValue)
            return MinValue;
        if (value > MaxValue)
            return MaxValue;
        return value;
    }

    public override void OnValidate(EngineLog log)
    {
        // Effects are fractions of the default, so a default of 0 makes every effect a no-op.
        if (DefaultValue == 0f)
            log.Error("Default value cannot be equal 0!");
        if (MinValue == MaxValue)
            log.Warning("Min value should not be equal max value.");
    }
}
