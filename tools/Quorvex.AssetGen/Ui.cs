/*
 * Paints the interface art with SkiaSharp and hands it to an Output by name, size and drawing
 * callback, adding nine-slice margins for the pictures that are meant to stretch. Generate is the
 * entry point; the painters it calls use fixed coordinates, so the size given there and the
 * numbers in the painter must change together. Icons take a longer path: Glyph builds one closed
 * shape out of parts, Icon shrinks and centres it, and DrawGlyph lays down shadow, outline,
 * gradient and shine. The path helpers return new SKPath objects that belong to the caller. No
 * drawing state is kept between pictures, and painters that move or clip the canvas restore it
 * before they return.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>The UI skin: frames, buttons, icons, bars, slots, curtains and the logo.</summary>
public static class Ui
{
    /// <summary>
    /// The second argument is the alpha out of 255: 225 is about 88% and 235 about 92%, so a little
    /// of what lies behind a panel shows through.
    /// </summary>
    public static readonly SKColor PanelTop = Col.Hex(0x4A3424, 225);
    public static readonly SKColor PanelBottom = Col.Hex(0x24160E, 235);
    /// <summary>
    /// Shared by the panel rim, health frame, slider knob, loot slot and grid tile, so a change
    /// here recolours them all. The quest panel has its own gold.
    /// </summary>
    public static readonly SKColor Bronze = Col.Hex(0xC8893E);

    // The menu's panels stand over the menu itself: their body hides it whole.
    public static readonly SKColor SolidPanelTop = Col.Hex(0x4A3424);
    public static readonly SKColor SolidPanelBottom = Col.Hex(0x24160E);

    /// <summary>
    /// Each name serves twice, as the file name under ui/icons and as the case looked up in Glyph.
    /// A name without a case raises no error but gets the crossed ring of the default branch; in
    /// this list only "Cancel" does.
    /// </summary>
    public static readonly string[] IconNames =
    [
        "Player", "Crystals", "Inventory", "Production", "Encyclopaedia", "Credits", "Start", "Music", "Sound",
        "Pause", "Continue", "Menu", "Tips", "Help", "Close", "PlayAgain", "AdRevive", "ResourceRevive",
        "Produce", "Recipes", "Equip", "Reroll", "Destroy", "Confirm", "Cancel", "Settings", "Drill", "Quit", "Goals", "Daily",
    ];

    public static void Generate(Output o)
    {
        o.Image("ui/Panel.png", 192, 192, c => Panel(c, 192, 192, 44, Bronze));
        // The rounded corner starts 6 in and has a radius of 44, so it ends at 50. A margin of 56
        // holds the whole curve and leaves 192 - 112 = 80 pixels of straight edge to stretch.
        o.NineSlice("ui/Panel.png", 56, 56, 56, 56);
        o.Image("ui/PanelSolid.png", 192, 192, c => Panel(c, 192, 192, 44, Bronze, SolidPanelTop, SolidPanelBottom));
        o.NineSlice("ui/PanelSolid.png", 56, 56, 56, 56);
        o.Image("ui/ButtonNormal.png", 360, 128, c => Button(c, ButtonLook.Normal));
        o.Image("ui/ButtonPressed.png", 360, 128, c => Button(c, ButtonLook.Pressed));
        o.Image("ui/ButtonDisabled.png", 360, 128, c => Button(c, ButtonLook.Disabled));
        // The three states share one size and one set of margins, so swapping them does not move
        // the corners or the content.
        foreach (var n in new[] { "ui/ButtonNormal.png", "ui/ButtonPressed.png", "ui/ButtonDisabled.png" })
        {
            o.NineSlice(n, 52, 52, 52, 52);
        }

        o.Image("ui/Tick.png", 96, 96, c => Mark(c, true));
        o.Image("ui/Cross.png", 96, 96, c => Mark(c, false));
        o.Image("ui/EquippedMark.png", 96, 96, EquippedMark);
        o.Image("ui/ArrowLeft.png", 128, 128, c => Arrow(c, false));
        o.Image("ui/ArrowRight.png", 128, 128, c => Arrow(c, true));
        o.Image("ui/SliderTrack.png", 240, 48, SliderTrack);
        // Margins run left, top, right, bottom. The round ends finish at 6 + 16 = 22, just inside
        // the 24 kept at each side.
        o.NineSlice("ui/SliderTrack.png", 24, 20, 24, 20);
        o.Image("ui/SliderFill.png", 240, 48, SliderFill);
        o.NineSlice("ui/SliderFill.png", 24, 20, 24, 20);
        o.Image("ui/SliderKnob.png", 96, 96, SliderKnob);
        o.Image("ui/HealthBarFrame.png", 560, 64, HealthFrame);
        // The frame's round ends finish at 4 + 28 = 32 and those of the fill at 11 + 21 = 32, so
        // the same side margin of 36 suits both pictures and keeps them aligned at any width.
        o.NineSlice("ui/HealthBarFrame.png", 36, 30, 36, 30);
        o.Image("ui/HealthBarFill.png", 560, 64, HealthFill);
        o.NineSlice("ui/HealthBarFill.png", 36, 30, 36, 30);
        o.Image("ui/QuestPanel.png", 720, 200, QuestPanel);
        // The wide left margin keeps the badge (right edge at 166) and the divider (at 186) out of
        // the part that stretches sideways. They do cross the middle band in height, so a taller
        // panel would stretch them.
        o.NineSlice("ui/QuestPanel.png", 200, 56, 56, 56);
        o.Image("ui/LootSlot.png", 160, 160, LootSlot);
        // The corner ends at 8 + 26 = 34, inside the margin of 40. The grid tiles below follow the
        // same rule with 8 + 32 = 40 inside 48.
        o.NineSlice("ui/LootSlot.png", 40, 40, 40, 40);
        o.Image("ui/GridTile.png", 240, 240, c => GridTile(c, Col.Hex(0x6A4C34, 235), Col.Hex(0x3A2818, 240)));
        o.NineSlice("ui/GridTile.png", 48, 48, 48, 48);

        // Pale stone, for icons as dark as the brown face (grey metal, rock).
        o.Image("ui/GridTilePale.png", 240, 240, c => GridTile(c, Col.Hex(0xD2C0A4), Col.Hex(0xB4A084)));
        o.NineSlice("ui/GridTilePale.png", 48, 48, 48, 48);

        // Deep brown with a faint gloss, for icons of light and mid tones together (the avoid sign).
        o.Image("ui/GridTileDeep.png", 240, 240, c => GridTile(c, Col.Hex(0x3A2818, 240), Col.Hex(0x24160E, 245), 0.08f));
        o.NineSlice("ui/GridTileDeep.png", 48, 48, 48, 48);

        // The warning on encyclopaedia tiles of things that damage the drill: a shape, not only a colour.
        o.Image("ui/HazardBadge.png", 96, 96, HazardBadge);
        o.Image("ui/CurtainTop.png", Curtain.SliceWidth, Curtain.Height, c => Curtain.Draw(c, true));
        o.Image("ui/CurtainBottom.png", Curtain.SliceWidth, Curtain.Height, c => Curtain.Draw(c, false));
        o.Image("ui/Logo.png", 960, 360, Logo);
        // The loop variable is new on each pass, so each callback keeps its own name even if it is
        // run after the loop has ended.
        foreach (var name in IconNames)
        {
            o.Image($"ui/icons/{name}.png", 128, 128, c => Icon(c, name));
        }
    }

    /// <summary>
    /// Uses the translucent body colours; callers that need an opaque body pass their own pair to
    /// the longer overload.
    /// </summary>
    public static void Panel(SKCanvas c, float w, float h, float r, SKColor rim) => Panel(c, w, h, r, rim, PanelTop, PanelBottom);

    /// <summary>
    /// Layers go from back to front: body, inner shade, dark outline, metal rim, thin highlight.
    /// The shape is inset by 6 because the outline is 10 wide and centred on the edge, so it
    /// reaches 5 outwards and still has 1 pixel to spare. The radius must be more than 6, since the
    /// highlight uses r - 6.
    /// </summary>
    public static void Panel(SKCanvas c, float w, float h, float r, SKColor rim, SKColor top, SKColor bottom)
    {
        using var shape = Gfx.RoundRect(6, 6, w - 12, h - 12, r);
        using (var f = Gfx.Linear(new SKPoint(0, 6), new SKPoint(0, h - 6), top, bottom))
        {
            c.DrawPath(shape, f);
        }

        // Inner shade along the edges gives the frame depth.
        c.Save();
        // The blurred stroke is centred on the edge, and the clip throws away its outer half.
        // Without it the shade would also darken the transparent margin around the panel.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var inner = Gfx.Stroke(Col.A(SKColors.Black, 0.35f), 14))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(shape, inner);
        }

        // The clip must be gone before the outline is drawn, or the outer half of the outline
        // would be cut off.
        c.Restore();
        using (var o = Gfx.Stroke(Gfx.Outline, 10))
        {
            c.DrawPath(shape, o);
        }

        // The rim follows the same path as the outline but is 5 wide against 10, which leaves 2.5
        // pixels of dark line on both sides of the metal.
        using (var rimPaint = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, h), Col.Light(rim, 0.45f), rim, Col.Dark(rim, 0.45f)))
        {
            // The gradient paint is turned into a stroke here, so the light-to-dark run from top
            // to bottom falls on the rim alone and does not cover the body.
            rimPaint.Style = SKPaintStyle.Stroke;
            rimPaint.StrokeWidth = 5;
            c.DrawPath(shape, rimPaint);
        }

        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.3f), 2);
        // The highlight lies 6 further in than the shape, and its radius is 6 smaller, which keeps
        // the two curves concentric.
        c.DrawRoundRect(new SKRect(12, 12, w - 12, h - 12), r - 6, r - 6, hl);
    }

    private enum ButtonLook
    {
        Normal,
        Pressed,
        Disabled,
    }

    /// <summary>
    /// Coordinates assume a 360 by 128 canvas. The base, outline and shadow stay put in all three
    /// looks, and only the face moves, so a pressed button keeps its silhouette while its top
    /// sinks.
    /// </summary>
    private static void Button(SKCanvas c, ButtonLook look)
    {
        var pressed = look == ButtonLook.Pressed;
        var top = look switch
        {
            ButtonLook.Disabled => Col.Hex(0xB0A8A0),
            ButtonLook.Pressed => Col.Hex(0xE08A2A),
            _ => Col.Hex(0xFFB040),
        };
        var bottom = look switch
        {
            ButtonLook.Disabled => Col.Hex(0x88807A),
            ButtonLook.Pressed => Col.Hex(0xB85A18),
            _ => Col.Hex(0xD0601A),
        };
        // Despite its name, this moves the face down. At 0 the face ends at 112 and 8 pixels of
        // the base show above its lower edge at 120; at 6 the face ends at 118 and only 2 are
        // left.
        var lift = pressed ? 6f : 0f;
        // The base (side of the button) shows below the face unless pressed.
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.45f), 4))
        {
            c.DrawRoundRect(new SKRect(8, 16, 352, 124), 40, 40, shadow);
        }

        using (var side = Gfx.Fill(Col.Dark(bottom, 0.45f)))
        {
            c.DrawRoundRect(new SKRect(8, 14, 352, 120), 40, 40, side);
        }

        using var face = Gfx.RoundRect(8, 8 + lift, 344, 104, 40);
        // Drawn before the face, so the face covers the inner half of the line where the two meet
        // and the dark edge does not eat into the colour.
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawRoundRect(new SKRect(8, 8, 352, 120), 40, 40, o);
        }

        using (var f = Gfx.Linear(new SKPoint(0, 8 + lift), new SKPoint(0, 112 + lift), top, bottom))
        {
            c.DrawPath(face, f);
        }

        // A pressed face gets no gloss and a fainter rim, which makes it look turned away from the
        // light; the disabled one keeps a weak gloss.
        if (!pressed)
        {
            Gfx.Gloss(c, face, look == ButtonLook.Disabled ? 0.2f : 0.45f);
        }

        using var rim = Gfx.Stroke(Col.A(SKColors.White, pressed ? 0.15f : 0.4f), 2.5f);
        c.DrawRoundRect(new SKRect(14, 14 + lift, 346, 106 + lift), 34, 34, rim);
    }

    /// <summary>
    /// Turns a stroked line into the closed area that the stroke would cover, so that it can be
    /// joined, cut, outlined and filled like any other shape. The width is the full width, half on
    /// each side of the line. The source is left as it was, and the caller disposes the result.
    /// </summary>
    private static SKPath Stroked(SKPath src, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var dst = new SKPath();
        p.GetFillPath(src, dst);
        return dst;
    }

    /// <summary>
    /// Merges the parts into one contour instead of only collecting them. DrawGlyph strokes the
    /// edge of the result, so overlapping parts that were not merged would show dark seams inside
    /// the icon. The parts remain the caller's to dispose; with no parts the result is an empty
    /// path.
    /// </summary>
    private static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var p in parts)
        {
            using var next = new SKPath();
            acc.Op(p, SKPathOp.Union, next);
            acc.Dispose();
            // A copy is needed because next is disposed at the end of this pass, while the
            // accumulator has to live on into the following one.
            acc = new SKPath(next);
        }

        return acc;
    }

    /// <summary>
    /// Cuts b out of a and returns a new path, leaving both inputs alone. The holes are real edges,
    /// so what is behind shows through and DrawGlyph outlines them as well.
    /// </summary>
    private static SKPath Minus(SKPath a, SKPath b)
    {
        var r = new SKPath();
        a.Op(b, SKPathOp.Difference, r);
        return r;
    }

    /// <summary>
    /// The round caps reach w / 2 past both end points: a line from 32 to 96 with a width of 22 has
    /// its caps end at 21 and 107.
    /// </summary>
    private static SKPath Line(float x0, float y0, float x1, float y1, float w)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        return Stroked(p, w);
    }

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>The glyph of an icon as one fillable path in a 128 box.</summary>
    public static SKPath Glyph(string name)
    {
        // The caller owns and must dispose the returned path. The parts can be disposed here
        // because Union and Minus build new paths. Names are matched exactly, including case.
        // Parts may be placed freely in the box, since Icon centres the finished shape by its
        // bounds.
        switch (name)
        {
            case "Player":
                {
                    using var body = new SKPath();
                    body.MoveTo(26, 108);
                    body.CubicTo(26, 76, 44, 68, 64, 68);
                    body.CubicTo(84, 68, 102, 76, 102, 108);
                    body.Close();
                    using var head = Circle(64, 44, 22);
                    using var helmet = new SKPath();
                    // The arc runs from 180 degrees over the top to 0, giving the upper half of
                    // the oval. Close then adds a flat base at y = 40, which the brim from 36 to
                    // 44 covers.
                    helmet.AddArc(new SKRect(38, 16, 90, 64), 180, 180);
                    helmet.Close();
                    using var brim = Gfx.RoundRect(34, 36, 60, 8, 4);
                    return Union(body, head, helmet, brim);
                }

            case "Drill":
                {
                    // Motor housing with vents, a collar and a threaded bit pointing down, as the drill stands in the menu.
                    using var motor = Gfx.RoundRect(32, 6, 64, 40, 10);
                    using var collar = Gfx.RoundRect(42, 44, 44, 14, 4);
                    using var bit = Gfx.Poly([new(44, 56), new(84, 56), new(64, 124)]);
                    // Neighbouring parts overlap by 2 (46 over 44, 58 over 56), so the union is
                    // one body with no hairline between them.
                    using var u = Union(motor, collar, bit);
                    using var cuts = new SKPath();
                    // The tilted bars are 64 long, wider than the bit at these heights (about 28
                    // at y = 76), so each cuts right through it. The gaps are 7 high, less than
                    // twice the outline of DrawGlyph, and so come out as dark thread lines.
                    cuts.AddPoly(RotRect(64, 76, 64, 7, -24), true);
                    cuts.AddPoly(RotRect(64, 95, 64, 7, -24), true);
                    cuts.AddRoundRect(new SKRect(44, 18, 84, 24), 3, 3);
                    cuts.AddRoundRect(new SKRect(44, 30, 84, 36), 3, 3);
                    return Minus(u, cuts);
                }

            case "Crystals":
                return Gfx.Poly([new(42, 30), new(86, 30), new(108, 56), new(64, 106), new(20, 56)]);
            case "Inventory":
                {
                    using var box = Gfx.RoundRect(24, 44, 80, 62, 10);
                    using var lid = Gfx.RoundRect(20, 34, 88, 22, 8);
                    using var latchHole = Gfx.RoundRect(56, 52, 16, 16, 4);
                    // The latch hole runs from 52 to 68 and so crosses the lid's lower edge at 56.
                    // Box and lid must be joined first for one cut to go through both.
                    using var u = Union(box, lid);
                    return Minus(u, latchHole);
                }

            case "Production":
                {
                    using var gear = Gfx.Poly(Gear(64, 64, 46, 36, 9));
                    using var hole = Circle(64, 64, 15);
                    return Minus(gear, hole);
                }

            case "Encyclopaedia":
                {
                    // The pages stop at 60 and start again at 68. The outlines from both sides
                    // meet in this gap of 8 and form the dark spine.
                    using var left = Gfx.Poly([new(16, 38), new(60, 30), new(60, 102), new(16, 108)]);
                    using var right = Gfx.Poly([new(68, 30), new(112, 38), new(112, 108), new(68, 102)]);
                    return Union(left, right);
                }

            case "Credits":
                return Gfx.Poly(Gfx.Star(64, 68, 48, 20, 5, -90));
            case "Daily":
                {
                    // A calendar leaf: two rings on top and a grid of day holes, one of them marked.
                    using var leaf = Gfx.RoundRect(18, 26, 92, 84, 12);
                    using var ringL = Gfx.RoundRect(36, 12, 14, 28, 6);
                    using var ringR = Gfx.RoundRect(78, 12, 14, 28, 6);
                    using var band = Gfx.RoundRect(26, 44, 76, 8, 3);
                    using var body = Union(leaf, ringL, ringR);
                    using var cut = Minus(body, band);
                    using var holes = new SKPath();
                    for (var row = 0; row < 2; row++)
                    {
                        for (var col = 0; col < 3; col++)
                        {
                            // The last cell of the second row is not cut, so it stays solid and
                            // reads as the marked day. The cell above it shows the step: its hole
                            // runs from x = 30 + 52 = 82 to 98 and from y = 60 to 74.
                            if (row == 1 && col == 2)
                                continue;
                            holes.AddRoundRect(new SKRect(30 + (col * 26), 60 + (row * 22), 46 + (col * 26), 74 + (row * 22)), 3, 3);
                        }
                    }

                    return Minus(cut, holes);
                }

            case "Goals":
                {
                    // A medal: two ribbon tails above a disc with a star cut out of it.
                    using var left = Gfx.Poly([new(34, 12), new(56, 12), new(70, 56), new(50, 62)]);
                    using var right = Gfx.Poly([new(72, 12), new(94, 12), new(78, 62), new(58, 56)]);
                    using var disc = Circle(64, 80, 34);
                    using var star = Gfx.Poly(Gfx.Star(64, 81, 20, 8, 5, -90));
                    using var ribbon = Union(left, right, disc);
                    return Minus(ribbon, star);
                }

            case "Start":
                return Gfx.Smooth([new(36, 22), new(36, 22), new(108, 64), new(108, 64), new(36, 106), new(36, 106)]);
            case "Continue":
                {
                    using var tri = Gfx.Smooth([new(52, 24), new(52, 24), new(110, 64), new(110, 64), new(52, 104), new(52, 104)]);
                    using var bar = Gfx.RoundRect(20, 26, 18, 76, 6);
                    return Union(tri, bar);
                }

            case "Music":
                {
                    using var h1 = new SKPath();
                    h1.AddOval(new SKRect(20, 82, 52, 106));
                    using var h2 = new SKPath();
                    h2.AddOval(new SKRect(72, 72, 104, 96));
                    using var s1 = Gfx.RoundRect(42, 30, 10, 66, 3);
                    using var s2 = Gfx.RoundRect(94, 20, 10, 66, 3);
                    using var beam = Gfx.Poly([new(42, 28), new(104, 16), new(104, 36), new(42, 48)]);
                    return Union(h1, h2, s1, s2, beam);
                }

            case "Sound":
                {
                    using var spk = Gfx.Poly([new(16, 48), new(38, 48), new(64, 24), new(64, 104), new(38, 80), new(16, 80)]);
                    using var a1 = new SKPath();
                    // Starting at -50 and sweeping 100 centres the wave on angle 0, straight to
                    // the right. The arcs are open lines without an area, so they must go through
                    // Stroked before they can join the union.
                    a1.AddArc(new SKRect(54, 40, 94, 88), -50, 100);
                    using var a2 = new SKPath();
                    a2.AddArc(new SKRect(54, 22, 118, 106), -50, 100);
                    using var w1 = Stroked(a1, 10);
                    using var w2 = Stroked(a2, 10);
                    return Union(spk, w1, w2);
                }

            case "Pause":
                {
                    using var l = Gfx.RoundRect(32, 24, 24, 80, 7);
                    using var r = Gfx.RoundRect(72, 24, 24, 80, 7);
                    return Union(l, r);
                }

            case "Menu":
                {
                    using var roof = Gfx.Smooth([new(64, 14), new(64, 14), new(116, 60), new(116, 60), new(12, 60), new(12, 60)]);
                    using var house = Gfx.RoundRect(26, 52, 76, 56, 6);
                    // The door reaches down to 108, the same line as the bottom of the walls, so
                    // it is open at the ground and not a closed window.
                    using var door = Gfx.RoundRect(54, 76, 20, 32, 4);
                    using var u = Union(roof, house);
                    return Minus(u, door);
                }

            case "Tips":
                {
                    using var bulb = Circle(64, 50, 32);
                    using var neck = Gfx.RoundRect(48, 70, 32, 22, 4);
                    // The bands are set 2 apart from the neck and from each other. Such narrow
                    // gaps fill with the outline colour and look like the thread of a bulb.
                    using var b1 = Gfx.RoundRect(46, 94, 36, 8, 4);
                    using var b2 = Gfx.RoundRect(52, 104, 24, 8, 4);
                    return Union(bulb, neck, b1, b2);
                }

            case "Settings":
                {
                    // Three sliders, their knobs at different places.
                    using var r1 = Gfx.RoundRect(18, 30, 92, 10, 5);
                    using var r2 = Gfx.RoundRect(18, 59, 92, 10, 5);
                    using var r3 = Gfx.RoundRect(18, 88, 92, 10, 5);
                    using var k1 = Circle(42, 35, 14);
                    using var k2 = Circle(84, 64, 14);
                    using var k3 = Circle(56, 93, 14);
                    return Union(r1, r2, r3, k1, k2, k3);
                }

            case "Quit":
                {
                    // A door frame left open, an arrow walking out of it.
                    using var frame = Gfx.RoundRect(14, 14, 62, 100, 8);
                    using var inside = Gfx.RoundRect(28, 28, 34, 72, 4);
                    using var door = Minus(frame, inside);
                    using var gap = Gfx.RoundRect(60, 44, 20, 40, 0);
                    // Order matters: the frame is hollowed, then its right side (62 to 76) is
                    // opened by the gap (60 to 80), and only then is the arrow added. Cutting the
                    // gap last would also cut the shaft that passes through it.
                    using var open = Minus(door, gap);
                    using var shaft = Gfx.RoundRect(46, 56, 46, 16, 4);
                    using var head = Gfx.Poly([new(88, 38), new(118, 64), new(88, 90)]);
                    return Union(open, shaft, head);
                }

            case "Help":
                return Gfx.TextPath("?", 64, 104, 110);
            case "Close":
                // Mark draws ui/Cross.png from this same glyph, and ui/Tick.png from "Confirm", so
                // a new shape here changes those pictures too.
                return Union(Line(32, 32, 96, 96, 22), Line(96, 32, 32, 96, 22));
            case "PlayAgain":
                {
                    using var arc = new SKPath();
                    // The sweep goes clockwise from -60 to 230 degrees and leaves an opening of
                    // 70. Flat caps are used so that the free end is cut square and does not
                    // narrow the opening.
                    arc.AddArc(new SKRect(24, 24, 104, 104), -60, 290);
                    using var ring = Stroked(arc, 16, SKStrokeCap.Butt);
                    // This is the point where the arc begins, not where its sweep stops: at -60
                    // degrees and radius 40 it is about (84, 29.4). The arrow head is built around
                    // it and hides the cut end.
                    var end = new SKPoint(64 + (40 * MathF.Cos(-60 * MathF.PI / 180)), 64 + (40 * MathF.Sin(-60 * MathF.PI / 180)));
                    using var head = Gfx.Poly([new(end.X - 22, end.Y - 14), new(end.X + 18, end.Y - 20), new(end.X + 4, end.Y + 20)]);
                    return Union(ring, head);
                }

            case "AdRevive":
                {
                    using var screen = Gfx.RoundRect(14, 24, 100, 76, 14);
                    using var hole = Gfx.RoundRect(26, 36, 76, 52, 6);
                    using var frame = Minus(screen, hole);
                    using var play = Gfx.Poly([new(54, 46), new(80, 62), new(54, 78)]);
                    using var foot = Gfx.RoundRect(44, 102, 40, 10, 5);
                    return Union(frame, play, foot);
                }

            case "ResourceRevive":
                {
                    using var heart = Gfx.Poly(HeartPts(58, 70, 46));
                    // The two bars share the centre (98, 32), which makes an even plus; move both
                    // together. The plus also overlaps the heart's right lobe, so the union turns
                    // them into one piece.
                    using var plus1 = Gfx.RoundRect(92, 14, 12, 36, 4);
                    using var plus2 = Gfx.RoundRect(80, 26, 36, 12, 4);
                    return Union(heart, plus1, plus2);
                }

            case "Produce":
                {
                    using var handle = Line(34, 106, 74, 56, 14);
                    using var head = new SKPath();
                    // The handle rises at about -51 degrees (40 across, 50 up), so 39 sets the
                    // head at a right angle to it. If the handle's end points change, this angle
                    // has to follow.
                    head.AddPoly(RotRect(76, 52, 72, 30, 39), true);
                    return Union(handle, head);
                }

            case "Recipes":
                {
                    using var paper = Gfx.RoundRect(26, 14, 76, 100, 10);
                    using var lines = new SKPath();
                    for (var i = 0; i < 4; i++)
                    {
                        // The fourth line ends at 70 and not 88, like the short last line of a
                        // paragraph. The lines are 8 high, so the outline fills them and they read
                        // as dark writing.
                        lines.AddRoundRect(new SKRect(40, 32 + (i * 18), i == 3 ? 70 : 88, 40 + (i * 18)), 3, 3);
                    }

                    return Minus(paper, lines);
                }

            case "Equip":
                {
                    using var shaft = Line(38, 92, 76, 54, 16);
                    using var jaw = Circle(84, 44, 24);
                    using var notch = new SKPath();
                    // At 45 degrees the notch's long side lies along the shaft. Its centre is
                    // about 17 from the middle of the jaw and it reaches 15 further, past the
                    // jaw's radius of 24, so the cut opens the jaw instead of leaving a hole.
                    notch.AddPoly(RotRect(96, 32, 16, 30, 45), true);
                    using var end = Circle(36, 94, 14);
                    using var u = Union(shaft, jaw, end);
                    return Minus(u, notch);
                }

            case "Reroll":
                {
                    using var die = Gfx.RoundRect(20, 20, 88, 88, 18);
                    using var pips = new SKPath();
                    foreach (var (x, y) in new[] { (42f, 42f), (86f, 42f), (64f, 64f), (42f, 86f), (86f, 86f) })
                    {
                        pips.AddCircle(x, y, 8);
                    }

                    return Minus(die, pips);
                }

            case "Destroy":
                {
                    using var bin = Gfx.Poly([new(30, 40), new(98, 40), new(90, 110), new(38, 110)]);
                    using var lid = Gfx.RoundRect(22, 26, 84, 12, 5);
                    using var knob = Gfx.RoundRect(50, 16, 28, 14, 5);
                    using var slots = new SKPath();
                    foreach (var x in new[] { 48f, 61f, 74f })
                    {
                        slots.AddRoundRect(new SKRect(x, 52, x + 7, 98), 3, 3);
                    }

                    // The slots are cut after the bin, lid and knob are joined; they start at 52,
                    // below the lid, so only the bin's body is opened.
                    using var u = Union(bin, lid, knob);
                    return Minus(u, slots);
                }

            case "Confirm":
                {
                    using var p = new SKPath();
                    p.MoveTo(24, 66);
                    p.LineTo(52, 94);
                    p.LineTo(104, 34);
                    return Stroked(p, 22);
                }

            default:
                {
                    // Reached by "Cancel" and by names without a case of their own: a ring 14 wide
                    // with a bar rising from left to right across it.
                    using var ring = Circle(64, 64, 44);
                    using var hole = Circle(64, 64, 30);
                    using var r = Minus(ring, hole);
                    using var slash = Line(34, 94, 94, 34, 16);
                    return Union(r, slash);
                }
        }
    }

    /// <summary>
    /// Returns the four corners of a rectangle turned about its own centre, in order around the
    /// edge so that they can be closed into a polygon. The angle is in degrees, and with y growing
    /// downwards a positive one turns clockwise on the screen: -24 lifts the right end.
    /// </summary>
    private static SKPoint[] RotRect(float cx, float cy, float w, float h, float deg)
    {
        var a = deg * MathF.PI / 180;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        SKPoint R(float x, float y) => new(cx + (x * cos) - (y * sin), cy + (x * sin) + (y * cos));
        return [R(-w / 2, -h / 2), R(w / 2, -h / 2), R(w / 2, h / 2), R(-w / 2, h / 2)];
    }

    private static SKPoint[] Gear(float cx, float cy, float r1, float r2, int teeth)
    {
        var pts = new SKPoint[teeth * 4];
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.PI * 2 / teeth;
            var step = MathF.PI * 2 / teeth;
            // One step is the angle of a tooth and its gap. The tooth top takes 0.36 of it, the
            // valley 0.36, and the two sloping flanks 0.14 each, the last one leading to the next
            // tooth. With 9 teeth a step is 40 degrees, so a top is 14.4 degrees wide and the gear
            // has 36 points.
            float[] angles = [a - (step * 0.18f), a + (step * 0.18f), a + (step * 0.32f), a + (step * 0.68f)];
            float[] radii = [r1, r1, r2, r2];
            for (var k = 0; k < 4; k++)
            {
                pts[(i * 4) + k] = new SKPoint(cx + (MathF.Cos(angles[k]) * radii[k]), cy + (MathF.Sin(angles[k]) * radii[k]));
            }
        }

        return pts;
    }

    /// <summary>
    /// Samples a well-known heart curve at 40 even steps. The curve spans -16 to 16 across, so
    /// dividing by 16 makes r half the width of the heart.
    /// </summary>
    public static SKPoint[] HeartPts(float cx, float cy, float r)
    {
        var n = 40;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var t = 2 * MathF.PI * i / n;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // The minus sign turns the curve over, because its formula has y growing upwards and
            // the canvas has it growing downwards.
            var y = -((13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t));
            // The shift of 0.1 r upwards makes up for the long lower tip. At t = π, y is 17, which
            // puts the tip at cy + 0.96 r; at t = 0, y is -5, which puts the notch at cy - 0.41 r.
            pts[i] = new SKPoint(cx + (x * r / 16f), cy + (y * r / 16f) - (r * 0.1f));
        }

        return pts;
    }

    /// <summary>
    /// The outline argument is the width seen outside the shape. The stroke is twice as wide and
    /// centred on the edge, and the fill then covers its inner half. In holes nothing covers it, so
    /// at the default of 7 a gap narrower than 14 closes up dark; several glyphs draw their details
    /// this way.
    /// </summary>
    public static void DrawGlyph(SKCanvas c, SKPath glyph, SKColor top, SKColor bottom, float outline = 7)
    {
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.55f), 3))
        {
            c.Save();
            c.Translate(0, 4);
            // The shadow is cast by the glyph with its outline, not by the bare glyph, or most of
            // it would be hidden under the outline.
            using var fat = Stroked(glyph, outline * 2);
            c.DrawPath(fat, shadow);
            c.DrawPath(glyph, shadow);
            c.Restore();
        }

        using (var o = Gfx.Stroke(Gfx.Outline, outline * 2))
        {
            c.DrawPath(glyph, o);
        }

        // Taking the gradient from the bounds gives a small glyph the same full run from top to
        // bottom colour as a large one.
        var b = glyph.Bounds;
        using (var f = Gfx.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), top, bottom))
        {
            c.DrawPath(glyph, f);
        }

        c.Save();
        c.ClipPath(glyph, SKClipOperation.Intersect, true);
        using var hl = Gfx.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.MidY), Col.A(SKColors.White, 0.55f), Col.A(SKColors.White, 0));
        // The shine fades to nothing exactly at the middle, where the rectangle ends, so it leaves
        // no edge. The clip keeps it off the outline and out of the holes.
        c.DrawRect(b.Left, b.Top, b.Width, b.Height / 2, hl);
        c.Restore();
    }

    private static void Icon(SKCanvas c, string name)
    {
        using var glyph = Glyph(name);
        // Keep every glyph inside the same safe box, whatever its drawn size.
        var b = glyph.Bounds;
        // Only shrinks, never enlarges. The drill is 118 high and gets 96 / 118 = 0.81, while the
        // cross at 86 keeps 1. The limit of 96 leaves 16 pixels on both sides for the outline and
        // the shadow; the outline shrinks with the glyph.
        var scale = MathF.Min(1f, 96f / MathF.Max(b.Width, b.Height));
        c.Save();
        // The canvas applies these to a point in reverse order: the glyph's middle goes to the
        // origin, is scaled there, and then moves to the centre of the 128 picture.
        c.Translate(64, 64);
        c.Scale(scale);
        c.Translate(-b.MidX, -b.MidY);
        DrawGlyph(c, glyph, Col.Hex(0xFFFBEF), Col.Hex(0xF2D28E));
        c.Restore();
    }

    private static void Mark(SKCanvas c, bool tick)
    {
        using var glyph = tick ? Glyph("Confirm") : Glyph("Close");
        c.Save();
        // Glyphs are drawn for a box of 128 and this picture is 96, hence 0.75. Unlike Icon, this
        // neither fits nor centres the shape by its bounds.
        c.Scale(0.75f);
        var col = tick ? Col.Hex(0x3FE06A) : Col.Hex(0xFF3A3A);
        Gfx.Glow(c, glyph, Col.A(col, 0.6f), 8);
        DrawGlyph(c, glyph, Col.Light(col, 0.35f), Col.Dark(col, 0.2f));
        c.Restore();
    }

    // A red warning triangle with rounded corners, dark outline and a cream "!" made of a bar and a dot.
    private static void HazardBadge(SKCanvas c)
    {
        using var corners = SKPathEffect.CreateCorner(10);
        using var sharp = Gfx.Poly([new SKPoint(48, 8), new SKPoint(90, 84), new SKPoint(6, 84)]);
        using var round = new SKPaint { PathEffect = corners };
        using var triangle = new SKPath();
        // The paint keeps its default fill style, so the result is the triangle's area with the
        // corners rounded by 10, not a line around it.
        round.GetFillPath(sharp, triangle);
        Gfx.Solid(c, triangle, Col.Hex(0xB3261A), 4, 0.2f, 0.35f);
        Gfx.Gloss(c, triangle, 0.25f);
        using var bar = new SKPath();
        bar.MoveTo(48, 34);
        bar.LineTo(48, 58);
        using var stem = Stroked(bar, 11);
        using var mark = new SKPath();
        mark.AddPath(stem);
        // The bar with its round cap ends at 63.5 and the dot begins at 64.5. The outline,
        // reaching 2 out from both, fills that gap and keeps the two apart.
        mark.AddCircle(48, 71, 6.5f);
        using (var o = Gfx.Stroke(Gfx.Outline, 4))
        {
            c.DrawPath(mark, o);
        }

        using (var f = Gfx.Fill(Gfx.Cream))
        {
            c.DrawPath(mark, f);
        }
    }

    // The equipped component's corner mark: a cream tick on a dark disc with a cream rim, so that it reads
    // by its shape and its light-on-dark edge on the gold, pale and deep tile faces alike.
    private static void EquippedMark(SKCanvas c)
    {
        using var disc = Circle(48, 48, 40);
        using (var fill = Gfx.Fill(Col.Hex(0x2A180C)))
        {
            c.DrawPath(disc, fill);
        }

        // The rim is centred on the disc's edge and reaches 40 + 3.5 = 43.5 from the middle,
        // inside the 48 available.
        using (var rim = Gfx.Stroke(Col.Hex(0xFFF4E0), 7))
        {
            c.DrawPath(disc, rim);
        }

        using var tick = new SKPath();
        tick.MoveTo(28, 50);
        tick.LineTo(42, 64);
        tick.LineTo(68, 34);
        using var stroke = Gfx.Stroke(Col.Hex(0xFFF4E0), 12);
        stroke.StrokeCap = SKStrokeCap.Round;
        stroke.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, stroke);
    }

    private static void Arrow(SKCanvas c, bool right)
    {
        using var p = new SKPath();
        p.MoveTo(46, 22);
        p.LineTo(88, 64);
        p.LineTo(46, 106);
        using var chevron = Stroked(p, 26);
        c.Save();
        if (!right)
        {
            // Only the right arrow is defined; the left one is its mirror image about x = 64, so
            // the point at 88 lands on 40. Shadow and shading run straight up and down, so the
            // light looks the same in both.
            c.Scale(-1, 1, 64, 64);
        }

        var col = Col.Hex(0xFFB040);
        Gfx.Glow(c, chevron, Col.A(col, 0.7f), 9);
        DrawGlyph(c, chevron, Col.Hex(0xFFE4A0), col);
        c.Restore();
    }

    private static void HealthFrame(SKCanvas c)
    {
        // The radius is half the height of 56, which gives full half-circles at the ends.
        // HealthFill is measured from this shape, so change the two together.
        using var shape = Gfx.RoundRect(4, 4, 552, 56, 28);
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(shape, o);
        }

        using (var f = Gfx.Linear(new SKPoint(0, 4), new SKPoint(0, 60), Col.Hex(0x140C08, 230), Col.Hex(0x3A2A20, 230)))
        {
            c.DrawPath(shape, f);
        }

        using var rim = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, 64), Col.Light(Bronze, 0.4f), Col.Dark(Bronze, 0.4f));
        rim.Style = SKPaintStyle.Stroke;
        rim.StrokeWidth = 4;
        c.DrawPath(shape, rim);
    }

    // The slider's groove is pale stone, so that it stands out from the dark panel; the fill is a deep orange
    // that stands out from the groove, and the knob a pale disc that stands out from both and from the panel.
    private static void SliderTrack(SKCanvas c)
    {
        // SliderFill uses this same shape, so the fill covers the groove exactly when one is laid
        // over the other.
        using var shape = Gfx.RoundRect(6, 8, 228, 32, 16);
        using (var f = Gfx.Linear(new SKPoint(0, 8), new SKPoint(0, 40), Col.Hex(0xA89478), Col.Hex(0xD8C8AC)))
        {
            c.DrawPath(shape, f);
        }

        using (var o = Gfx.Stroke(Gfx.Outline, 4))
        {
            c.DrawPath(shape, o);
        }

        using var shade = Gfx.Stroke(Col.A(SKColors.Black, 0.25f), 3);
        // The line covers only the straight part of the top edge, between the round ends at 6 + 16
        // = 22 and 234 - 16 = 218, and makes the groove look sunken.
        c.DrawLine(22, 14, 218, 14, shade);
    }

    private static void SliderFill(SKCanvas c)
    {
        using var shape = Gfx.RoundRect(6, 8, 228, 32, 16);
        using (var f = Gfx.Linear(new SKPoint(0, 8), new SKPoint(0, 40), Col.Hex(0xA8460E), Col.Hex(0x7C2C08)))
        {
            c.DrawPath(shape, f);
        }

        using (var o = Gfx.Stroke(Gfx.Outline, 4))
        {
            c.DrawPath(shape, o);
        }

        using var gloss = Gfx.Fill(Col.A(SKColors.White, 0.2f));
        c.DrawRoundRect(new SKRect(20, 12, 220, 18), 3, 3, gloss);
    }

    private static void SliderKnob(SKCanvas c)
    {
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.5f), 4))
        {
            c.DrawCircle(48, 52, 38, shadow);
        }

        using var disc = Circle(48, 48, 36);
        // The gradient starts off centre at (38, 36), the same point as the small highlight drawn
        // last, so both tell of light from the upper left.
        using (var f = Gfx.Radial(new SKPoint(38, 36), 50, Col.Hex(0xFFF0C8), Col.Hex(0xE8C078)))
        {
            c.DrawPath(disc, f);
        }

        using (var rim = Gfx.Stroke(Bronze, 4))
        {
            c.DrawCircle(48, 48, 30, rim);
        }

        using (var o = Gfx.Stroke(Gfx.Outline, 5))
        {
            c.DrawPath(disc, o);
        }

        using var hl = Gfx.Fill(Col.A(SKColors.White, 0.5f));
        c.DrawCircle(38, 36, 8, hl);
    }

    private static void HealthFill(SKCanvas c)
    {
        // Same outer geometry as the frame; the fill sits inside its rim.
        using var shape = Gfx.RoundRect(11, 11, 538, 42, 21);
        Gfx.Glow(c, shape, Col.A(Col.Hex(0xFF4030), 0.5f), 5);
        using (var f = Gfx.Linear(new SKPoint(0, 11), new SKPoint(0, 53), Col.Hex(0xFF8A70), Col.Hex(0xE8282A), Col.Hex(0x901018)))
        {
            c.DrawPath(shape, f);
        }

        using var gloss = Gfx.Fill(Col.A(SKColors.White, 0.35f));
        c.DrawRoundRect(new SKRect(22, 15, 538, 26), 6, 6, gloss);
    }

    private static void QuestPanel(SKCanvas c)
    {
        Panel(c, 720, 200, 44, Col.Hex(0xE8B040));
        // Badge and divider must stay left of 200, the left slice margin set in Generate. The
        // badge is centred on half the panel's height of 200.
        using var badge = Circle(100, 100, 66);
        using (var f = Gfx.Radial(new SKPoint(86, 80), 90, Col.Hex(0x6A4A2A), Col.Hex(0x2A1A0E)))
        {
            c.DrawPath(badge, f);
        }

        using (var o = Gfx.Stroke(Col.Hex(0xE8B040), 5))
        {
            c.DrawPath(badge, o);
        }

        using var divider = Gfx.Stroke(Col.A(Col.Hex(0xE8B040), 0.5f), 3);
        c.DrawLine(186, 40, 186, 160, divider);
    }

    private static void LootSlot(SKCanvas c)
    {
        using var shape = Gfx.RoundRect(8, 8, 144, 144, 26);
        using (var f = Gfx.Radial(new SKPoint(80, 70), 110, Col.Hex(0x3A2A1E, 220), Col.Hex(0x140C08, 235)))
        {
            c.DrawPath(shape, f);
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var inner = Gfx.Stroke(Col.A(SKColors.Black, 0.6f), 12))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // The clip was set before this move and stays where it is, while the shade slides 3
            // down. It therefore grows thicker under the top edge and thinner at the bottom, which
            // makes the slot look hollow.
            c.Translate(0, 3);
            c.DrawPath(shape, inner);
        }

        // Undoes both the clip and the shift, so the outline and rim fall on the true edge.
        c.Restore();
        using (var o = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawPath(shape, o);
        }

        using var rim = Gfx.Stroke(Col.A(Bronze, 0.8f), 3);
        c.DrawPath(shape, rim);
    }

    /// <summary>
    /// The three tile faces differ only in their colours and the strength of the gloss; shape,
    /// shadow and rim are common, so one set of slice margins fits them all.
    /// </summary>
    private static void GridTile(SKCanvas c, SKColor top, SKColor bottom, float gloss = 0.18f)
    {
        using var shape = Gfx.RoundRect(8, 8, 224, 224, 32);
        using (var sh = Gfx.Blurred(Col.A(SKColors.Black, 0.5f), 4))
        {
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(shape, sh);
            c.Restore();
        }

        using (var f = Gfx.Linear(new SKPoint(0, 8), new SKPoint(0, 232), top, bottom))
        {
            c.DrawPath(shape, f);
        }

        Gfx.Gloss(c, shape, gloss);
        using (var o = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawPath(shape, o);
        }

        using var rim = Gfx.Stroke(Col.A(Col.Light(Bronze, 0.2f), 0.9f), 3);
        // Inset and radius both differ by 5 from the outer shape (13 against 8, 27 against 32), so
        // the rim runs parallel to the edge, just inside the outline.
        c.DrawRoundRect(new SKRect(13, 13, 227, 227), 27, 27, rim);
    }

    private static void Logo(SKCanvas c)
    {
        const string word = "QUORVEX";
        using var raw = Gfx.TextPath(word, 480, 250, 190);
        // Fit the word with room for the outline, glow and extrusion.
        var fit = MathF.Min(1f, 820f / raw.Bounds.Width);
        // A separate copy is scaled, about x = 480, the middle of the picture. A word 1000 wide
        // would get 0.82 and end at 820, leaving 70 on both sides; a narrower one keeps its size.
        using var text = new SKPath(raw);
        text.Transform(SKMatrix.CreateScale(fit, fit, 480, 200));
        using (var glow = Gfx.Blurred(Col.A(Col.Hex(0xFF9A30), 0.55f), 26))
        {
            c.DrawPath(text, glow);
        }

        // Extrusion: stacked dark copies below.
        for (var i = 14; i > 0; i -= 2)
        {
            c.Save();
            c.Translate(0, i);
            using var ex = Gfx.Fill(Col.Mix(Col.Hex(0x2A140A), Col.Hex(0x6A3416), 1 - (i / 14f)));
            using var exO = Gfx.Stroke(Gfx.Outline, 18);
            c.DrawPath(text, exO);
            c.DrawPath(text, ex);
            c.Restore();
        }

        // The face has its own outline at no offset, drawn over the stack, so it stands clear of
        // the sides below it.
        using (var o = Gfx.Stroke(Gfx.Outline, 18))
        {
            c.DrawPath(text, o);
        }

        var b = text.Bounds;
        using (var f = Gfx.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), Col.Hex(0xFFF4B0), Col.Hex(0xFFC030), Col.Hex(0xF07818), Col.Hex(0xB83C10)))
        {
            c.DrawPath(text, f);
        }

        c.Save();
        c.ClipPath(text, SKClipOperation.Intersect, true);
        using (var band = Gfx.Fill(Col.A(SKColors.White, 0.35f)))
        {
            // The pale band covers the top 36% of the letters and has a hard lower edge, unlike
            // the fading shine of DrawGlyph. The clip keeps it within the letters.
            c.DrawRect(b.Left, b.Top, b.Width, b.Height * 0.36f, band);
        }

        c.Restore();
        using (var inner = Gfx.Stroke(Col.A(Col.Hex(0xFFF8D8), 0.75f), 3))
        {
            c.DrawPath(text, inner);
        }

        // Crystals set into the word.
        Crystals.Draw(Canvas(c, b.Left - 40, 16), "Amethyst", Col.Hex(0xA64DFF), 110);
        // Pairs with the Save inside Canvas. Without it the second crystal and the sparkles would
        // be placed from the first crystal's corner. Positions come from the fitted bounds, so
        // they follow the word if its width changes.
        c.Restore();
        Crystals.Draw(Canvas(c, b.Right - 70, 6), "Sapphire", Col.Hex(0x2F6BFF), 110);
        c.Restore();
        Gfx.Sparkle(c, b.Left + 120, b.Top + 22, 16, SKColors.White);
        Gfx.Sparkle(c, b.Right - 90, b.Bottom - 30, 12, SKColors.White);
    }

    /// <summary>
    /// Returns the same canvas, saved and moved, not a new one, so that it can be passed straight
    /// into a draw call. The caller must call Restore once after that draw.
    /// </summary>
    private static SKCanvas Canvas(SKCanvas c, float x, float y)
    {
        c.Save();
        c.Translate(x, y);
        return c;
    }
}
