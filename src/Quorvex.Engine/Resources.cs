using Quorvex.Engine.Audio;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine;

/// <summary>Loads and caches textures, sprites, fonts and clips from the assets folder, by relative path.</summary>
public sealed class Resources
{
    /// <summary>Image pixels per world unit of a sprite whose settings name none.</summary>
    public const float DefaultPixelsPerUnit = 180f;

    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    private readonly IRenderer renderer;
    private readonly IAudioDevice audio;
    private Animation.AnimationLibrary? animations;

    public Resources(AssetFolder assets, IRenderer renderer, IAudioDevice audio)
    {
        Assets = assets;
        this.renderer = renderer;
        this.audio = audio;
    }

    public AssetFolder Assets { get; }

    /// <summary>The engine's one animation library: every controller and clip is read or built once.</summary>
    public Animation.AnimationLibrary Animations => animations ??= new Animation.AnimationLibrary(this);

    /// <summary>Sprite settings (pivot, pixels per unit, nine-slice border) by sprite name, set from designer data.</summary>
    public Dictionary<string, SpriteSettings> SpriteSettings { get; } = new(StringComparer.Ordinal);

    public Texture Texture(string relativePath)
    {
        if (!textures.TryGetValue(relativePath, out var t))
        {
            var full = Assets.Resolve(relativePath);
            var data = Read(full, relativePath, "Image");
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var layout = PngFile.Inspect(data, relativePath);
            var image = ImageName(relativePath);

            // A backend that decodes the image now checks its data as it inflates it; the rest are checked here.
            t = renderer.LoadTexture(full, layout, WantedNow(image), out var decoderCheck);
            if (decoderCheck is not null && DeferImageDataChecks)
            {
                pendingImageChecks.Add(decoderCheck);
            }
            else if (decoderCheck is not null)
            {
                renderer.LoadNow(t);
                Rethrow(decoderCheck);
            }
            else if (DeferImageDataChecks)
            {
                pendingImageChecks.Add(Task.Run(layout.CheckImageData));
            }
            else
            {
                layout.CheckImageData();
            }

            Checked(started);

            // The game holds some of these as the first screen loads: they decode from these bytes, not a second read.
            if (DeferImageDataChecks && decoderCheck is null && Residency is { } r && r.IsHeldByGame(image) && !WantedNow(image))
                startBytes[t] = layout;
            textures[relativePath] = t;
            images.Add((image, t));
        }

        return t;
    }

    private readonly List<(string Image, Texture Texture)> images = new();

    /// <summary>"sprites/ui/Logo.png" is "ui/Logo", the name the residency data uses; other paths stay as they are.</summary>
    public static string ImageName(string relativePath) =>
        relativePath.StartsWith("sprites/", StringComparison.Ordinal) && relativePath.EndsWith(".png", StringComparison.Ordinal)
            ? relativePath["sprites/".Length..^".png".Length]
            : relativePath;

    /// <summary>Every image loaded so far by its residency name, in load order.</summary>
    public IReadOnlyList<(string Image, Texture Texture)> Images => images;

    /// <summary>
    /// Which images stay loaded and which each screen needs; null loads every image ahead of use and releases
    /// none. Set before the images load, so the first screen's are fetched as they register.
    /// </summary>
    public TextureResidency? Residency { get; set; }

    /// <summary>The screen whose images are wanted now (see <see cref="EnterScreen"/>).</summary>
    public string? Screen { get; private set; }

    /// <summary>Textures released so far (a texture released twice counts twice).</summary>
    public int ReleasedTextures { get; private set; }

    /// <summary>
    /// The screen <paramref name="screen"/> is about to show: its images and the resident ones start loading and,
    /// when more than the residency's threshold is loaded, every other loaded image is released.
    /// </summary>
    public void EnterScreen(string screen)
    {
        Screen = screen;
        if (Residency is not { } residency)
            return;
        long loaded = 0;
        foreach (var (_, t) in images)
        {
            if (IsHeld(t))
                loaded += MipChain.Bytes(t.Width, t.Height);
        }

        var release = loaded > residency.ReleaseAboveBytes;
        foreach (var (image, t) in images)
        {
            if (residency.IsWanted(image, screen) || held.ContainsKey(t))
            {
                renderer.Prefetch(t);
            }
            else if (release && IsHeld(t))
            {
                renderer.Release(t);
                ReleasedTextures++;
            }
        }
    }

