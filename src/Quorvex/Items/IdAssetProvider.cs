namespace Quorvex.Items;

/// <summary>
/// An ordered catalogue of assets found by position or by id. Ids compare ordinally; nothing makes
/// them unique, so the first entry in order wins.
/// </summary>
public abstract class IdAssetProvider<T>
    where T : class, IIdAsset
{
    // The order is the listing order of the panels and decides lookups by repeated ids.
    protected T[] assets;

    protected IdAssetProvider(IEnumerable<T> entries)
    {
        assets = entries.ToArray();
    }

    public int AssetsCount => assets.Length;

    public T this[int index] => assets[index];

    public T? FindAsset(string id)
    {
        foreach (var asset in assets)
        {
            if (string.Equals(asset.Id, id, StringComparison.Ordinal))
                return asset;
        }

        return null;
    }

    public bool TryFindAsset(string id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result)
    {
        result = FindAsset(id);
        return result is not null;
    }

    public bool ContainsAsset(string id) => FindAsset(id) is not null;

    /// <summary>True only for the very object, not for another asset with the same id.</summary>
    public bool ContainsAsset(T targetAsset)
    {
        foreach (var asset in assets)
        {
            if (ReferenceEquals(asset, targetAsset))
                return true;
        }

        return false;
    }

    public void ForEachAsset(Action<T> action)
    {
        foreach (var asset in assets)
            action(asset);
    }
}
