/*
 * Turns the drill's parameter assets into live values that permanent and temporary effects can
 * move. Prepare must run first, since a read or an effect before it finds no entry;
 * ResetParameters then puts a new run on the defaults. Effects of both kinds take one path: the
 * target asset is looked up and a fraction of its default is added to that entry's raw value,
 * which is then clamped for readers. UpdateTemporaryEffects counts the timed effects down and
 * undoes an expired one by applying the opposite fraction.
 */
using Quorvex.Core;
using Quorvex.Engine.Scene;

namespace Quorvex.Game;

/// <summary>
/// The drill's twelve live parameters: an unclamped current value and the clamped value readers see, with
/// permanent effects from the components and temporary ones from boosters.
/// </summary>
public sealed class DrillParametersInfo : Component
{
    /// <summary>
    /// Valid indexes for ParameterType and GetParameter run from 0 to one below this, matching the
    /// entries that Prepare creates.
    /// </summary>
    public const int ParameterTypesCount = 12;

    private Parameter[] parameters = [];
    private List<TemporaryEffect> temporaryEffects = new();
    /// <summary>
    /// Expired effects found by one update; a field so that the list is reused, and emptied at the
    /// end of the update.
    /// </summary>
    private List<TemporaryEffect> temporaryEffectsToRemove = new();

    public DrillParameterAsset MaxHealthAsset { get; private set; } = null!;
    public DrillParameterAsset DodgeChanceAsset { get; private set; } = null!;
    public DrillParameterAsset SpeedAsset { get; private set; } = null!;
    public DrillParameterAsset AngularSpeedAsset { get; private set; } = null!;
    public DrillParameterAsset MaxAngleAsset { get; private set; } = null!;
    public DrillParameterAsset CrystalFrequencyAsset { get; private set; } = null!;
    public DrillParameterAsset RareCrystalChanceAsset { get; private set; } = null!;
    public DrillParameterAsset BoosterChanceAsset { get; private set; } = null!;
    public DrillParameterAsset QuestRewardAsset { get; private set; } = null!;
    public DrillParameterAsset PositiveEffectDurationAsset { get; private set; } = null!;
    public DrillParameterAsset NegativeEffectDurationAsset { get; private set; } = null!;
    public DrillParameterAsset DropAsset { get; private set; } = null!;

    /// <summary>The temporary effects in force, oldest first.</summary>
    public IReadOnlyList<TemporaryEffect> TemporaryEffects => temporaryEffects;

    /// <summary>
    /// Each index here is a position in the array that Prepare builds, so an entry moved there must
    /// be moved here too.
    /// </summary>
    public float MaxHealth => parameters[0].EffectiveValue;
    public float DodgeChance => parameters[1].EffectiveValue;
    public float Speed => parameters[2].EffectiveValue;
    public float AngularSpeed => parameters[3].EffectiveValue;
    public float MaxAngle => parameters[4].EffectiveValue;
    public float CrystalFrequency => parameters[5].EffectiveValue;
    public float RareCrystalChance => parameters[6].EffectiveValue;
    public float BoosterChance => parameters[7].EffectiveValue;
    public float QuestReward => parameters[8].EffectiveValue;
    public float PositiveEffectDuration => parameters[9].EffectiveValue;
    public float NegativeEffectDuration => parameters[10].EffectiveValue;
    public float Drop => parameters[11].EffectiveValue;

    /// <summary>Temporary effects in force, in the order they were added.</summary>
    public int TemporaryEffectsCount => temporaryEffects.Count;

    public DrillParameterAsset ParameterType(int index) => parameters[index].Asset;

    public Parameter GetParameter(int index) => parameters[index];

    public void Prepare(MainController controller)
    {
        // Each Parameter starts at its asset's default, so the assets have to be set before this
        // runs: a null one throws in the constructor.
        parameters =
        [
            new Parameter(MaxHealthAsset), new Parameter(DodgeChanceAsset), new Parameter(SpeedAsset),
            new Parameter(AngularSpeedAsset), new Parameter(MaxAngleAsset), new Parameter(CrystalFrequencyAsset),
            new Parameter(RareCrystalChanceAsset), new Parameter(BoosterChanceAsset), new Parameter(QuestRewardAsset),
            new Parameter(PositiveEffectDurationAsset), new Parameter(NegativeEffectDurationAsset), new Parameter(DropAsset),
        ];
    }

