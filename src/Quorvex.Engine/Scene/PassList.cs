namespace Quorvex.Engine.Scene;

/// <summary>
/// The members a per-frame pass walks (components to update, animators to advance). Members may be added
/// and removed from inside the pass without shifting the walk: a removal leaves a hole that the pass
/// skips and that closes when the pass ends. In a sorted list an addition waits for the pass's end; in
/// an unsorted one it joins at the end of the walk at once, and a member removed and added back within
/// one pass takes its old slot again, so it is never walked twice.
/// </summary>
internal sealed class PassList<T>
    where T : class
{
    private readonly List<T?> items = new();
    private readonly List<T> pending = new();
    private readonly List<(T Item, int Index)> removedInPass = new();
    private readonly Comparison<T>? order;
    private bool passing;
    private bool hasHoles;

    /// <param name="order">Keeps members sorted when given; otherwise they are walked in the order added.</param>
    public PassList(Comparison<T>? order = null)
    {
        this.order = order;
    }

    public int Count => items.Count;

    /// <summary>The member at a slot; null for one removed during the current pass.</summary>
    public T? this[int index] => items[index];

    public bool Contains(T item) => items.Contains(item) || pending.Contains(item);

    public void Add(T item)
    {
        if (!passing)
        {
            Insert(item);
        }
        else if (order is not null)
        {
            pending.Add(item);
        }
        else
        {
            for (var r = 0; r < removedInPass.Count; r++)
            {
                if (ReferenceEquals(removedInPass[r].Item, item))
                {
                    items[removedInPass[r].Index] = item;
                    removedInPass.RemoveAt(r);
                    return;
                }
            }

            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var p = pending.IndexOf(item);
        if (p >= 0)
        {
            pending.RemoveAt(p);
            return;
        }

        var i = items.IndexOf(item);
        if (i < 0)
            return;
        if (passing)
        {
            items[i] = null;
            hasHoles = true;
            if (order is null)
                removedInPass.Add((item, i));
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    public void BeginPass() => passing = true;

    public void EndPass()
    {
        passing = false;
        removedInPass.Clear();
        if (hasHoles)
        {
            items.RemoveAll(static x => x is null);
            hasHoles = false;
        }

        for (var i = 0; i < pending.Count; i++)
            Insert(pending[i]);
        pending.Clear();
    }

    private void Insert(T item)
    {
        var index = items.Count;
        if (order is not null)
        {
            while (index > 0 && items[index - 1] is { } before && order(before, item) > 0)
                index--;
        }

        items.Insert(index, item);
    }
}
