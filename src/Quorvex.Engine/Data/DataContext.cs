using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Data;

/// <summary>What the value converter needs to resolve names in data: assets, resources, scene objects.</summary>
public sealed class DataContext
{
    public DataContext(TypeRegistry types, Resources? resources)
    {
        Types = types;
        Resources = resources;
    }

    public TypeRegistry Types { get; }
    public Resources? Resources { get; }

    /// <summary>Assets by name, filled by the asset database.</summary>
    public Dictionary<string, DataAsset> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>Resolves "@path" references to scene objects while a scene is built.</summary>
    public Func<string, GameObject?>? FindObject { get; set; }

    /// <summary>Resolvers for handle types that live outside the engine (e.g. animator controllers).</summary>
    public Dictionary<Type, Func<string, object>> Resolvers { get; } = new();

    /// <summary>Codepoints every font is loaded with: the texts' letters, which a font must have.</summary>
    public int[] FontCodepoints { get; set; } = FontGlyphs.Default;

    /// <summary>Letters a font is loaded with when it has them (a folder's name); the others are shown escaped.</summary>
    public int[] FontWantedCodepoints { get; set; } = [];

    /// <summary>Base size at which fonts are rasterised.</summary>
    public int FontBaseSize { get; set; } = 72;
}
