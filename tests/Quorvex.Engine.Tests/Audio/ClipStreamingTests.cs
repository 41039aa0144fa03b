/*
 * Checks how an AudioClip field is read from JSON: a plain path gives a clip loaded whole, and an
 * object with a path and "stream": true gives a streamed one. The constructor sets up a temporary
 * folder with two copies of one sound and a headless engine on top of it. Read then fills a
 * Jukebox from a JSON text through the engine's resources, so clips are shared within a test but
 * not between tests.
 */
using System.Text.Json;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Audio;

/// <summary>Whether a sound streams is what its data declares, whatever the field holding it is called.</summary>
public sealed class ClipStreamingTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that overlap from sharing or deleting each other's folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-clips-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    /// <summary>
    /// Three fields of one type, two of them with Music in their names, so that a rule based on the
    /// name would give a different result from one based on the data.
    /// </summary>
    public sealed class Jukebox
    {
        public AudioClip? Music { get; init; }
        public AudioClip? Theme { get; init; }
        public AudioClip? MusicToo { get; init; }
    }

    public ClipStreamingTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "music"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg"), Path.Combine(root, "music", "tone.ogg"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg"), Path.Combine(root, "music", "other.ogg"));
        engine = new Engine(new HeadlessPlatform(), new EngineLog { WriteToConsole = false }, new DataFolder(root), new AssetFolder(root), new RandomSource(1), new BuildInfo(false, false));
    }

    public void Dispose()
    {
        // The engine goes before its folder, since a file still held open can make the deletion
        // fail.
        engine.Dispose();
        Directory.Delete(root, true);
    }

    private Jukebox Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var box = new Jukebox();
        // The last argument is only the name that errors report; no such file is written.
        DataReader.Populate(box, doc.RootElement, new DataContext(new TypeRegistry(typeof(ClipStreamingTests).Assembly), engine.Resources), "data/box.json");
        return box;
    }

    [Fact]
    public void The_declaration_decides_not_the_field_name()
    {
        var box = Read("""
            {
              "music": "music/tone.ogg",
              "theme": { "path": "music/other.ogg", "stream": true }
            }
            """);

        Assert.False(box.Music!.Streamed);
        Assert.True(box.Theme!.Streamed);
        Assert.Equal("other", box.Theme.Name);
    }

    [Fact]
    public void One_file_declared_the_same_way_twice_is_one_clip()
    {
        var box = Read("""
            {
              "theme": { "path": "music/tone.ogg", "stream": true },
              "musicToo": { "path": "music/tone.ogg", "stream": true }
            }
            """);

        // The same instance, not merely an equal one: path and declaration together lead to a
        // single shared clip.
        Assert.Same(box.Theme, box.MusicToo);
    }

    [Theory]
    [InlineData("""{ "theme": { "path": "music/tone.ogg", "stream": true }, "musicToo": "music/tone.ogg" }""", "musicToo", "streamed where it is used elsewhere")]
    [InlineData("""{ "theme": "music/tone.ogg", "musicToo": { "path": "music/tone.ogg", "stream": true } }""", "musicToo", "loaded whole where it is used elsewhere")]
    [InlineData("""{ "theme": { "stream": true } }""", "theme.path", "is missing")]
    [InlineData("""{ "theme": { "path": "music/tone.ogg", "stream": "yes" } }""", "theme.stream", "true or false")]
    [InlineData("""{ "theme": { "path": 3 } }""", "theme.path", "a sound file's path")]
    [InlineData("""{ "theme": { "path": "music/tone.ogg", "loop": true } }""", "theme.loop", "no such field")]
    [InlineData("""{ "theme": { "path": "" } }""", "theme", "names no sound file")]
    [InlineData("""{ "theme": 7 }""", "theme", "\"stream\": true")]
    public void A_wrong_declaration_names_the_file_and_the_field(string json, string field, string problem)
    {
        // In the first two cases both fields name one file but disagree on streaming. The error
        // falls on musicToo each time, the field that comes second, whichever of the two forms it
        // uses.
        var e = Assert.Throws<DataException>(() => Read(json));

        Assert.Equal("data/box.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
