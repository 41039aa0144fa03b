/*
 * Paints a chart onto a SkiaSharp surface 1200 pixels wide. The constructor fixes the axis ranges
 * and paints background, labels and grid at once, so later marks lie over them in the order of the
 * calls. The drawing methods take values in axis units and turn them into pixels through X and Y,
 * while Text and the legend work in pixels. Legend entries are collected and painted by Save, so
 * AddLegend and LegendLeft have to come before it. Dispose releases the surface but not the
 * typeface, which belongs to the caller and must outlive the chart.
 */
using System.Globalization;
using SkiaSharp;

namespace Quorvex.BalanceCharts;

/// <summary>A plot area with axes, ticks, a title and a legend, drawn into a PNG; data in axis units.</summary>
internal sealed class Chart : IDisposable
{
    private const int Width = 1200;
    /// <summary>
    /// Margins in pixels around the plot. They leave 1200 - 90 - 30 = 1080 across and, at the
    /// default height, 720 - 70 - 80 = 570 down.
    /// </summary>
    private const float Left = 90, Right = 30, Top = 70, Bottom = 80;

    private readonly SKSurface surface;
    private readonly SKCanvas canvas;
    private readonly SKTypeface typeface;
    private readonly List<(string Label, SKColor Color, bool Dashed)> legend = [];
    /// <summary>
    /// The constructor turns an empty or reversed range into one unit from its start, so X and Y
    /// don't divide by zero and Ticks gets a positive span to take the logarithm of.
    /// </summary>
    private readonly double x0, x1, y0, y1;
    private readonly bool yTicks;
    private readonly int height;

    /// <param name="categories">Names under the x axis at 0, 1, 2, … in place of numbers.</param>
    public Chart(SKTypeface typeface, string title, string xLabel, string yLabel, double x0, double x1, double y0, double y1, IReadOnlyList<string>? categories = null, bool yTicks = true, int height = 720)
    {
        // The fields are set before anything is drawn, because PlotHeight, X, Y and Axes read
        // them.
        this.yTicks = yTicks;
        this.height = height;
        this.typeface = typeface;
        Categories = categories;
        (this.x0, this.x1, this.y0, this.y1) = (x0, x1 > x0 ? x1 : x0 + 1, y0, y1 > y0 ? y1 : y0 + 1);
        surface = SKSurface.Create(new SKImageInfo(Width, height));
        canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        Text(title, Width / 2f, 38, 26, SKColors.Black, SKTextAlign.Center);
        Text(xLabel, Left + (PlotWidth / 2), height - 22, 20, SKColors.DimGray, SKTextAlign.Center);
        // The canvas turns about the same point the label is centred on, so the text stays there
        // and reads upwards. Without the Restore below, the axes and data would be turned too.
        canvas.Save();
        canvas.RotateDegrees(-90, 26, Top + (PlotHeight / 2));
        Text(yLabel, 26, Top + (PlotHeight / 2), 20, SKColors.DimGray, SKTextAlign.Center);
        canvas.Restore();
        Axes();
    }

    /// <summary>
    /// Ten colours, picked by index. Charts that compare players use the player's position in the
    /// sorted names, so reordering this list recolours them together.
    /// </summary>
    public static readonly SKColor[] Palette =
    [
        new(0x1F, 0x77, 0xB4), new(0xD6, 0x27, 0x28), new(0x2C, 0xA0, 0x2C), new(0xFF, 0x7F, 0x0E),
        new(0x94, 0x67, 0xBD), new(0x8C, 0x56, 0x4B), new(0xE3, 0x77, 0xC2), new(0x7F, 0x7F, 0x7F),
        new(0xBC, 0xBD, 0x22), new(0x17, 0xBE, 0xCF),
    ];

    private IReadOnlyList<string>? Categories { get; }

    /// <summary>The legend at the plot's top left, for lines that rise to the right.</summary>
    public bool LegendLeft { get; set; }

    private static float PlotWidth => Width - Left - Right;

    private float PlotHeight => height - Top - Bottom;