    /// <summary>
    /// The game is about to draw <paramref name="texture"/> (a game mode's ground, an equipped component's frames),
    /// which no list names for every screen it is drawn on: it starts loading now and stays loaded on every screen
    /// until each hold is let go (<see cref="LetGo"/>).
    /// </summary>
    public void Hold(Texture texture)
    {
        held[texture] = held.GetValueOrDefault(texture) + 1;
        if (startBytes.Remove(texture, out var bytes))
            renderer.Prefetch(texture, bytes);
        else
            renderer.Prefetch(texture);
    }

    /// <summary>The first screen has taken what it holds: the other start-up bytes go (a later hold reads the file).</summary>
    public void ForgetStartBytes() => startBytes.Clear();

    private readonly Dictionary<Texture, PngFile.Layout> startBytes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// One hold of <paramref name="texture"/> ends. The last one releases it at once unless the current screen's
    /// lists want it or less than the threshold is loaded: call it once the texture is no longer drawn.
    /// </summary>
    public void LetGo(Texture texture)
    {
        if (!held.TryGetValue(texture, out var count))
            return;
        if (count > 1)
        {
            held[texture] = count - 1;
            return;
        }

        held.Remove(texture);
        if (Residency is not { } residency || !IsHeld(texture) || IsWantedByLists(texture, residency))
            return;
        long loaded = 0;
        foreach (var (_, t) in images)
        {
            if (IsHeld(t))
                loaded += MipChain.Bytes(t.Width, t.Height);
        }

        if (loaded <= residency.ReleaseAboveBytes)
            return;
        renderer.Release(texture);
        ReleasedTextures++;
    }

    /// <summary>Whether the game holds <paramref name="texture"/> (see <see cref="Hold"/>).</summary>
    public bool IsHeldByGame(Texture texture) => held.ContainsKey(texture);

    private readonly Dictionary<Texture, int> held = new(ReferenceEqualityComparer.Instance);

    private bool IsWantedByLists(Texture texture, TextureResidency residency)
    {
        foreach (var (image, t) in images)
        {
            if (ReferenceEquals(t, texture))
                return residency.IsWanted(image, Screen);
        }

        return false;
    }

    /// <summary>Starts loading <paramref name="screen"/>'s images ahead of entering it; releases nothing.</summary>
    public void PrefetchScreen(string screen)
    {
        if (Residency is not { } residency)
            return;
        foreach (var (image, t) in images)
        {
            if (residency.IsWanted(image, screen))
                renderer.Prefetch(t);
        }
    }

    /// <summary>Puts every image the current screen wants that is still on its way on the GPU now; gives how many.</summary>
    public int FinishPendingTextures()
    {
        var finished = 0;
        foreach (var (image, t) in images)
        {
            if (IsPending(image, t))
            {
                renderer.LoadNow(t);
                finished++;
            }
        }

        return finished;
    }

    /// <summary>Images the current screen wants that are still on their way to the GPU.</summary>
    public int PendingTextures
    {
        get
        {
            var pending = 0;
            foreach (var (image, t) in images)
            {
                if (IsPending(image, t))
                    pending++;
            }

            return pending;
        }
    }

    private bool WantedNow(string image) => Residency is null || Residency.IsWanted(image, Screen);

    // Wanted by the current screen and still on its way to the GPU.
    private bool IsPending(string image, Texture t) => (WantedNow(image) || held.ContainsKey(t)) && renderer.IsLoading(t);

    // On the GPU or on its way there: what counts against the threshold and what a release frees.
    private bool IsHeld(Texture t) => renderer.IsLoaded(t) || renderer.IsLoading(t);