    /// <summary>Pending temporary effects are dropped without being undone: every parameter goes back to its default.</summary>
    public void ResetParameters()
    {
        // New lists replace the old ones, so a TemporaryEffects reference taken earlier no longer
        // follows the live effects.
        temporaryEffects = new List<TemporaryEffect>();
        temporaryEffectsToRemove = new List<TemporaryEffect>();
        foreach (var p in parameters)
            p.ResetToDefaultValue();
    }

    public void AddPermanentEffect(DrillParameterEffect effect) => FindDrillParameter(effect.Target).ApplyFraction(effect.Fraction);

    public void AddTemporaryEffect(DrillParameterEffect effect, float duration)
    {
        // Applied before it is listed, so an unknown target throws and leaves no entry to undo.
        // The same effect added twice stacks, and each entry runs out on its own time.
        FindDrillParameter(effect.Target).ApplyFraction(effect.Fraction);
        temporaryEffects.Add(new TemporaryEffect(effect, duration));
    }

    /// <summary>
    /// GameState.Update calls this only in frames that are not paused, so the time left stands
    /// still during a pause.
    /// </summary>
    public void UpdateTemporaryEffects(float timeDelta)
    {
        for (var i = 0; i < temporaryEffects.Count; i++)
        {
            var t = temporaryEffects[i];
            t.timeLeft -= timeDelta;
            // Only marked here: removing it at once would shift the next effect into this index
            // and the loop would skip it.
            if (t.timeLeft <= 0f)
                temporaryEffectsToRemove.Add(t);
        }

        for (var i = 0; i < temporaryEffectsToRemove.Count; i++)
        {
            var t = temporaryEffectsToRemove[i];
            FindDrillParameter(t.effect.Target).ApplyFraction(-t.effect.Fraction);
            temporaryEffects.Remove(t);
        }

        temporaryEffectsToRemove.Clear();
    }

    /// <summary>
    /// Matches by reference, so an effect must target the very asset object this component holds;
    /// an equal copy or null ends in the exception.
    /// </summary>
    private Parameter FindDrillParameter(DrillParameterAsset asset)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            if (ReferenceEquals(parameters[i].Asset, asset))
                return parameters[i];
        }

        throw new InvalidOperationException("DrillParameter of asset " + asset?.Name + " does not exist.");
    }

    /// <summary>One parameter: the unclamped sum of its effects and the clamped value readers see.</summary>
    public sealed class Parameter
    {
        /// <summary>
        /// Kept unclamped so that undoing an effect gives the right value. With a default of 1 and
        /// a maximum of 1.5, two effects of +0.4 make 1.8 and readers see 1.5; when one ends, 1.4
        /// is left. Subtracting from the clamped value would give 1.1.
        /// </summary>
        private float currentValue;

        public Parameter(DrillParameterAsset asset)
        {
            Asset = asset;
            ResetToDefaultValue();
        }

        public DrillParameterAsset Asset { get; }

        public float CurrentValue => currentValue;

        public float EffectiveValue { get; private set; }

        public void ResetToDefaultValue()
        {
            currentValue = Asset.DefaultValue;
            UpdateEffectiveValue();
        }

        public void ApplyFraction(float fraction)
        {
            // The fraction is of the default, not of the current value, so effects add up and do
            // not compound: with a default of 10, +0.2 and +0.1 give 13, not 13.2.
            currentValue += Asset.DefaultValue * fraction;
            UpdateEffectiveValue();
        }

        private void UpdateEffectiveValue() => EffectiveValue = Asset.ClampValue(currentValue);
    }

    /// <summary>An effect in force and the seconds it has left.</summary>
    public sealed class TemporaryEffect
    {
        public readonly DrillParameterEffect effect;
        public float timeLeft;

        public TemporaryEffect(DrillParameterEffect effect, float timeLeft)
        {
            this.effect = effect;
            this.timeLeft = timeLeft;
        }
    }
}
