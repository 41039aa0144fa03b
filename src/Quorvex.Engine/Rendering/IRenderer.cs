namespace Quorvex.Engine.Rendering;

/// <summary>The backend's drawing side: resources, text metrics and presenting a frame's draw list.</summary>
public interface IRenderer
{
    /// <summary>Loads a PNG; throws <see cref="FileNotFoundException"/> naming the file when it is missing.</summary>
    Texture LoadTexture(string path);

    /// <summary>Loads a TrueType font from bytes that have passed <see cref="TrueTypeFile.Check"/> for these codepoints.</summary>
    Font LoadFont(string path, byte[] data, int baseSize, int[] codepoints);

    /// <summary>Reads and checks the file, then loads it; throws <see cref="FileNotFoundException"/> or <see cref="Storage.AssetFileException"/> naming it.</summary>
    Font LoadFont(string path, int baseSize, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file not found: {path}", path);
        var data = File.ReadAllBytes(path);
        TrueTypeFile.Check(data, path, codepoints);
        return LoadFont(path, data, baseSize, codepoints);
    }

    /// <summary>Size of one line of text in canvas pixels.</summary>
    Vec2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Draws the list into the fixed canvas and shows it letterboxed in the window.</summary>
    void Present(DrawList list);

    /// <summary>Writes the last presented frame as PNG; throws <see cref="NotSupportedException"/> when it cannot.</summary>
    void SaveScreenshot(string path);
}
