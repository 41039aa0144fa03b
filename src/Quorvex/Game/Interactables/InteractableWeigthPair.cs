/*
 * Pairs an asset with an integer weight and draws from an array of such pairs by walking the
 * cumulative weights.
 */
using Quorvex.Engine;

namespace Quorvex.Game.Interactables;

/// <summary>An asset and its relative weight in a spawn list.</summary>
public struct InteractableWeigthPair
{
    public InteractableAsset item;
    public int weigth;

    public InteractableWeigthPair(InteractableAsset item, int weigth)
    {
        this.item = item;
        this.weigth = weigth;
    }

    public InteractableAsset Item
    {
        readonly get => item;
        init => item = value;
    }

    public int Weigth
    {
        readonly get => weigth;
        init => weigth = value;
    }

    public static int CalculateTotalWeigth(InteractableWeigthPair[] weigthPairs)
    {
        var total = 0;
        for (var i = 0; i < weigthPairs.Length; i++)
            total += weigthPairs[i].weigth;
        return total;
    }

    public static InteractableAsset? DrawItem(InteractableWeigthPair[] weigthPairs, RandomSource random) =>
        DrawItem(weigthPairs, CalculateTotalWeigth(weigthPairs), random);

    /// <summary>
    /// The total must be the sum of this same array's weights: a smaller one puts the last items
    /// out of reach, a larger one lets the draw end in null.
    /// </summary>
    public static InteractableAsset? DrawItem(InteractableWeigthPair[] weigthPairs, int totalWeigth, RandomSource random)
    {
        var r = random.Range(0, totalWeigth);
        var boundary = 0;
        for (var i = 0; i < weigthPairs.Length; i++)
        {
            // With weights 3, 1 and 6 the boundaries are 3, 4 and 10, so r = 3 fails the first
            // test and picks the second item. A weight of 0 does not move the boundary, so that
            // item adds no chance of its own.
            boundary += weigthPairs[i].weigth;
            if (r < boundary)
                return weigthPairs[i].item;
        }

        return null;
    }
}
