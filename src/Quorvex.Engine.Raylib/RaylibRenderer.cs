using System.Numerics;
using System.Text;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineFont = Quorvex.Engine.Rendering.Font;
using EngineTexture = Quorvex.Engine.Rendering.Texture;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Draws the frame's list straight into the window at the window's own pixels: the list's canvas is a
/// coordinate system, scaled and centred by a camera, with a scissor keeping the letterbox bars black.
/// Textures are clamped and mipmapped on the CPU; tiled draws switch their texture to Repeat only while they draw.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The letters every font gets besides the ones a caller asks for.</summary>
    public const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    /// <summary>A frame after the first spends at most this on uploading images it does not need yet.</summary>
    public const double UploadBudgetMs = 3.0;

    /// <summary>Space raylib leaves around each glyph in a font atlas; it keeps mip levels from bleeding.</summary>
    private const int GlyphPadding = 4;

    private readonly List<RlFont> fonts = new();
    private readonly List<long> fontBytes = new();
    private readonly Stack<RlRectangle> scissors = new();
    private byte[] utf8 = new byte[256];

    private TextureStore? store;
    private CanvasMapping mapping;
    private RlRectangle canvasArea;
    private long framesPresented;
    private bool ready;

    /// <summary>The canvas of the frame last presented (the draw list says which).</summary>
    public int CanvasWidth { get; private set; } = CanvasSize.Default.Width;
    public int CanvasHeight { get; private set; } = CanvasSize.Default.Height;

    /// <summary>Where the canvas lies in the window this frame.</summary>
    public CanvasMapping Mapping => mapping;

    /// <summary>Needs the window's GL context: called by the platform right after the window opens.</summary>
    internal void Initialize(EngineLog engineLog)
    {
        store = new TextureStore(engineLog) { BetweenUploads = BetweenUploads };
        ready = true;
    }

    /// <summary>
    /// Reads the file and checks its chunks now; once fetched (<see cref="Prefetch"/>) it is decoded in the
    /// background, its data checked as it inflates, and the pixels reach the GPU over the next frames, or at
    /// once when a frame draws it first. A broken image data is logged and the image not drawn.
    /// </summary>
    public EngineTexture LoadTexture(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
            throw new FileNotFoundException($"Image file not found: {MessageValue.FilePath(full)}", full);
        return LoadTexture(full, PngFile.Inspect(File.ReadAllBytes(full), path), fetch: false, out _);
    }

    /// <summary>
    /// Registers the image from the bytes already read and inspected; with <paramref name="fetch"/> its decoding
    /// starts now from those bytes, and <paramref name="dataCheck"/> completes when the decoder has checked them.
    /// Without, only its size is kept and the file is read when it is fetched.
    /// </summary>
    public EngineTexture LoadTexture(string path, PngFile.Layout image, bool fetch, out Task? dataCheck)
    {
        RequireWindow();
        var full = Path.GetFullPath(path);
        var id = store!.Add(full, image.File, KindOf(full), fetch ? image : null, out dataCheck);
        var texture = new EngineTexture(full, id, image.Width, image.Height);
        if (fetch)
            store.Prefetch(id);
        return texture;
    }

    public void Prefetch(EngineTexture texture)
    {
        if (Handle(texture) is var h && h > 0)
            store!.Prefetch(h);
    }

    public void Prefetch(EngineTexture texture, PngFile.Layout bytes)
    {
        if (Handle(texture) is var h && h > 0)
            store!.Prefetch(h, bytes);
    }

    public void LoadNow(EngineTexture texture)
    {
        if (Handle(texture) is var h && h > 0)
            store!.TryGet(h, out _, out _);
    }

    public bool IsLoaded(EngineTexture texture) => Handle(texture) is var h && h > 0 && store!.IsLoaded(h);

    public bool IsLoading(EngineTexture texture) => Handle(texture) is var h && h > 0 && store!.IsLoading(h);

    public void Release(EngineTexture texture)
    {
        if (Handle(texture) is var h && h > 0)
            store!.Release(h);
    }

    /// <summary>Uploads so far (reloads included) and releases so far.</summary>
    public (int Uploads, int Releases) TextureCounts => store is null ? (0, 0) : (store.Uploads, store.Releases);

    private int Handle(EngineTexture t) => ready && t.Id > 0 && t.Id <= store!.Count ? t.Id : 0;

    /// <summary>The image's folder under sprites/ ("backgrounds", "ui", ...), for the memory report.</summary>
    public static string KindOf(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        var i = Array.LastIndexOf(parts, "sprites");
        return i >= 0 && i + 2 < parts.Length ? parts[i + 1] : "other";
    }

    /// <summary>Called after each image upload (the platform keeps music streams fed through it).</summary>
    internal Action? BetweenUploads
    {
        get => betweenUploads;
        set
        {
            betweenUploads = value;
            if (store is not null)
                store.BetweenUploads = value;
        }
    }

    private Action? betweenUploads;

    /// <summary>GPU bytes of textures by kind, mip chains included; fonts under "fonts".</summary>
    public IReadOnlyDictionary<string, long> TextureBytes()
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        store?.AddBytesByKind(result);
        var f = 0L;
        foreach (var b in fontBytes)
            f += b;
        if (f > 0)
            result["fonts"] = f;
        return result;
    }

    /// <summary>Takes the bytes our font check passed, so raylib never reads an unchecked file.</summary>
    public EngineFont LoadFont(string path, byte[] data, int baseSize, int[] codepoints)
    {
        RequireWindow();
        var full = Path.GetFullPath(path);
        var all = Codepoints(codepoints);
        var font = LoadMipmappedFont(data, baseSize, all);
        if (font.GlyphCount == 0 || !IsFontValid(font))
            throw new InvalidDataException($"Font file cannot be loaded: {full}");
        fonts.Add(font);
        fontBytes.Add(MipChain.Bytes(font.Texture.Width, font.Texture.Height));
        return new EngineFont(full, fonts.Count, baseSize);
    }

    /// <summary>
    /// What LoadFontEx does, plus a mip chain built on the CPU: text is drawn at the window's scale, often well
    /// below the atlas size, and a plain bilinear atlas would alias there.
    /// </summary>
    private static RlFont LoadMipmappedFont(byte[] ttf, int baseSize, int[] codepoints)
    {
        var font = new RlFont { BaseSize = baseSize, GlyphCount = codepoints.Length };
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            font.Glyphs = LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null)
            return default;
        font.GlyphPadding = GlyphPadding;
        RlRectangle* recs = null;
        var atlas = GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, baseSize, GlyphPadding, 0);
        font.Recs = recs;

        // Each glyph's own bitmap is in the atlas now; drawing and measuring read only the rectangles and
        // advances, so the second copy goes (UnloadFont frees a null image as nothing).
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        TextureStore.AddMipChain(ref atlas);
        font.Texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        TextureStore.SetMipmapFilter(font.Texture);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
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

        // The first frame uploads only what it draws; later ones also take in what the decoder has ready.
        if (framesPresented++ > 0)
            store!.UploadReady(UploadBudgetMs);

        var w = GetScreenWidth();
        var h = GetScreenHeight();
        CanvasWidth = list.Canvas.Width;
        CanvasHeight = list.Canvas.Height;
        mapping = CanvasMapping.For(w, h, CanvasWidth, CanvasHeight);
        var x0 = MathF.Floor(mapping.OffsetX);
        var y0 = MathF.Floor(mapping.OffsetY);
        canvasArea = new RlRectangle(x0, y0, MathF.Ceiling(mapping.OffsetX + (CanvasWidth * mapping.Scale)) - x0,
            MathF.Ceiling(mapping.OffsetY + (CanvasHeight * mapping.Scale)) - y0);

        BeginDrawing();
        ClearBackground(Color.Black);
        ApplyWindowScissor(canvasArea);

        // Separate alpha keeps the window's own alpha at 1 where half-transparent things are drawn (screenshots).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        BeginMode2D(new Camera2D { Offset = new Vector2(mapping.OffsetX, mapping.OffsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = mapping.Scale });
        DrawRectangleRec(new RlRectangle(0, 0, CanvasWidth, CanvasHeight), ToColor(list.ClearColor));
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
            Draw(in commands[i]);
        scissors.Clear();
        EndMode2D();
        EndBlendMode();
        EndScissorMode();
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
        if (t is null || t.Id <= 0 || t.Id > store!.Count || IsOffCanvas(in c, CanvasWidth, CanvasHeight) || !store.TryGet(t.Id, out var texture, out var repeats))
            return;
        if (repeats != c.Tiled)
        {
            // Wrap is read when the batch is drawn, so the batch is flushed before the wrap changes.
            Rlgl.DrawRenderBatchActive();
            SetTextureWrap(texture, c.Tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
            store.SetRepeats(t.Id, c.Tiled);
        }

        DrawTexturePro(texture, new RlRectangle(c.SrcX, c.SrcY, c.SrcW, c.SrcH), new RlRectangle(c.X, c.Y, c.W, c.H),
            new Vector2(c.OriginX, c.OriginY), c.Rotation, ToColor(c.Tint));
    }

    /// <summary>Whether the quad cannot touch the canvas; a turned one is judged by the circle it sweeps about its origin.</summary>
    public static bool IsOffCanvas(in DrawCommand c, float canvasWidth, float canvasHeight)
    {
        if (c.Rotation == 0f)
        {
            var left = c.X - c.OriginX;
            var top = c.Y - c.OriginY;
            return left + c.W < 0f || top + c.H < 0f || left > canvasWidth || top > canvasHeight;
        }

        var dx = MathF.Max(MathF.Abs(c.OriginX), MathF.Abs(c.W - c.OriginX));
        var dy = MathF.Max(MathF.Abs(c.OriginY), MathF.Abs(c.H - c.OriginY));
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        return c.X + r < 0f || c.Y + r < 0f || c.X - r > canvasWidth || c.Y - r > canvasHeight;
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
        ApplyCanvasScissor(r);
    }

    private void PopScissor()
    {
        if (scissors.Count == 0)
            return;
        scissors.Pop();
        if (scissors.Count > 0)
            ApplyCanvasScissor(scissors.Peek());
        else
            ApplyWindowScissor(canvasArea);
    }

    /// <summary>A canvas rectangle in window pixels, never reaching into the bars.</summary>
    private void ApplyCanvasScissor(RlRectangle r)
    {
        var s = mapping.Scale;
        ApplyWindowScissor(Intersect(canvasArea, new RlRectangle((r.X * s) + mapping.OffsetX, (r.Y * s) + mapping.OffsetY, r.Width * s, r.Height * s)));
    }

    private static void ApplyWindowScissor(RlRectangle r)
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
        store?.Dispose();
        foreach (var f in fonts)
            UnloadFont(f);
        fonts.Clear();
    }
}
