namespace Quorvex.Engine.Rendering;

public enum DrawKind
{
    Texture,
    Text,
    Rectangle,
    ScissorBegin,
    ScissorEnd,
}

/// <summary>
/// One thing to draw, in canvas pixels with a top-left origin. For textures the destination is where the
/// origin lands; rotation is clockwise on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public float SrcX, SrcY, SrcW, SrcH;
    public float X, Y, W, H;
    public float OriginX, OriginY;
    public float Rotation;
    public Rgba Tint;
    public bool Tiled;
    public Font? Font;
    public string? Text;

    /// <summary>A character buffer to draw from instead of <see cref="Text"/> (labels whose text changes every frame).</summary>
    public char[]? Chars;
    public int TextStart, TextLength;
    public float FontSize;

    /// <summary>Who asked for it (the scene object's name), for the headless record.</summary>
    public string? Source;

    /// <summary>The characters of a text command, from whichever source it has.</summary>
    public readonly ReadOnlySpan<char> TextSpan
    {
        get
        {
            var length = Chars?.Length ?? Text?.Length ?? 0;
            var start = Math.Clamp(TextStart, 0, length);
            var count = Math.Clamp(TextLength, 0, length - start);
            return Chars is not null ? Chars.AsSpan(start, count) : Text.AsSpan(start, count);
        }
    }
}
