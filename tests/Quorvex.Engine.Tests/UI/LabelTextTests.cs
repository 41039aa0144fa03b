/*
 * Covers the two ways to give a label its text, a string through Text and characters through
 * SetText, and checks that both lead to the same parsed result. Rig builds a bare engine with one
 * label filling a canvas. The first test also measures that a text changing with every frame costs
 * no memory.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>
/// Tests that share an xUnit collection run one after another, which keeps them out of each other's
/// measurements.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class LabelTextTests
{
    private static (Engine Engine, Label Label) Rig()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-label-" + Guid.NewGuid().ToString("N"));
        var platform = new HeadlessPlatform();
        var engine = new Engine(platform, new EngineLog { WriteToConsole = false }, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        engine.Ui.DefaultFont = new Font("test.ttf", 1, 32);
        var canvas = engine.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var go = engine.World.Create("Depth", canvas);
        go.AddComponent<RectTransform>().Fill();
        return (engine, go.AddComponent<Label>());
    }

    [Fact]
    public void Text_set_from_characters_every_frame_allocates_nothing_once_warm()
    {
        var (engine, label) = Rig();
        var buffer = new char[32];
        // Writes into the one shared buffer: n digits, then " m", so n + 2 characters are passed
        // on. 200499 gives "200499 m", 8 of the 32.
        void Show(int depth)
        {
            depth.TryFormat(buffer, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            " m".CopyTo(buffer.AsSpan(n));
            label.SetText(buffer.AsSpan(0, n + 2));
            engine.RunFrame();
        }

        // The warm-up shows numbers of the same length as the measured run, so whatever grows with
        // the text has grown before measuring starts.
        for (var i = 0; i < 500; i++)
            Show(100000 + i);
        var allocated = AllocationProbe.Measure(() =>
        {
            for (var i = 0; i < 500; i++)
                Show(200000 + i);
        });
        Assert.Equal(0, allocated);
        Assert.Equal("200499 m", label.PlainText);
        Assert.Equal("200499 m", label.Text);
    }

    [Fact]
    public void Characters_and_strings_set_the_same_rich_text()
    {
        var (_, label) = Rig();
        label.SetText("<color=#FF0000>Amber</color> +2");
        Assert.Equal("Amber +2", label.PlainText);
        Assert.Equal(2, label.Runs.Count);
        label.Text = "<color=#FF0000>Amber</color> +2";
        Assert.Equal("Amber +2", label.PlainText);
        // Plain text after coloured text must leave a single run, with nothing kept from the two
        // before.
        label.Text = "Jade";
        Assert.Equal("Jade", label.PlainText);
        Assert.Single(label.Runs);
    }
}
