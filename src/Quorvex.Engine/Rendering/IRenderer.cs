namespace Quorvex.Engine.Rendering;

/// <summary>The backend's drawing side: resources, text metrics and presenting a frame's draw list.</summary>
public interface IRenderer
{
    /// <summary>Loads a PNG; throws <see cref="FileNotFoundException"/> naming the file when it is missing.</summary>
    Texture LoadTexture(string path);

    /// <summary>
    /// Registers a PNG whose bytes were read and passed <see cref="PngFile.Inspect"/>, without opening the file
    /// again, and with <paramref name="fetch"/> starts loading it (<see cref="Prefetch"/>). A backend that decodes
    /// the pixels from those bytes now gives in <paramref name="dataCheck"/> the check its decoder makes of the
    /// image data (faulted with the <see cref="Storage.AssetFileException"/>); null leaves that check to the caller.
    /// </summary>
    Texture LoadTexture(string path, PngFile.Layout image, bool fetch, out Task? dataCheck)
    {
        var texture = LoadTexture(path);
        if (fetch)
            Prefetch(texture);
        dataCheck = null;
        return texture;
    }

    /// <summary>Loads a TrueType font from bytes that have passed <see cref="TrueTypeFile.Check"/> for these codepoints.</summary>
    Font LoadFont(string path, byte[] data, int baseSize, int[] codepoints);

    /// <summary>Reads and checks the file, then loads it; throws <see cref="FileNotFoundException"/> or <see cref="Storage.AssetFileException"/> naming it.</summary>
    Font LoadFont(string path, int baseSize, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file not found: {MessageValue.FilePath(path)}", path);
        var data = File.ReadAllBytes(path);
        TrueTypeFile.Check(data, path, codepoints);
        return LoadFont(path, data, baseSize, codepoints);
    }

    /// <summary>Size of one line of text in canvas pixels.</summary>
    Vec2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Draws the list (canvas coordinates) letterboxed into the window.</summary>
    void Present(DrawList list);

    /// <summary>Writes the last presented frame as PNG; throws <see cref="NotSupportedException"/> when it cannot.</summary>
    void SaveScreenshot(string path);

    /// <summary>Starts loading the texture's pixels in the background, ahead of its first draw.</summary>
    void Prefetch(Texture texture)
    {
    }

    /// <summary>As <see cref="Prefetch(Texture)"/>, decoding from the file's bytes read already (checked) instead of the file.</summary>
    void Prefetch(Texture texture, PngFile.Layout bytes) => Prefetch(texture);

    /// <summary>Puts the pixels on the GPU now, waiting for a decode in progress (a draw would do the same).</summary>
    void LoadNow(Texture texture)
    {
    }

    /// <summary>Whether the pixels are on the GPU (drawing it costs no load).</summary>
    bool IsLoaded(Texture texture) => true;

    /// <summary>Whether the pixels are on their way (decoding or waiting for upload).</summary>
    bool IsLoading(Texture texture) => false;

    /// <summary>Frees the GPU memory and any decoded copy; a later draw or <see cref="Prefetch"/> loads it again.</summary>
    void Release(Texture texture)
    {
    }

    /// <summary>Bytes of texture memory in use by kind of image (mip chains included); none without a GPU.</summary>
    IReadOnlyDictionary<string, long> TextureBytes() => new Dictionary<string, long>();
}
