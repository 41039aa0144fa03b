using System.Numerics;
using System.Text;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineFont = Quorvex.Engine.Rendering.Font;
using EngineTexture = Quorvex.Engine.Rendering.Texture;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Draws the frame's list into a fixed 1080×1920 render texture and shows it letterboxed in the window.
/// Textures are clamped and mipmapped; tiled draws switch their texture to Repeat only while they draw.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The letters every font gets besides the ones a caller asks for.</summary>
    public const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    private readonly List<Texture2D> textures = new();
    private readonly List<bool> textureRepeats = new();
    private readonly List<string?> pendingUploads = new();
    private readonly List<RlFont> fonts = new();
    private readonly Stack<RlRectangle> scissors = new();
    private byte[] utf8 = new byte[256];
    private const int MipmapLimit = 512;

    private RenderTexture2D canvas;
    private EngineLog? log;
    private bool ready;

    public int CanvasWidth { get; } = (int)Engine.CanvasWidth;
    public int CanvasHeight { get; } = (int)Engine.CanvasHeight;

    /// <summary>Needs the window's GL context: called by the platform right after the window opens.</summary>
    internal void Initialize(EngineLog engineLog)
    {
        log = engineLog;
        canvas = LoadRenderTexture(CanvasWidth, CanvasHeight);
        SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        SetTextureWrap(canvas.Texture, TextureWrap.Clamp);
        ready = true;
    }

    /// <summary>
    /// Checks the image and reads its size now; the pixels reach the GPU the first time it is drawn, so that
    /// start-up does not wait for every image of the game and memory holds only what was shown.
    /// </summary>
    public EngineTexture LoadTexture(string path)
    {
        RequireWindow();
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
            throw new FileNotFoundException($"Image file not found: {full}", full);
        var (width, height) = PngHeader.ReadSize(full);
        textures.Add(default);
        textureRepeats.Add(false);
        pendingUploads.Add(full);
        return new EngineTexture(full, textures.Count, width, height);
    }

    /// <summary>Called after each image upload (the platform keeps music streams fed through it).</summary>
    internal Action? BetweenUploads { get; set; }

    private bool EnsureUploaded(int index)
    {
        if (pendingUploads[index] is not { } full)
            return textures[index].Id != 0;
        pendingUploads[index] = null;
        BetweenUploads?.Invoke();
        var texture = Raylib_cs.Raylib.LoadTexture(full);
        if (!IsTextureValid(texture))
        {
            log?.Error($"Image file cannot be loaded: {full}");
            return false;
        }

        // Sprites are often drawn smaller than their image: mipmaps keep them from shimmering. Screen-sized
        // images (backgrounds, curtains, overlays) are drawn near their own size and need none.
        if (Math.Max(texture.Width, texture.Height) <= MipmapLimit)
            GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        textures[index] = texture;
        return true;
    }

    /// <summary>Takes the bytes our font check passed, so raylib never reads an unchecked file.</summary>
    public EngineFont LoadFont(string path, byte[] data, int baseSize, int[] codepoints)
    {
        RequireWindow();
        var full = Path.GetFullPath(path);
        var all = Codepoints(codepoints);
        var font = LoadFontFromMemory(".ttf", data, baseSize, all, all.Length);
        if (font.GlyphCount == 0 || !IsFontValid(font))
            throw new InvalidDataException($"Font file cannot be loaded: {full}");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(font);
        return new EngineFont(full, fonts.Count, baseSize);
    }

    /// <summary>ASCII 32–126, the Polish letters and the extra ones, each once.</summary>
    public static int[] Codepoints(ReadOnlySpan<int> extra)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++)
            set.Add(c);
        foreach (var c in PolishLetters)
            set.Add(c);
        foreach (var c in extra)
        {
            if (c >= 32)
                set.Add(c);
        }

        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public Vec2 MeasureText(EngineFont font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !TryGetFont(font, out var f))
            return new Vec2(0f, size);
        EncodeUtf8(text);
        fixed (byte* p = utf8)
        {
            var v = MeasureTextEx(f, (sbyte*)p, size, size * EngineFont.SpacingRatio);
            return new Vec2(v.X, v.Y);
        }
    }

    public void Present(DrawList list)
    {
        if (!ready)
            return;
        BeginTextureMode(canvas);
        ClearBackground(ToColor(list.ClearColor));

        // Plain alpha blending would lower the canvas's own alpha where half-transparent things are drawn.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
            Draw(in commands[i]);
        while (scissors.Count > 0)
            PopScissor();
        EndBlendMode();
        EndTextureMode();

        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var scale = MathF.Min(w / (float)CanvasWidth, h / (float)CanvasHeight);
        var dw = CanvasWidth * scale;
        var dh = CanvasHeight * scale;
        BeginDrawing();
        ClearBackground(Color.Black);
        DrawTexturePro(canvas.Texture, new RlRectangle(0, 0, CanvasWidth, -CanvasHeight),
            new RlRectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), Vector2.Zero, 0f, Color.White);
        EndDrawing();
    }

    public void SaveScreenshot(string path)
    {
        if (!ready)
            throw new NotSupportedException("No frame has been drawn yet.");

        // Encoded in memory, then written to what the name points at: through a link, into a pipe, or
        // replacing a regular file atomically (raylib's own export would truncate in place).
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = LoadImageFromScreen();
        byte[] png;
        try
        {
            var size = 0;
            var type = ".png\0"u8;
            byte* data;
            fixed (byte* t = type)
                data = ExportImageToMemory(image, (sbyte*)t, &size);
            if (data is null || size <= 0)
                throw new IOException($"Cannot encode the screenshot {full}.");
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            MemFree(data);
        }
        finally
        {
            UnloadImage(image);
        }

        Storage.OutputFile.WriteAllBytes(full, png);
    }

    private void Draw(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Texture:
                DrawTextureCommand(in c);
                break;
            case DrawKind.Text:
                DrawTextCommand(in c);
                break;
            case DrawKind.Rectangle:
                DrawRectangleRec(new RlRectangle(c.X, c.Y, c.W, c.H), ToColor(c.Tint));
                break;
            case DrawKind.ScissorBegin:
                PushScissor(new RlRectangle(c.X, c.Y, c.W, c.H));
                break;
            case DrawKind.ScissorEnd:
                PopScissor();
                break;
        }
    }

    private void DrawTextureCommand(in DrawCommand c)
    {
        var t = c.Texture;
        if (t is null || t.Id <= 0 || t.Id > textures.Count)
            return;
        var index = t.Id - 1;
        if (!EnsureUploaded(index))
            return;
        var texture = textures[index];
        SetRepeat(index, texture, c.Tiled);
        DrawTexturePro(texture, new RlRectangle(c.SrcX, c.SrcY, c.SrcW, c.SrcH), new RlRectangle(c.X, c.Y, c.W, c.H),
            new Vector2(c.OriginX, c.OriginY), c.Rotation, ToColor(c.Tint));
    }

    /// <summary>Wrap is read when the batch is drawn, so the batch is flushed before the wrap changes.</summary>
    private void SetRepeat(int index, Texture2D texture, bool repeat)
    {
        if (textureRepeats[index] == repeat)
            return;
        Rlgl.DrawRenderBatchActive();
        SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textureRepeats[index] = repeat;
    }

    private void DrawTextCommand(in DrawCommand c)
    {
        if (c.Font is null || (c.Text is null && c.Chars is null) || c.TextLength <= 0 || !TryGetFont(c.Font, out var f))
            return;
        EncodeUtf8(c.TextSpan);
        fixed (byte* p = utf8)
            DrawTextEx(f, (sbyte*)p, new Vector2(c.X, c.Y), c.FontSize, c.FontSize * EngineFont.SpacingRatio, ToColor(c.Tint));
    }

    /// <summary>Encodes into the reused buffer with a terminating zero, so text costs no allocation per frame.</summary>
    private void EncodeUtf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
    }

    private bool TryGetFont(EngineFont font, out RlFont f)
    {
        if (font.Handle > 0 && font.Handle <= fonts.Count)
        {
            f = fonts[font.Handle - 1];
            return true;
        }

        f = default;
        return false;
    }

    private void PushScissor(RlRectangle r)
    {
        if (scissors.Count > 0)
            r = Intersect(scissors.Peek(), r);
        scissors.Push(r);
        ApplyScissor(r);
    }

    private void PopScissor()
    {
        if (scissors.Count == 0)
            return;
        scissors.Pop();
        if (scissors.Count > 0)
            ApplyScissor(scissors.Peek());
        else
            EndScissorMode();
    }

    private static void ApplyScissor(RlRectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    private static RlRectangle Intersect(RlRectangle a, RlRectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RlRectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }

    /// <summary>Loading without a GL context would crash inside raylib.</summary>
    private void RequireWindow()
    {
        if (!ready)
            throw new InvalidOperationException("The window is not open yet; textures and fonts load after the platform opens.");
    }

    private static Color ToColor(Rgba c) => new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));

    public void Dispose()
    {
        if (!ready)
            return;
        ready = false;
        foreach (var t in textures)
        {
            if (t.Id != 0)
                UnloadTexture(t);
        }

        foreach (var f in fonts)
            UnloadFont(f);
        textures.Clear();
        fonts.Clear();
        UnloadRenderTexture(canvas);
    }
}
