/*
 * Runs the label translator components on a headless engine and reads the text they put on the
 * label beside them. The constructor prepares the translator with a one-row table, and Make builds
 * an object, fills the component from JSON as designer data would and activates it. Translator
 * state is static, so Dispose resets it after each test.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Localization;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Localization;

public sealed class LabelTranslatorTests : IDisposable
{
    private readonly EngineHost engine;

    public LabelTranslatorTests()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-labels-" + Guid.NewGuid().ToString("N"));
        engine = new EngineHost(new HeadlessPlatform(), new EngineLog { WriteToConsole = false }, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        new Translator().Prepare(new TextAsset("t", "key;en;pl\nhello;Hello {0};Cześć {0}\n"), new KeyValueStore(null, engine.Log), engine.Log);
    }

    public void Dispose() => Translator.Reset();

    private Label Make<T>(string json, bool withLabel = true) where T : LabelTranslator, new()
    {
        var go = engine.World.Create("Text");
        // The object stays inactive until the JSON has been read, so the translator already has
        // its key and parameters when it is activated.
        go.SetActive(false);
        var label = withLabel ? go.AddComponent<Label>() : null;
        var translator = go.AddComponent<T>();
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        DataReader.Populate(translator, doc.RootElement, new DataContext(new TypeRegistry(), null), "test");
        go.SetActive(true);
        // Null when withLabel is false; that test looks at the log only.
        return label!;
    }

    [Fact]
    public void Extended_label_upper_cases_then_appends_the_suffix_as_it_is()
    {
        var label = Make<ExtendedLabelTranslator>("""{"key": "hello", "toUpper": true, "appendWith": "x", "parameters": ["Ola"]}""");
        // The parameter goes in first, giving "Hello Ola", then the whole text is upper-cased; the
        // suffix comes last and keeps its lower case.
        Assert.Equal("HELLO OLAx", label.Text);
    }

    [Fact]
    public void A_key_never_set_shows_n_s_and_warns()
    {
        var label = Make<LabelTranslator>("{}");
        Assert.Equal("n/s", label.Text);
        Assert.Equal(1, engine.Log.Warnings);
    }

    [Fact]
    public void A_label_translator_without_a_label_logs_an_error()
    {
        Make<LabelTranslator>("""{"key": "hello"}""", withLabel: false);
        Assert.Equal(1, engine.Log.Errors);
    }
}
