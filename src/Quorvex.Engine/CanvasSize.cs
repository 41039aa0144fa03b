using System.Globalization;
using System.Text.Json;
using Quorvex.Engine.Data;
using Quorvex.Engine.UI;

namespace Quorvex.Engine;

/// <summary>Which way the canvas stands; it follows from its width and height.</summary>
public enum CanvasOrientation
{
    Portrait,
    Landscape,
    Square,
}

/// <summary>
/// The logical size of the UI canvas in canvas pixels: the coordinate system of rect transforms, input,
/// scripts and the draw list, letterboxed into any window. The game sets it from its scene data.
/// </summary>
public readonly record struct CanvasSize
{
    public const int MinSide = 100;
    public const int MaxSide = 16384;

    public CanvasSize(int width, int height)
    {
        if (width is < MinSide or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), width, "The canvas width " + SideProblem(width));
        if (height is < MinSide or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(height), height, "The canvas height " + SideProblem(height));
        Width = width;
        Height = height;
    }

    /// <summary>What an engine uses until its game says otherwise: a portrait 9:16 canvas.</summary>
    public static CanvasSize Default => new(1080, 1920);

    public int Width { get; }
    public int Height { get; }

    public CanvasOrientation Orientation =>
        Height > Width ? CanvasOrientation.Portrait : Width > Height ? CanvasOrientation.Landscape : CanvasOrientation.Square;

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>The whole canvas, top-left origin; a canvas object always covers it.</summary>
    public UiRect Rect => new(0, 0, Width, Height);

    public Vec2 Center => new(Width / 2f, Height / 2f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");

    /// <summary>Reads <c>{ "width": W, "height": H }</c> (whole canvas pixels); every problem names the file and field.</summary>
    public static CanvasSize FromData(JsonElement json, string file, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new DataException(file, field, "expected an object { \"width\": W, \"height\": H }.");
        int? width = null, height = null;
        foreach (var member in json.EnumerateObject())
        {
            var at = field + "." + member.Name;
            switch (member.Name)
            {
                case "width":
                    width = Side(member.Value, file, at);
                    break;
                case "height":
                    height = Side(member.Value, file, at);
                    break;
                default:
                    throw new DataException(file, at, "the canvas has no such field (it has width and height).");
            }
        }

        if (width is null)
            throw new DataException(file, field + ".width", "is missing.");
        if (height is null)
            throw new DataException(file, field + ".height", "is missing.");
        return new CanvasSize(width.Value, height.Value);
    }

    private static int Side(JsonElement v, string file, string field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw new DataException(file, field, "expected a whole number of canvas pixels.");
        if (n is < MinSide or > MaxSide)
            throw new DataException(file, field, SideProblem(n));
        return n;
    }

    private static string SideProblem(int value) =>
        string.Create(CultureInfo.InvariantCulture, $"{value} is outside {MinSide}..{MaxSide} canvas pixels.");
}
