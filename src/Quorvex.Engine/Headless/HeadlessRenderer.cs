using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Headless;

/// <summary>Draws nothing; knows texture sizes from PNG headers and can keep a copy of the last frame's commands.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> captured = new();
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
            throw new FileNotFoundException($"Image file not found: {path}", path);
        var (w, h) = PngHeader.ReadSize(path);
        return new Texture(path, 0, w, h);
    }

    public Font LoadFont(string path, byte[] data, int baseSize, int[] codepoints) => new(path, nextHandle++, baseSize);

    // Read once per font file for this renderer; another engine (another test) reads its own.
    private TrueTypeMetrics MetricsOf(string path)
    {
        if (!fontMetrics.TryGetValue(path, out var metrics))
            fontMetrics[path] = metrics = TrueTypeMetrics.Read(path);
        return metrics;
    }

    /// <summary>Measure with the font file's own advances (as the window does) instead of an average.</summary>
    public bool UseFontMetrics { get; set; }

    /// <summary>An average glyph advance, close enough for layout in tests, or the font's own advances.</summary>
    public Vec2 MeasureText(Font font, ReadOnlySpan<char> text, float size)
    {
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
        if (!Capture)
            return;
        captured.Clear();
        foreach (ref readonly var c in list.Commands)
            captured.Add(c);
    }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws no pixels; take screenshots in a window (under a virtual display: xvfb-run -a).");
}
