/*
 * Records one frame of the headless game as plain, serializable data that can be saved to a file
 * and loaded again. Capture runs the engine up to the wanted frame, switches the renderer's
 * recording on for one more frame, and translates each recorded draw command into a Command.
 * Texture commands refer by index to the dump's shared list of paths, so that list and the
 * commands belong together and must not be reordered separately.
 */
using System.Text.Json;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Quorvex.Game;

namespace Quorvex.Bench;

/// <summary>
/// One frame of the real game as plain data: its textures by file, its font, and every command in canvas
/// pixels. The window benchmarks draw it both through the engine and with bare raylib calls.
/// </summary>
public sealed class FrameDump
{
    public string FontPath { get; set; } = "";
    public int FontSize { get; set; }
    public List<string> Textures { get; set; } = new();
    /// <summary>
    /// Red, green, blue and alpha, in the order Capture writes them from the clear colour.
    /// </summary>
    public float[] Clear { get; set; } = [0, 0, 0, 1];
    public int CanvasWidth { get; set; } = CanvasSize.Default.Width;
    public int CanvasHeight { get; set; } = CanvasSize.Default.Height;
    public List<Command> Commands { get; set; } = new();

    public sealed class Command
    {
        public DrawKind Kind { get; set; }
        /// <summary>
        /// Index into the dump's Textures list; stays -1 for commands that draw no texture.
        /// </summary>
        public int Texture { get; set; } = -1;
        /// <summary>
        /// Numbers whose count and meaning depend on Kind: eleven for a texture, four for a
        /// rectangle or a scissor start, two for a text, none for a scissor end. A reader must
        /// check Kind before indexing.
        /// </summary>
        public float[] V { get; set; } = [];
        public float[] Tint { get; set; } = [1, 1, 1, 1];
        public bool Tiled { get; set; }
        public string? Text { get; set; }
        public float Size { get; set; }
    }

    /// <summary>The codepoints the dumped texts need.</summary>
    public int[] Codepoints()
    {
        // The set drops repeats and sorts, so "abba" gives 97, 98. Runes are used rather than
        // chars, so a surrogate pair yields one codepoint.
        var set = new SortedSet<int>();
        foreach (var c in Commands)
        {
            foreach (var r in (c.Text ?? "").EnumerateRunes())
                set.Add(r.Value);
        }

        return [.. set];
    }

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this));

    /// <summary>
    /// A file holding the JSON value null deserializes to null and is reported as invalid data
    /// here; malformed JSON throws from the serializer itself.
    /// </summary>
    public static FrameDump Load(string path) => JsonSerializer.Deserialize<FrameDump>(File.ReadAllText(path))
        ?? throw new InvalidDataException("Empty frame dump: " + path);

    /// <summary>
    /// Plays the real game headless until <paramref name="frame"/> (the built-in player from the menu on when
    /// <paramref name="play"/>), then records that frame.
    /// </summary>
    public static FrameDump Capture(int frame, bool play, int seed)
    {
        // The process id and the frame number keep the data folders of parallel processes and of
        // different captured frames apart.
        var data = Path.Combine(Path.GetTempPath(), "qx-dump-" + Environment.ProcessId + "-" + frame);
        Directory.CreateDirectory(data);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(seed), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        if (play)
            AutoplayPlayer.Attach(game);
        var renderer = (HeadlessRenderer)platform.Renderer;
        // Runs frames 0 to frame - 1, so without play the recorded frame is number frame. With
        // play the loop below may push it later.
        for (var i = 0; i < frame; i++)
            engine.RunFrame();

        // A run frame is wanted: play on until the run is unpaused.
        while (play && game.Controller.CurrentState is not GameState { IsGamePaused: false })
            engine.RunFrame();
        renderer.Capture = true;
        engine.RunFrame();

        var dump = new FrameDump
        {
            Clear = [engine.DrawList.ClearColor.R, engine.DrawList.ClearColor.G, engine.DrawList.ClearColor.B, engine.DrawList.ClearColor.A],
            CanvasWidth = engine.Canvas.Width,
            CanvasHeight = engine.Canvas.Height,
        };
        // Maps a texture path to its index in dump.Textures, so an image drawn many times is
        // listed once.
        var textures = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in renderer.LastFrame)
        {
            var d = new Command { Kind = c.Kind, Tint = [c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A], Tiled = c.Tiled };
            switch (c.Kind)
            {
                case DrawKind.Texture when c.Texture is not null:
                    if (!textures.TryGetValue(c.Texture.Path, out var index))
                    {
                        index = dump.Textures.Count;
                        textures[c.Texture.Path] = index;
                        dump.Textures.Add(c.Texture.Path);
                    }

                    d.Texture = index;
                    // Source rectangle, destination rectangle, origin, then rotation. Code that
                    // draws the dump depends on this order.
                    d.V = [c.SrcX, c.SrcY, c.SrcW, c.SrcH, c.X, c.Y, c.W, c.H, c.OriginX, c.OriginY, c.Rotation];
                    break;
                case DrawKind.Text when c.Font is not null:
                    // The dump has room for one font, so each text command overwrites it and the
                    // last one recorded decides.
                    dump.FontPath = c.Font.Path;
                    dump.FontSize = c.Font.BaseSize;
                    d.Text = c.TextSpan.ToString();
                    d.Size = c.FontSize;
                    d.V = [c.X, c.Y];
                    break;
                case DrawKind.Rectangle or DrawKind.ScissorBegin:
                    d.V = [c.X, c.Y, c.W, c.H];
                    break;
                case DrawKind.ScissorEnd:
                    break;
                default:
                    // Continues the foreach, so the command is left out of the dump. A texture
                    // command without a texture and a text without a font also land here, because
                    // their guards fail.
                    continue;
            }

            dump.Commands.Add(d);
        }

        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return dump;
    }
}
