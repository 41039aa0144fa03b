using Quorvex.Engine.Storage;

namespace Quorvex.Core;

/// <summary>The names the game goes by on the player's machine; players and their scripts rely on them.</summary>
public static class QuorvexIdentity
{
    public const string Name = "Quorvex";

    public static DataFolderNames DataFolder { get; } = new(Name, "QUORVEX_DATA_DIR", "quorvex.lock");
}