    /// <summary>
    /// Linear from axis units to pixels: on an axis from 0 to 2, 0.5 lands at 90 + 0.25 * 1080 =
    /// 360. Nothing is clipped, so a value outside the range is drawn outside the plot.
    /// </summary>
    public float X(double v) => Left + (float)((v - x0) / (x1 - x0) * PlotWidth);

    /// <summary>
    /// Counted up from the plot's bottom edge, because pixel rows grow downwards: at the default
    /// height, 25 on an axis from 0 to 100 lands at 70 + 570 - 142.5 = 497.5.
    /// </summary>
    public float Y(double v) => Top + PlotHeight - (float)((v - y0) / (y1 - y0) * PlotHeight);

    public void Points(IEnumerable<(double X, double Y)> points, SKColor color, float radius, bool hollow = false)
    {
        // Partly transparent, so places where many points overlap look darker. The stroke width
        // matters for hollow circles alone.
        using var paint = new SKPaint { Color = color.WithAlpha(150), IsAntialias = true, Style = hollow ? SKPaintStyle.Stroke : SKPaintStyle.Fill, StrokeWidth = 1.5f };
        foreach (var (x, y) in points)
            canvas.DrawCircle(X(x), Y(y), radius, paint);
    }

    public void Line(IEnumerable<(double X, double Y)> points, SKColor color, float width = 3, bool dashed = false)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        using var effect = dashed ? SKPathEffect.CreateDash([12, 8], 0) : null;
        paint.PathEffect = effect;
        using var path = new SKPath();
        // The first point starts the path without drawing. An empty sequence or a single point
        // therefore leaves no visible line.
        var first = true;
        foreach (var (x, y) in points)
        {
            if (first)
                path.MoveTo(X(x), Y(y));
            else
                path.LineTo(X(x), Y(y));
            first = false;
        }

