using Quorvex.Game.Interactables;

namespace Quorvex.Items;

/// <summary>
/// An unordered set of three different crystals that produces a component. Crystals compare by
/// identity; an invalid recipe (a crystal missing or repeated) equals nothing, not even itself.
/// </summary>
public readonly struct DrillComponentRecipe : IEquatable<DrillComponentRecipe>
{
    /// <summary>How many of each of the three crystals one production takes.</summary>
    public const int NumberOfCrystalsToProduce = 25;

    public DrillComponentRecipe(CrystalAsset? a, CrystalAsset? b, CrystalAsset? c)
    {
        A = a;
        B = b;
        C = c;
    }

    public CrystalAsset? A { get; init; }

    public CrystalAsset? B { get; init; }

    public CrystalAsset? C { get; init; }

    public static bool Validate(CrystalAsset? a, CrystalAsset? b, CrystalAsset? c) =>
        a is not null && b is not null && c is not null
        && !ReferenceEquals(a, b) && !ReferenceEquals(b, c) && !ReferenceEquals(c, a);

    public static bool operator ==(DrillComponentRecipe left, DrillComponentRecipe right) => left.Equals(right);

    public static bool operator !=(DrillComponentRecipe left, DrillComponentRecipe right) => !left.Equals(right);

    public bool Validate() => Validate(A, B, C);

    public bool Equals(DrillComponentRecipe other) => Equals(other.A, other.B, other.C);

    /// <summary>Both sides hold three different crystals, so "each of theirs is one of mine" is set equality.</summary>
    public bool Equals(CrystalAsset? a, CrystalAsset? b, CrystalAsset? c) =>
        Validate() && Validate(a, b, c) && IsIngredient(a) && IsIngredient(b) && IsIngredient(c);

    public override bool Equals(object? obj) => obj is DrillComponentRecipe other && Equals(other);

    // Order-independent, like the equality.
    public override int GetHashCode() => Hash(A) + Hash(B) + Hash(C);

    /// <summary>
    /// The count of each crystal a known recipe asks before it can be touched: one more than production
    /// takes, although the production panel's own picker accepts exactly 25.
    /// </summary>
    public const int LeastHeldForKnownRecipe = NumberOfCrystalsToProduce + 1;

    /// <summary>True when the player holds more than the production takes of each crystal (26 or more).</summary>
    public bool HasPlayerEnoughResourcesToProduce(Player player) =>
        Validate()
        && IsEnoughForKnownRecipe(player.Crystals[A!])
        && IsEnoughForKnownRecipe(player.Crystals[B!])
        && IsEnoughForKnownRecipe(player.Crystals[C!]);

    public static bool IsEnoughForKnownRecipe(int held) => held > NumberOfCrystalsToProduce;

    private static int Hash(CrystalAsset? crystal) =>
        crystal is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(crystal);

    private bool IsIngredient(CrystalAsset? potentialIngredient) =>
        ReferenceEquals(potentialIngredient, A) || ReferenceEquals(potentialIngredient, B) || ReferenceEquals(potentialIngredient, C);
}
