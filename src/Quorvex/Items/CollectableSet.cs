using System.Collections;
using Quorvex.Engine;
using Quorvex.Game.Interactables;

namespace Quorvex.Items;

/// <summary>
/// Counts of collectables by asset identity. Entries are never removed (a count may reach 0), and
/// enumeration keeps the order in which each asset was first added, which the save file keeps too.
/// </summary>
public sealed class CollectableSet<T> : IEnumerable<KeyValuePair<T, int>>
    where T : CollectableAsset
{
    public const string AddNegativeMessage = "The attempt to add number < 0 of collectables.";
    public const string SubNegativeMessage = "The attempt to subtract number < 0 of collectables.";
    public const string SubTooManyMessage = "The attempt to subtract greater number of collectables than player has. ";

    private readonly List<T> order = [];
    private readonly Dictionary<T, int> counts = new(ReferenceEqualityComparer.Instance);

    public int Count => order.Count;

    /// <summary>0 for an asset without an entry.</summary>
    public int this[T asset] => counts.GetValueOrDefault(asset);

    public void Add(T asset, int number)
    {
        if (number == 0)
            return;
        if (number < 0)
            throw new ArgumentOutOfRangeException(null, AddNegativeMessage);
        if (counts.TryGetValue(asset, out var count))
        {
            // A count at the top stays there: losing an addition beats failing a run's end.
            counts[asset] = count > int.MaxValue - number ? int.MaxValue : count + number;
        }
        else
        {
            counts.Add(asset, number);
            order.Add(asset);
        }
    }

    public void Sub(T asset, int number)
    {
        if (number == 0)
            return;
        if (number < 0)
            throw new ArgumentOutOfRangeException(null, SubNegativeMessage);
        var count = this[asset];
        if (count < number)
            throw new InvalidOperationException(SubTooManyMessage + count + "-" + number);
        counts[asset] = count - number;
    }

    public void ToArrays(out string[] ids, out int[] values)
    {
        ids = new string[order.Count];
        values = new int[order.Count];
        for (var k = 0; k < order.Count; k++)
        {
            ids[k] = order[k].Id;
            values[k] = counts[order[k]];
        }
    }

    /// <summary>Fills an empty set from stored arrays; an unknown or repeated id is damaged data.</summary>
    public void FromArrays(string[] ids, int[] values, IdAssetProvider<T> provider)
    {
        if (ids.Length != values.Length)
            throw new InvalidDataException($"{ids.Length} ids but {values.Length} counts.");
        for (var k = 0; k < ids.Length; k++)
        {
            var asset = provider.FindAsset(ids[k]) ?? throw new InvalidDataException($"Unknown id {MessageValue.Quote(ids[k])}.");
            if (values[k] < 0)
                throw new InvalidDataException($"Negative count {values[k]} of {MessageValue.Quote(ids[k])}.");
            if (!counts.TryAdd(asset, values[k]))
                throw new InvalidDataException($"Repeated id {MessageValue.Quote(ids[k])}.");
            order.Add(asset);
        }
    }

    public IEnumerator<KeyValuePair<T, int>> GetEnumerator()
    {
        foreach (var asset in order)
            yield return new KeyValuePair<T, int>(asset, counts[asset]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