        canvas.DrawPath(path, paint);
    }

    /// <summary>A band between two lines (the 25th and 75th percentiles).</summary>
    public void Band(IReadOnlyList<(double X, double Low, double High)> points, SKColor color)
    {
        if (points.Count == 0)
            return;
        using var paint = new SKPaint { Color = color.WithAlpha(45), IsAntialias = true, Style = SKPaintStyle.Fill };
        using var path = new SKPath();
        path.MoveTo(X(points[0].X), Y(points[0].High));
        foreach (var p in points.Skip(1))
            path.LineTo(X(p.X), Y(p.High));
        // The upper edge runs forwards and the lower edge backwards, so the outline goes round the
        // band. Taking both forwards would make it cross itself.
        foreach (var p in points.Reverse())
            path.LineTo(X(p.X), Y(p.Low));
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The height here is a value on the y axis and hides the field with the chart's pixel height.
    /// The bar stands on y0, the bottom of the range, so a value equal to y0 gives a bar of no
    /// height.
    /// </summary>
    public void Bar(double xFrom, double xTo, double height, SKColor color, bool hollow = false)
    {
        using var paint = new SKPaint { Color = hollow ? color : color.WithAlpha(190), IsAntialias = true, Style = hollow ? SKPaintStyle.Stroke : SKPaintStyle.Fill, StrokeWidth = 2 };
        canvas.DrawRect(SKRect.Create(X(xFrom), Y(height), X(xTo) - X(xFrom), Y(y0) - Y(height)), paint);
    }

    public void HorizontalMark(double y, string label, SKColor color)
    {
        Line([(x0, y), (x1, y)], color, 1.5f, true);
        Text(label, X(x1) - 6, Y(y) - 6, 16, color, SKTextAlign.Right);
    }

    public void Note(string text, double x, double y, SKColor color, SKTextAlign align = SKTextAlign.Left) => Text(text, X(x), Y(y), 16, color, align);

    public void AddLegend(string label, SKColor color, bool dashed = false) => legend.Add((label, color, dashed));

    /// <summary>
    /// Call it once, after the last mark: the legend is painted onto the same canvas here, on top
    /// of the data. An existing file at the path is overwritten.
    /// </summary>
    public void Save(string path)
    {
        DrawLegend();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Dispose() => surface.Dispose();

    private void Axes()
    {
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE4), StrokeWidth = 1 };
        using var axis = new SKPaint { Color = SKColors.Black, StrokeWidth = 1.5f, IsAntialias = true };
        // Without y ticks both the numbers and the horizontal grid lines are left out, which suits
        // charts whose y positions are mere rows.
        foreach (var t in yTicks ? Ticks(y0, y1) : [])
        {
            canvas.DrawLine(Left, Y(t), Left + PlotWidth, Y(t), grid);
            Text(Format(t), Left - 8, Y(t) + 6, 16, SKColors.Black, SKTextAlign.Right);
        }

        if (Categories is null)
        {
            foreach (var t in Ticks(x0, x1))
            {
                canvas.DrawLine(X(t), Top, X(t), Top + PlotHeight, grid);
                Text(Format(t), X(t), Top + PlotHeight + 24, 16, SKColors.Black, SKTextAlign.Center);
            }
        }

        else
        {
            // Name i sits at x = i in axis units, so a range from -0.5 to count - 0.5 gives every
            // name an equal slot with its text in the middle.
            for (var i = 0; i < Categories.Count; i++)
                Text(Categories[i], X(i), Top + PlotHeight + 24, 15, SKColors.Black, SKTextAlign.Center);
        }

        // The axes come after the grid, or a grey line at the edge of the range would cover them.
        canvas.DrawLine(Left, Top + PlotHeight, Left + PlotWidth, Top + PlotHeight, axis);
        canvas.DrawLine(Left, Top, Left, Top + PlotHeight, axis);
    }

    private void DrawLegend()
    {
        if (legend.Count == 0)
            return;
        var y = Top + 8f;
        using var measure = new SKFont(typeface, 17);
        // The widest label plus 52 pixels for the line sample before it and 8 after it. The font
        // size must match the 17 used for the labels below, or the box won't fit them.
        var width = legend.Max(l => measure.MeasureText(l.Label)) + 60;
        var left = LegendLeft ? Left + 10 : Left + PlotWidth - width - 10;
        using var background = new SKPaint { Color = SKColors.White.WithAlpha(225) };
        canvas.DrawRect(left, y - 4, width, (legend.Count * 24) + 8, background);
        foreach (var (label, color, dashed) in legend)
        {
            using var paint = new SKPaint { Color = color, StrokeWidth = 4, IsAntialias = true };
            using var effect = dashed ? SKPathEffect.CreateDash([8, 5], 0) : null;
            paint.PathEffect = effect;
            canvas.DrawLine(left + 10, y + 10, left + 44, y + 10, paint);
            Text(label, left + 52, y + 16, 17, SKColors.Black, SKTextAlign.Left);
            y += 24;
        }
    }

    private void Text(string text, float x, float y, float size, SKColor color, SKTextAlign align)
    {
        using var font = new SKFont(typeface, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>
    /// Aims at about eight intervals and rounds the step up to 1, 2, 2.5, 5 or 10 times a power of
    /// ten. From 0 to 30 the raw step is 3.75, so the step is 5 and the ticks are 0, 5, … 30.
    /// </summary>
    private static IEnumerable<double> Ticks(double from, double to)
    {
        var raw = (to - from) / 8;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var step = new[] { 1.0, 2, 2.5, 5, 10 }.Select(m => m * magnitude).First(s => s >= raw);
        // Starts at the first multiple of the step inside the range. The small allowance keeps the
        // last tick when repeated adding overshoots the end slightly, and the rounding removes
        // such noise from the values.
        for (var t = Math.Ceiling(from / step) * step; t <= to + (step * 1e-6); t += step)
            yield return Math.Round(t, 10);
    }

    private static string Format(double v) => v.ToString(Math.Abs(v - Math.Round(v)) < 1e-9 ? "0" : "0.##", CultureInfo.InvariantCulture);
}
