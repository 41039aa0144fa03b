/*
 * Paints pistons, engines and augers and hands them to an Output as looping frames, icons, a
 * stacked preview and a JSON manifest with the placement data. Generate walks the component table,
 * takes size and timing from SlotShape, and passes callbacks that end in Part, which picks the
 * painter for the type. Each painter draws from (0, 0) in its own frame for a time t, and its pose
 * at t = 1 equals the one at t = 0, so the frames loop without a jump. The same constants size the
 * pictures and fill the manifest, which keeps the two in step.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>The twelve drill components: icon plus animation frames, all one width so they stack.</summary>
public static class Drill
{
    private static readonly string[] SlotTypes = ["Piston", "Engine", "Auger"];

    public const int Width = 128;
    public const int PistonHeight = 80;
    public const int EngineHeight = 100;
    public const int AugerHeight = 132;
    /// <summary>
    /// Pixels by which each frame starts above the end of the one before it, so that no gap shows
    /// between two parts.
    /// </summary>
    public const int Overlap = 8;
    public const int PistonFrames = 8;
    /// <summary>
    /// Shake holds one entry for each engine frame, so a count above six would index past its end.
    /// </summary>
    public const int EngineFrames = 6;
    public const int AugerFrames = 8;
    public const int PistonFps = 12;
    public const int EngineFps = 12;
    public const int AugerFps = 16;

    /// <summary>
    /// Generate takes entries 0, 4 and 8 by index for the stack preview, so those rows must stay a
    /// piston, an engine and an auger.
    /// </summary>
    public static readonly (string Name, string Type, uint Body, uint Accent)[] All =
    [
        ("BasicPiston", "Piston", 0x8A96A0, 0xF08A2A),
        ("HydraulicPiston", "Piston", 0x4F7FB0, 0x40D0FF),
        ("TitanPiston", "Piston", 0x55575F, 0xF0C040),
        ("PhantomPiston", "Piston", 0x6A4A9A, 0xE090FF),
        ("BasicEngine", "Engine", 0x8A7A6A, 0xFF8A20),
        ("TurboEngine", "Engine", 0x4A6A90, 0x40B8FF),
        ("GyroEngine", "Engine", 0x4E8686, 0x40FFD8),
        ("FusionEngine", "Engine", 0x5A4A6A, 0xFF50E0),
        ("BasicAuger", "Auger", 0xA8B0B8, 0xF08A2A),
        ("DiamondAuger", "Auger", 0xB8E4FF, 0xFFFFFF),
        ("LuckyAuger", "Auger", 0xE8B840, 0x3FE06A),
        ("QuestAuger", "Auger", 0xC08048, 0x40A0FF),
    ];

    public static int EngineOffset => PistonHeight - Overlap;

    /// <summary>
    /// 72 + 100 - 8 = 164, which makes the whole stack 164 + 132 = 296 pixels high.
    /// </summary>
    public static int AugerOffset => EngineOffset + EngineHeight - Overlap;

    public static void Generate(Output o)
    {
        foreach (var (name, type, body, accent) in All)
        {
            var b = Col.Hex(body);
            var a = Col.Hex(accent);
            var (h, frames, fps) = SlotShape(type);
            o.Animation($"components/{name}", Width, h, frames, fps, true, (c, _, t) => Part(c, type, b, a, t));
            o.Image($"components/{name}_Icon.png", 128, 128, c => Icon(c, type, b, a, h));
        }

        // A preview of the default drill, stacked as the game stacks it.
        o.Image("components/StackPreview.png", Width, AugerOffset + AugerHeight, c =>
        {
            // The auger goes first and the piston last, so each upper part covers the top of the
            // one below it. Restore undoes each shift, which leaves the piston at the origin.
            c.Save();
            c.Translate(0, AugerOffset);
            Part(c, "Auger", Col.Hex(All[8].Body), Col.Hex(All[8].Accent), 0);
            c.Restore();
            c.Save();
            c.Translate(0, EngineOffset);
            Part(c, "Engine", Col.Hex(All[4].Body), Col.Hex(All[4].Accent), 0);
            c.Restore();
            Part(c, "Piston", Col.Hex(All[0].Body), Col.Hex(All[0].Accent), 0);
        });

        o.WriteJson("assets/sprites/components/manifest.json", w =>
        {
            w.WriteStartObject();
            w.WriteString("note", "Stack origin is the top-left of the piston frame; y grows downward; the drill points down. Draw the auger first, then the engine, then the piston. Paths are relative to assets/.");
            w.WriteNumber("pixelsPerUnit", 180);
            w.WriteNumber("width", Width);
            w.WriteNumber("totalHeight", AugerOffset + AugerHeight);
            // The 4 repeats the margin below the tip in Auger, so change both together: 164 + 128
            // = 292.
            w.WriteNumber("augerTipY", AugerOffset + AugerHeight - 4);
            w.WriteStartArray("drawOrder");
            w.WriteStringValue("Auger");
            w.WriteStringValue("Engine");
            w.WriteStringValue("Piston");
            w.WriteEndArray();
            w.WriteStartObject("slots");
            foreach (var type in SlotTypes)
            {
                var (h, frames, fps) = SlotShape(type);
                w.WriteStartObject(type);
                w.WriteNumber("frameWidth", Width);
                w.WriteNumber("frameHeight", h);
                w.WriteNumber("offsetX", 0);
                w.WriteNumber("offsetY", type == "Piston" ? 0 : type == "Engine" ? EngineOffset : AugerOffset);
                w.WriteNumber("frameCount", frames);
                w.WriteNumber("fps", fps);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteStartArray("components");
            foreach (var (name, type, _, _) in All)
            {
                var (_, frames, fps) = SlotShape(type);
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("type", type);
                w.WriteString("icon", $"sprites/components/{name}_Icon.png");
                w.WriteNumber("fps", fps);
                w.WriteStartArray("frames");
                // Numbers start at 00 with two digits, so a piston lists _00 to _07. The names
                // have to match the files that o.Animation writes for the component.
                for (var i = 0; i < frames; i++)
                {
                    w.WriteStringValue($"sprites/components/{name}_{i:00}.png");
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Size and timing belong to the type, so components of one type can be swapped without moving
    /// the stack. Any string but Piston or Engine gets the auger's values.
    /// </summary>
    private static (int Height, int Frames, int Fps) SlotShape(string type) => type switch
    {
        "Piston" => (PistonHeight, PistonFrames, PistonFps),
        "Engine" => (EngineHeight, EngineFrames, EngineFps),
        _ => (AugerHeight, AugerFrames, AugerFps),
    };

    /// <summary>
    /// The canvas origin must already be at the top-left of the part's frame. t counts loops, so
    /// 0.5 is halfway; icons and the preview use 0.
    /// </summary>
    public static void Part(SKCanvas c, string type, SKColor body, SKColor accent, float t)
    {
        switch (type)
        {
            case "Piston":
                Piston(c, body, accent, t);
                break;
            case "Engine":
                Engine(c, body, accent, t);
                break;
            default:
                Auger(c, body, accent, t);
                break;
        }
    }

    private static void Icon(SKCanvas c, string type, SKColor body, SKColor accent, int h)
    {
        using var tile = Gfx.RoundRect(6, 6, 116, 116, 22);
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.5f), 3))
        {
            c.Save();
            c.Translate(0, 3);
            c.DrawPath(tile, shadow);
            c.Restore();
        }

        using (var f = Gfx.Radial(new SKPoint(40, 30), 140, Col.Hex(0x5A4434), Col.Hex(0x24180F)))
        {
            c.DrawPath(tile, f);
        }

        Gfx.GlowCircle(c, 64, 64, 56, Col.A(accent, 0.35f));
        using (var o = Gfx.Stroke(Gfx.Outline, 5))
        {
            c.DrawPath(tile, o);
        }

        using (var rim = Gfx.Stroke(Col.A(accent, 0.85f), 3))
        {
            c.DrawRoundRect(new SKRect(10, 10, 118, 118), 18, 18, rim);
        }

        // Fits the part into 96 by 96 pixels without stretching it. Pistons and engines are
        // limited by width, 96 / 128 = 0.75, and augers by height, 96 / 132 = 0.727.
        var scale = MathF.Min(96f / Width, 96f / h);
        c.Save();
        // Centres the scaled part: a piston moves 64 - 48 = 16 across and 64 - 30 = 34 down. The
        // shift comes before the scale so that it counts in tile pixels.
        c.Translate(64 - (Width * scale / 2), 64 - (h * scale / 2));
        c.Scale(scale);
        Part(c, type, body, accent, 0);
        c.Restore();
    }

    /// <summary>Vertical gradient that reads as a metal cylinder lit from the left.</summary>
    private static SKPaint Metal(float x0, float x1, SKColor col) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(
            new SKPoint(x0, 0),
            new SKPoint(x1, 0),
            [Col.Dark(col, 0.3f), Col.Light(col, 0.55f), col, Col.Dark(col, 0.5f)],
            [0f, 0.25f, 0.6f, 1f],
            SKShaderTileMode.Clamp),
    };

    private static void MetalRect(SKCanvas c, float x, float y, float w, float h, float r, SKColor col, float outline = 3)
    {
        // The stroke straddles the edge, so it gets twice the wanted width and the fill then
        // covers its inner half. With outline = 3, three pixels show outside the given rectangle.
        using var path = Gfx.RoundRect(x, y, w, h, r);
        using (var o = Gfx.Stroke(Gfx.Outline, outline * 2))
        {
            c.DrawPath(path, o);
        }

        using var f = Metal(x, x + w, col);
        c.DrawPath(path, f);
    }

    private static void Bolt(SKCanvas c, float x, float y)
    {
        using var o = Gfx.Fill(Gfx.Outline);
        c.DrawCircle(x, y, 3.6f, o);
        using var f = Gfx.Radial(new SKPoint(x - 1, y - 1), 3.5f, Col.Hex(0xF0F0F0), Col.Hex(0x707880));
        c.DrawCircle(x, y, 2.6f, f);
    }

    private static void Piston(SKCanvas c, SKColor body, SKColor accent, float t)
    {
        // The head plate rides up and down on two rods.
        var lift = 4 * (1 - MathF.Cos(2 * MathF.PI * t));
        // The cosine takes lift from 0 at t = 0 to 8 at t = 0.5 and back, so the plate's top moves
        // smoothly between 6 and 14.
        var plateY = 6 + lift;
        foreach (var x in new[] { 34f, 94f })
        {
            // The rod shortens as the plate sinks, which keeps its lower end fixed at (plateY + 8)
            // + (40 - plateY) = 48. That end is hidden by the sleeve drawn next, and the top by
            // the plate.
            MetalRect(c, x - 5, plateY + 8, 10, 40 - plateY, 2, Col.Hex(0xD8DEE4), 2);
            MetalRect(c, x - 13, 32, 26, 40, 6, body);
            using var band = Gfx.Fill(Col.A(accent, 0.9f));
            c.DrawRect(x - 13, 40, 26, 5, band);
        }

        MetalRect(c, 42, 40, 44, 40, 8, Col.Dark(body, 0.15f));
        MetalRect(c, 14, plateY, 100, 14, 7, body);
        Bolt(c, 24, plateY + 7);
        Bolt(c, 104, plateY + 7);
        using (var light = Gfx.Fill(accent))
        {
            Gfx.GlowCircle(c, 64, plateY + 7, 12, Col.A(accent, 0.8f));
            c.DrawCircle(64, plateY + 7, 4, light);
        }

        // Pressure gauge glows with the stroke.
        var g = 0.5f + (0.5f * MathF.Cos(2 * MathF.PI * t));
        // g is 1 with the plate at its top and 0 at its lowest, so this alpha swings between 0.7
        // and 0.3.
        Gfx.GlowCircle(c, 64, 60, 18, Col.A(accent, 0.3f + (0.4f * g)));
        using var gauge = new SKPath();
        gauge.AddCircle(64, 60, 9);
        Gfx.Solid(c, gauge, Col.Mix(Col.Dark(accent, 0.4f), accent, g), 2, 0.5f, 0.3f);
        // The base plate comes last to cover the lower ends of the sleeves and the middle block.
        MetalRect(c, 18, 66, 92, 14, 5, body);
        Bolt(c, 28, 73);
        Bolt(c, 100, 73);
    }

    private static readonly (float X, float Y)[] Shake = [(0, 0), (1.2f, -0.8f), (-1f, 1f), (0.8f, 1.2f), (-1.2f, -0.4f), (0.4f, -1.2f)];

    private static void Engine(SKCanvas c, SKColor body, SKColor accent, float t)
    {
        // Turns t back into a frame number. Rounding absorbs float error, so 2.9999 becomes 3, and
        // the remainder sends t = 1 to frame 0.
        var frame = (int)MathF.Round(t * EngineFrames) % EngineFrames;
        var g = 0.5f + (0.5f * MathF.Cos(2 * MathF.PI * t));
        c.Save();
        c.Translate(Shake[frame].X, Shake[frame].Y);
        // Cooling fins on the flanks.
        for (var i = 0; i < 4; i++)
        {
            // The fins reach 4 pixels under the body, which is drawn next from 12 to 116, so they
            // look attached.
            MetalRect(c, 4, 22 + (i * 16), 12, 9, 3, Col.Dark(body, 0.2f), 2);
            MetalRect(c, 112, 22 + (i * 16), 12, 9, 3, Col.Dark(body, 0.2f), 2);
        }

        MetalRect(c, 12, 4, 104, 92, 20, body);
        using (var panel = Gfx.RoundRect(22, 14, 84, 72, 14))
        using (var pf = Gfx.Fill(Col.A(Gfx.Outline, 0.25f)))
        {
            c.DrawPath(panel, pf);
        }

        Gfx.GlowCircle(c, 64, 50, 52, Col.A(accent, 0.35f + (0.45f * g)));
        using (var ring = new SKPath())
        {
            ring.AddCircle(64, 50, 27);
            Gfx.Solid(c, ring, Col.Hex(0x2A2A30), 3, 0.3f, 0.3f);
        }

        // The middle stop moves from 0.45 to 0.65 as g rises, which widens the bright centre while
        // the stops stay in order.
        using (var core = Gfx.RadialStops(new SKPoint(64, 50), 22, [Col.Light(accent, 0.6f + (0.3f * g)), accent, Col.Dark(accent, 0.6f - (0.3f * g))], [0f, 0.45f + (0.2f * g), 1f]))
        {
            c.DrawCircle(64, 50, 21, core);
        }

        // Turbine blades over the glow.
        using (var blade = Gfx.Stroke(Col.A(Gfx.Outline, 0.55f), 4))
        {
            for (var i = 0; i < 6; i++)
            {
                // One loop turns the blades by a sixth of a circle, the gap between two of them,
                // so each ends where its neighbour began. Another blade count needs both divisors
                // changed.
                var a = (i * MathF.PI / 3) + (t * MathF.PI / 3);
                c.DrawLine(64, 50, 64 + (MathF.Cos(a) * 19), 50 + (MathF.Sin(a) * 19), blade);
            }
        }

        using (var hub = Gfx.Fill(Col.Light(accent, 0.8f)))
        {
            c.DrawCircle(64, 50, 5, hub);
        }

        // Vent slits glow with the core.
        using var vent = Gfx.Fill(Col.Mix(Col.Dark(accent, 0.5f), Col.Light(accent, 0.3f), g));
        for (var i = 0; i < 3; i++)
        {
            c.DrawRoundRect(new SKRect(26, 34 + (i * 12), 34, 40 + (i * 12)), 2, 2, vent);
            c.DrawRoundRect(new SKRect(94, 34 + (i * 12), 102, 40 + (i * 12)), 2, 2, vent);
        }

        Bolt(c, 24, 14);
        Bolt(c, 104, 14);
        Bolt(c, 24, 86);
        Bolt(c, 104, 86);
        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.35f), 3);
        c.DrawLine(30, 8, 98, 8, hl);
        c.Restore();
    }

    private static void Auger(SKCanvas c, SKColor body, SKColor accent, float t)
    {
        const float top = 14;
        const float tip = AugerHeight - 4;
        const float half = 54;
        var pixels = new uint[Width * AugerHeight];
        for (var y = 0; y < AugerHeight; y++)
        {
            var k = Math.Clamp((y - top) / (tip - top), 0f, 1f);
            // The half-width falls from 54 at the top to about 30 halfway down. The floor of 0.5
            // keeps the division below away from zero at the tip.
            var hw = MathF.Max(0.5f, half * MathF.Pow(1 - k, 0.85f));
            for (var x = 0; x < Width; x++)
            {
                // Position of the pixel's centre across the cone, from -1 at the left edge to 1 at
                // the right. The clamp keeps Asin and the square root in their domain outside the
                // cone.
                var u = Math.Clamp((x + 0.5f - 64) / hw, -1f, 1f);
                var phi = MathF.Asin(u);
                var depth = MathF.Sqrt(1 - (u * u));
                // Helical flights: a phase that climbs with the angle and falls with time reads as spinning.
                var phase = (phi / MathF.PI * 0.5f) + (y / 26f) - t;
                // One whole phase is one flight, so flights repeat every 26 pixels down. A loop
                // takes one phase away, which moves them down by exactly one flight.
                var s = 0.5f + (0.5f * MathF.Sin(2 * MathF.PI * phase));
                // The negative half is cut off because the even power would turn it into a second
                // highlight. The power thins the rest to a line: 0.8 falls to about 0.07.
                var edge = MathF.Pow(MathF.Max(0, MathF.Sin(2 * MathF.PI * (phase + 0.2f))), 12);
                var lit = 0.35f + (0.65f * Math.Clamp((-u * 0.55f) + (depth * 0.8f), 0f, 1f));
                var shade = lit * (0.5f + (0.5f * s));
                var specular = edge * depth * 0.8f;
                var r = (body.Red / 255f * shade) + specular;
                var gg = (body.Green / 255f * shade) + specular;
                var b = (body.Blue / 255f * shade) + specular;
                pixels[(y * Width) + x] = Output.Pack(r, gg, b);
            }
        }

        using var cone = new SKPath();
        cone.MoveTo(64 - half, top);
        cone.CubicTo(64 - half, top + 40, 64 - 20, tip - 28, 64, tip);
        cone.CubicTo(64 + 20, tip - 28, 64 + half, top + 40, 64 + half, top);
        cone.Close();
        using (var o = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawPath(cone, o);
        }

        using (var bmp = Output.BitmapFrom(Width, AugerHeight, pixels))
        {
            c.Save();
            // Cuts the rectangular bitmap to the cone. Restore must lift the clip before the glow
            // and the collar, which reach outside it.
            c.ClipPath(cone, SKClipOperation.Intersect, true);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawBitmap(bmp, 0, 0, paint);
            c.Restore();
        }

        Gfx.GlowCircle(c, 64, tip - 2, 10, Col.A(accent, 0.8f));
        Gfx.Sparkle(c, 64, tip - 3, 5, SKColors.White);
        MetalRect(c, 10, 2, 108, 16, 7, Col.Dark(body, 0.1f));
        using var stripe = Gfx.Fill(Col.A(accent, 0.95f));
        c.DrawRoundRect(new SKRect(18, 8, 110, 12), 2, 2, stripe);
        Bolt(c, 18, 10);
        Bolt(c, 110, 10);
    }
}
