/*
 * Writes small JSON files into a temporary folder, loads them through the asset database or the
 * scene loader, and checks the resulting objects or the error text. The constructor makes the
 * folders and a headless engine; each test then writes its files before it loads, since loading
 * reads them from disk. Gem and CaptionHolder are the types the JSON names, chosen to cover
 * references, lists, colours and plain numbers. Dispose removes the whole folder.
 */
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.Data;

public sealed class DataLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the GUID gives each case its own tree
    /// and Dispose can delete it without touching another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-data-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    /// <summary>
    /// The initialisers are what a file gets when it leaves a field out: B.json has no "worth", so
    /// its Worth stays 1.
    /// </summary>
    public sealed class Gem : DataAsset
    {
        public int Worth { get; init; } = 1;
        public Gem? Next { get; init; }
        public IReadOnlyList<Gem> Friends { get; init; } = [];
        public Rgba Tint { get; init; } = Rgba.White;
    }

    public sealed class CaptionHolder : Component
    {
        public Label? Caption { get; private set; }
        public GameObject? Other { get; private set; }
        public Gem? Gem { get; private set; }
        public float Speed { get; private set; }
        /// <summary>
        /// Starts at -1 so that three outcomes can be told apart: -1 means Awake did not run, 0
        /// that it ran before the fields were filled, and 2 that it saw the template's speed.
        /// </summary>
        public float SpeedAtAwake { get; private set; } = -1;

        protected internal override void Awake() => SpeedAtAwake = Speed;
    }

    public DataLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "data", "gems"));
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        engine = new Engine(new HeadlessPlatform(), new EngineLog { WriteToConsole = false }, new DataFolder(root), new AssetFolder(root), new RandomSource(1), new BuildInfo(false, false));
    }

    public void Dispose() => Directory.Delete(root, true);

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(root, path), text);

    /// <summary>
    /// The registry is given this test assembly so that "$kind" and "$type" can name the nested Gem
    /// and CaptionHolder. Each call makes a new context, but all of them use the one engine's
    /// resources.
    /// </summary>
    private DataContext Context() => new(new TypeRegistry(typeof(DataLoadingTests).Assembly), engine.Resources);

    [Fact]
    public void Assets_resolve_references_by_name_in_any_file_order()
    {
        // A and B point at each other and A also lists itself, so whichever file is read first
        // names an asset that is not loaded yet. References can only be settled by name once both
        // are known.
        Write("data/gems/A.json", """{ "$kind": "Gem", "worth": 3, "next": "B", "friends": ["B", "A"], "tint": "#FF000080" }""");
        Write("data/gems/B.json", """{ "$kind": "Gem", "next": "A" }""");
        var db = new AssetDatabase(Context());
        db.LoadFolder(Path.Combine(root, "data"));
        var a = db.Get<Gem>("A");
        Assert.Equal(3, a.Worth);
        Assert.Same(db.Get<Gem>("B"), a.Next);
        Assert.Same(a, a.Friends[1]);
        // The colour text is red, green, blue, alpha in hex pairs: FF is 255/255 = 1, and the last
        // pair 80 is 128, so alpha is 128/255, about 0.5.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), a.Tint);
        Assert.Equal(1, db.Get<Gem>("B").Worth);
    }

    [Theory]
    [InlineData("""{ "$kind": "Gem", "next": "Nobody" }""", "data/gems/A.json: field \"next\": no asset named \"Nobody\".")]
    [InlineData("""{ "$kind": "Gem", "worth": "many" }""", "data/gems/A.json: field \"worth\": expected an integer.")]
    [InlineData("""{ "$kind": "Gem", "colour": 1 }""", "data/gems/A.json: field \"colour\": Gem has no such field.")]
    [InlineData("""{ "$kind": "Jewel" }""", "data/gems/A.json: field \"$kind\": unknown asset kind \"Jewel\".")]
    [InlineData("""{ "$kind": "Gem", """, "data/gems/A.json: not valid JSON")]
    public void Broken_assets_name_the_file_and_the_field(string json, string message)
    {
        Write("data/gems/A.json", json);
        var e = Assert.Throws<DataException>(() => new AssetDatabase(Context()).LoadFolder(Path.Combine(root, "data")));
        // Only the start is compared, which leaves room for the detail that follows "not valid
        // JSON". The path begins at the loaded folder's own name, "data", and not at the temporary
        // root.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Scenes_merge_templates_keep_a_child_s_own_template_and_fill_before_awake()
    {
        // First is built in layers: Box supplies the holder with speed 2 and a child made from
        // Text, then First adds "other" to that holder and changes only the font size of the
        // child. Entries are matched by "$type" for components and by "name" for children, so they
        // merge instead of adding second copies.
        Write("scene/main.json", """
            {
              // templates may use templates, and so may their children
              "templates": {
                "Text": { "name": "Text", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                          "components": [ { "$type": "Label", "alignment": "Center", "fontSize": 40 } ] },
                "Box": { "name": "Box", "rect": { "sizeDelta": [200, 100] },
                         "components": [ { "$type": "CaptionHolder", "caption": "@./Caption", "speed": 2 } ],
                         "children": [ { "use": "Text", "name": "Caption" } ] }
              },
              "objects": [
                { "include": "more.json" },
                { "name": "Root", "components": [ { "$type": "Canvas" } ], "children": [
                    { "use": "Box", "name": "First", "components": [ { "$type": "CaptionHolder", "other": "@Side" } ],
                      "children": [ { "name": "Caption", "components": [ { "$type": "Label", "fontSize": 90 } ] } ] }
                ] }
              ]
            }
            """);
        Write("scene/more.json", """{ "objects": [ { "name": "Side", "active": false } ] }""");
        var roots = new SceneLoader(engine.World, Context(), Path.Combine(root, "scene")).Load("main.json");
        // The included file's objects take the place of the include entry, so Side comes before
        // Root.
        Assert.Equal(["Side", "Root"], roots.Select(r => r.Name));
        var holder = engine.World.Find("Root/First")!.GetComponent<CaptionHolder>()!;
        Assert.Equal(2f, holder.SpeedAtAwake);
        Assert.Same(engine.World.Find("Root/First/Caption")!.GetComponent<Label>(), holder.Caption);
        Assert.Same(roots[0], holder.Other);
        Assert.False(roots[0].ActiveSelf);
        // Center survives from Text through both layers, while the size 90 given under First
        // replaces the template's 40.
        Assert.Equal(TextAlignment.Center, holder.Caption!.Alignment);
        Assert.Equal(90f, holder.Caption.FontSize);
        // Anchors from 0 to 1 with a sizeDelta of 0 stretch the caption over its parent, so its
        // width is Box's: 200 * (1 - 0) + 0 = 200.
        Assert.Equal(200f, holder.Caption.GetComponent<RectTransform>()!.Rect.Width);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "$type": "Nope" } ] } ] }""", "unknown component type \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "$type": "CaptionHolder", "other": "@Missing" } ] } ] }""", "no scene object \"Missing\"")]
    [InlineData("""{ "objects": [ { "use": "Missing", "name": "X" } ] }""", "no template \"Missing\"")]
    [InlineData("""{ "objects": [ { "include": "gone.json" } ] }""", "scene/gone.json: file not found")]
    public void Broken_scenes_say_what_and_where(string json, string fragment)
    {
        Write("scene/main.json", json);
        var e = Assert.Throws<DataException>(() => new SceneLoader(engine.World, Context(), Path.Combine(root, "scene")).Load("main.json"));
        Assert.Contains(fragment, e.Message);
        // The prefix must hold for an included file too: the last row names scene/gone.json, the
        // file that is absent, and not main.json, which asked for it.
        Assert.StartsWith("scene/", e.Message);
    }
}
