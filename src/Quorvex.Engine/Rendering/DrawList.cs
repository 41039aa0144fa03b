/*
 * Gathers a frame's draw commands in a growing array of structs, which a reader takes back in the
 * order they were added through Commands. The drawing methods take a slot from Add and fill its
 * fields by reference. Clear begins the next frame and keeps the array at its grown size.
 * BeginScissor and EndScissor share a depth counter that keeps their commands paired.
 */
namespace Quorvex.Engine.Rendering;

/// <summary>The frame's draw commands, in order. Reused every frame so that drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[1024];
    private int scissorDepth;

    public int Count { get; private set; }

    public Rgba ClearColor { get; set; } = Rgba.Black;

    /// <summary>The canvas the commands are in; the renderer letterboxes it into the window.</summary>
    public CanvasSize Canvas { get; set; } = CanvasSize.Default;

    /// <summary>
    /// The index is checked against the array's capacity, not against Count.
    /// </summary>
    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        // Wiping the used slots drops their references to textures, fonts and text, which the
        // reused array would otherwise keep alive.
        Array.Clear(items, 0, Count);
        Count = 0;
        scissorDepth = 0;
    }

    /// <summary>
    /// The reference points into the current array. Fill it before adding again: growth moves the
    /// commands to a new array, and later writes through the old reference would be lost.
    /// </summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        // Fields the caller leaves alone are then zero or null, apart from the white tint.
        c = default;
        c.Kind = kind;
        c.Tint = Rgba.White;
        return ref c;
    }

    public void Texture(Texture texture, float srcX, float srcY, float srcW, float srcH, float x, float y, float w, float h,
        float originX, float originY, float rotation, Rgba tint, bool tiled = false, string? source = null)
    {
        ref var c = ref Add(DrawKind.Texture);
        c.Texture = texture;
        c.SrcX = srcX;
        c.SrcY = srcY;
        c.SrcW = srcW;
        c.SrcH = srcH;
        c.X = x;
        c.Y = y;
        c.W = w;
        c.H = h;
        c.OriginX = originX;
        c.OriginY = originY;
        c.Rotation = rotation;
        c.Tint = tint;
        c.Tiled = tiled;
        c.Source = source;
    }

    public void Text(Font font, string text, int start, int length, float x, float y, float size, Rgba tint, string? source = null) =>
        AddText(font, start, length, x, y, size, tint, source).Text = text;

    /// <summary>
    /// The buffer is kept by reference, so its characters must stay as they are until the list has
    /// been drawn.
    /// </summary>
    public void Text(Font font, char[] chars, int start, int length, float x, float y, float size, Rgba tint, string? source = null) =>
        AddText(font, start, length, x, y, size, tint, source).Chars = chars;

    private ref DrawCommand AddText(Font font, int start, int length, float x, float y, float size, Rgba tint, string? source)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Font = font;
        c.TextStart = start;
        c.TextLength = length;
        c.X = x;
        c.Y = y;
        c.FontSize = size;
        c.Tint = tint;
        c.Source = source;
        return ref c;
    }

    public void Rectangle(float x, float y, float w, float h, Rgba color, string? source = null)
    {
        ref var c = ref Add(DrawKind.Rectangle);
        c.X = x;
        c.Y = y;
        c.W = w;
        c.H = h;
        c.Tint = color;
        c.Source = source;
    }

    public void BeginScissor(float x, float y, float w, float h)
    {
        scissorDepth++;
        ref var c = ref Add(DrawKind.ScissorBegin);
        c.X = x;
        c.Y = y;
        c.W = w;
        c.H = h;
    }

    public void EndScissor()
    {
        // An end without an open begin adds no command.
        if (scissorDepth == 0)
            return;
        scissorDepth--;
        Add(DrawKind.ScissorEnd);
    }
}
