namespace Quorvex.Engine.Data;

/// <summary>
/// A read-only designer asset loaded from one JSON file under assets/data/&lt;kind&gt;/; its name is the
/// file name without ".json". Designer fields are get/init properties that the loader fills.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; init; } = "";

    /// <summary>Designer-time checks, run in --validate mode: log errors and warnings, change nothing.</summary>
    public virtual void OnValidate(EngineLog log)
    {
    }

    /// <summary>Called once after every asset of the catalogue is loaded and its references resolved.</summary>
    public virtual void OnLoaded(EngineLog log)
    {
    }

    public override string ToString() => Name;
}
