namespace Quorvex.Engine.Rendering;

/// <summary>A TTF font loaded by the backend at a base size.</summary>
public sealed class Font
{
    public Font(string path, int handle, int baseSize)
    {
        Path = path;
        Handle = handle;
        BaseSize = baseSize;
    }

    public string Path { get; }
    public int Handle { get; }
    public int BaseSize { get; }

    /// <summary>The codepoints in the font's atlas; null when the loader did not say (every letter is taken as there).</summary>
    public IReadOnlySet<int>? Letters { get; internal set; }

    /// <summary>Whether the atlas has the letter; one it lacks draws as "?".</summary>
    public bool Has(int codepoint) => Letters?.Contains(codepoint) ?? true;

    /// <summary>Extra spacing between letters, relative to the size.</summary>
    public const float SpacingRatio = 0.02f;
}
