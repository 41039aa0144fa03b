using Quorvex.Engine;

namespace Quorvex.Game.Interactables;

/// <summary>A weighted draw that never returns the same element twice in a row.</summary>
public sealed class NoRepetitionsWhatSpawnProcessor : SimpleWhatSpawnProcessor
{
    public const int NotSetIndex = -1;
    public const string TooFewMessage = "NoRepetitionsWhatSpawnProcessor must have at least 2 elements to draw!";

    private int lastDrawIndex;

    public NoRepetitionsWhatSpawnProcessor(InteractableWeigthPair[] pairs, RandomSource random)
        : base(pairs, random)
    {
        // No parameter name, which .NET would append: the fixed text is the whole message.
        if (pairs.Length < 2)
            throw new ArgumentException(TooFewMessage);
        lastDrawIndex = NotSetIndex;
    }

    public override InteractableAsset Draw()
    {
        // The first draw has nothing to exclude and uses the full scale.
        if (lastDrawIndex == NotSetIndex)
        {
            lastDrawIndex = SimpleDraw();
            return interactables[lastDrawIndex];
        }

        // Skipping the previous element's band of the cumulative scale keeps the others in proportion.
        var w = CalculateWeigthOf(lastDrawIndex);
        var r = random.Range(0, totalBoundry - w);
        var previous = lastDrawIndex;
        for (var i = 0; i < pairsCount; i++)
        {
            // With boundaries 3, 4 and 10 and index 1 drawn last, w is 1. A roll of 3 fails at
            // index 0, becomes 4 here, fails at index 1 and lands on index 2.
            if (i == previous)
                r += w;
            if (r < weigthBoundries[i])
            {
                lastDrawIndex = i;
                break;
            }
        }

        return interactables[lastDrawIndex];
    }

    private int CalculateWeigthOf(int index) => index == 0 ? weigthBoundries[0] : weigthBoundries[index] - weigthBoundries[index - 1];
}
