namespace Quorvex.Items;

/// <summary>An asset with a stable text id; the save file stores ids instead of references.</summary>
public interface IIdAsset
{
    string Id { get; }
}
