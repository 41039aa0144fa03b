using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Headless;

/// <summary>
/// Draws nothing; knows texture sizes from PNG headers and can keep a copy of the last frame's commands. It keeps
/// the window's account of which textures are loaded (a load is instant here), so residency can be tested.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> captured = new();
    private readonly List<bool> loaded = new();
    private readonly Dictionary<string, TrueTypeMetrics> fontMetrics = new(StringComparer.Ordinal);
    private int nextHandle = 1;

    /// <summary>Keep the last presented frame's commands for inspection.</summary>
    public bool Capture { get; set; }

    public IReadOnlyList<DrawCommand> LastFrame => captured;

    public int LastCommandCount { get; private set; }

    public long FramesPresented { get; private set; }

    /// <summary>The canvas of the frame last presented.</summary>
    public CanvasSize LastCanvas { get; private set; } = CanvasSize.Default;

    public Texture LoadTexture(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Image file not found: {MessageValue.FilePath(path)}", path);
        var (w, h) = PngHeader.ReadSize(path);
        loaded.Add(false);
        return new Texture(path, loaded.Count, w, h);
    }

    /// <summary>The size from the inspected header, without opening the file again; the caller checks the data.</summary>
    public Texture LoadTexture(string path, PngFile.Layout image, bool fetch, out Task? dataCheck)
    {
        loaded.Add(false);
        var texture = new Texture(path, loaded.Count, image.Width, image.Height);
        if (fetch)
            Load(texture);
        dataCheck = null;
        return texture;
    }

    /// <summary>Textures loaded now.</summary>
    public int LoadedTextures { get; private set; }

    /// <summary>Loads so far, each reload counted again.</summary>
    public int TextureLoads { get; private set; }

    /// <summary>Releases so far.</summary>
    public int TextureReleases { get; private set; }

    /// <summary>Loads that a draw had to make (the texture was not fetched ahead).</summary>
    public int LoadsOnDraw { get; private set; }

    public void Prefetch(Texture texture) => Load(texture);

    public void LoadNow(Texture texture) => Load(texture);

    public bool IsLoaded(Texture texture) => Index(texture) is var i && i >= 0 && loaded[i];

    public bool IsLoading(Texture texture) => false;

    public void Release(Texture texture)
    {
        var i = Index(texture);
        if (i < 0 || !loaded[i])
            return;
        loaded[i] = false;
        LoadedTextures--;
        TextureReleases++;
    }

    private bool Load(Texture texture)
    {
        var i = Index(texture);
        if (i < 0 || loaded[i])
            return false;
        loaded[i] = true;
        LoadedTextures++;
        TextureLoads++;
        return true;
    }

    private int Index(Texture texture) => texture.Id > 0 && texture.Id <= loaded.Count ? texture.Id - 1 : -1;

    public Font LoadFont(string path, byte[] data, int baseSize, int[] codepoints) => new(path, nextHandle++, baseSize);

    // Read once per font file for this renderer; another engine (another test) reads its own.
    private TrueTypeMetrics MetricsOf(string path)
    {
        if (!fontMetrics.TryGetValue(path, out var metrics))
            fontMetrics[path] = metrics = TrueTypeMetrics.Read(path);
        return metrics;
    }

    /// <summary>Texts measured so far, for tests that bound the work of fitting a text.</summary>
    public long TextMeasures { get; private set; }

    /// <summary>Measure with the font file's own advances (as the window does) instead of an average.</summary>
    public bool UseFontMetrics { get; set; }

    /// <summary>An average glyph advance, close enough for layout in tests, or the font's own advances.</summary>
    public Vec2 MeasureText(Font font, ReadOnlySpan<char> text, float size)
    {
        TextMeasures++;
        if (UseFontMetrics && File.Exists(font.Path))
            return new Vec2(MetricsOf(font.Path).Measure(text, size, size * Font.SpacingRatio), size);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
            width += GlyphAdvance(text[i]) * size;
        if (text.Length > 1)
            width += (text.Length - 1) * size * Font.SpacingRatio;
        return new Vec2(width, size);
    }

    private static float GlyphAdvance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.62f,
        _ => 0.58f,
    };

    public void Present(DrawList list)
    {
        FramesPresented++;
        LastCommandCount = list.Count;
        LastCanvas = list.Canvas;
        foreach (ref readonly var c in list.Commands)
        {
            // A load here is what the window would have to wait for inside the frame.
            if (c.Texture is { } t && Load(t))
                LoadsOnDraw++;
        }

        if (!Capture)
            return;
        captured.Clear();
        foreach (ref readonly var c in list.Commands)
            captured.Add(c);
    }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws no pixels; take screenshots in a window (under a virtual display: xvfb-run -a).");
}