    /// <summary>A sprite by name: "crystals/amber" is the whole of assets/sprites/crystals/amber.png.</summary>
    public Sprite Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var s))
            return s;
        var texture = Texture("sprites/" + name + ".png");
        SpriteSettings.TryGetValue(name, out var settings);
        settings ??= Rendering.SpriteSettings.Default;
        s = new Sprite(name, texture, 0, 0, texture.Width, texture.Height, settings.Pivot, settings.PixelsPerUnit)
        {
            Border = settings.Border,
        };
        sprites[name] = s;
        return s;
    }

    public bool SpriteExists(string name) => Assets.Exists("sprites/" + name + ".png");

    /// <summary>
    /// A sound file, loaded once; <paramref name="streamed"/> plays it from its file instead of memory. One
    /// file is either streamed or not: asking for it both ways is a mistake in the data.
    /// </summary>
    public AudioClip Clip(string relativePath, bool streamed = false)
    {
        if (clips.TryGetValue(relativePath, out var c))
        {
            if (c.Streamed != streamed)
            {
                throw new ArgumentException(c.Streamed
                    ? $"{relativePath} is streamed where it is used elsewhere; declare \"stream\": true here too."
                    : $"{relativePath} is loaded whole where it is used elsewhere; declare it streamed everywhere or nowhere.");
            }
        }
        else
        {
            var full = Assets.Resolve(relativePath);
            var data = Read(full, relativePath, "Sound");
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var seconds = SoundFile.Check(data, relativePath);
            Checked(started);
            c = audio.Load(Path.GetFileNameWithoutExtension(relativePath), full, data, seconds, streamed);
            clips[relativePath] = c;
        }

        return c;
    }

    /// <summary>
    /// A font with the <paramref name="codepoints"/> it must have, and those of <paramref name="wanted"/> it has;
    /// <see cref="Rendering.Font.Letters"/> tells which it holds.
    /// </summary>
    public Font Font(string relativePath, int baseSize, int[] codepoints, int[]? wanted = null)
    {
        var key = relativePath + "@" + baseSize;
        if (!fonts.TryGetValue(key, out var f))
        {
            var full = Assets.Resolve(relativePath);
            var data = Read(full, relativePath, "Font");
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var found = new List<int>(codepoints);
            TrueTypeFile.Check(data, relativePath, codepoints, wanted ?? [], found);
            Checked(started);
            var all = Data.FontGlyphs.Collect(found);
            f = renderer.LoadFont(full, data, baseSize, all);
            f.Letters = new HashSet<int>(all);
            fonts[key] = f;
        }

        return f;
    }

    /// <summary>
    /// The whole file, read once: our checks look at these bytes and the backend is handed them (or the file
    /// they passed), so raylib never decodes anything we have not checked.
    /// </summary>
    private static byte[] Read(string full, string relativePath, string kind)
    {
        if (!File.Exists(full))
            throw new FileNotFoundException($"{kind} file not found: {MessageValue.FilePath(full)}", full);
        var length = new FileInfo(full).Length;
        if (length > MaxFileBytes)
            throw new AssetFileException(relativePath, $"{length} bytes is over the limit of {MaxFileBytes} bytes for one file");
        return File.ReadAllBytes(full);
    }

    /// <summary>Larger than any image, sound or font the game could use; keeps a wrong file from filling memory.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>A text asset by its path under assets/ (UTF-8).</summary>
    public TextAsset Text(string relativePath) => new(relativePath, Assets.ReadText(relativePath));

    public int LoadedTextures => textures.Count;

    /// <summary>Files checked, and the time start-up spent on the checks (reading excluded), for the start-up figures.</summary>
    public int CheckedFiles { get; private set; }

    public TimeSpan CheckTime { get; private set; }

    private readonly List<Task> pendingImageChecks = new();

    /// <summary>
    /// While set, images' data is inflated on worker threads; <see cref="CompleteChecks"/> waits for them and
    /// throws the first failure. Start-up sets it while it loads, so many images cost little more than one.
    /// </summary>
    public bool DeferImageDataChecks { get; set; }

    /// <summary>Waits for the deferred image checks; throws the first <see cref="AssetFileException"/> in load order.</summary>
    public void CompleteChecks()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        DeferImageDataChecks = false;
        try
        {
            foreach (var task in pendingImageChecks)
                Rethrow(task);
        }
        finally
        {
            pendingImageChecks.Clear();
            CheckTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        }
    }

    /// <summary>Waits for the deferred image checks and forgets their results (start-up already failed).</summary>
    public void AbandonChecks()
    {
        DeferImageDataChecks = false;
        foreach (var task in pendingImageChecks)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        pendingImageChecks.Clear();
    }

    /// <summary>Waits for the check and throws its own exception, not the task's wrapper.</summary>
    private static void Rethrow(Task check)
    {
        try
        {
            check.Wait();
        }
        catch (AggregateException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private void Checked(long started)
    {
        CheckedFiles++;
        CheckTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }
}
