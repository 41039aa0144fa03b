/*
 * Draws an asset by weight: the constructor turns the weights into running totals, and a weighted
 * draw takes the first element whose total exceeds a random number. Equalized draws ignore the
 * totals and pick by index alone.
 */
using Quorvex.Engine;

namespace Quorvex.Game.Interactables;

/// <summary>Weighted and equalized draws over a copied list of assets.</summary>
public class SimpleWhatSpawnProcessor : IWhatSpawnProcessor
{
    public const string OutOfBoundsMessage = "Draw out of bounds. ";

    protected readonly int pairsCount;
    protected readonly int totalBoundry;
    /// <summary>
    /// Entry i sums weights 0 to i: weights 2, 3, 5 give 2, 5, 10.
    /// </summary>
    protected readonly int[] weigthBoundries;
    protected readonly InteractableAsset[] interactables;
    protected readonly RandomSource random;

    public SimpleWhatSpawnProcessor(InteractableWeigthPair[] pairs, RandomSource random)
    {
        this.random = random;
        pairsCount = pairs.Length;
        weigthBoundries = new int[pairsCount];
        interactables = new InteractableAsset[pairsCount];
        var running = 0;
        for (var i = 0; i < pairsCount; i++)
        {
            interactables[i] = pairs[i].item;
            running += pairs[i].weigth;
            weigthBoundries[i] = running;
        }

        totalBoundry = running;
    }

    /// <summary>The list drawn from, each asset with its weight.</summary>
    public IEnumerable<(InteractableAsset Asset, int Weight)> Weights =>
        interactables.Select((asset, i) => (asset, weigthBoundries[i] - (i == 0 ? 0 : weigthBoundries[i - 1])));

    public virtual InteractableAsset EqualizedDraw() => interactables[random.Range(0, pairsCount)];

    public virtual InteractableAsset Draw() => interactables[SimpleDraw()];

    protected int SimpleDraw()
    {
        var r = random.Range(0, totalBoundry);
        for (var i = 0; i < pairsCount; i++)
        {
            // With totals 2, 5, 10, r = 4 gives index 1. A zero weight repeats the previous total,
            // so its element is passed over.
            if (r < weigthBoundries[i])
                return i;
        }

        // Reached when no total exceeds r, as when all weights are zero.
        throw new InvalidOperationException(OutOfBoundsMessage);
    }
}
