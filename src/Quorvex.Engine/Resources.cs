using Quorvex.Engine.Audio;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine;

/// <summary>Loads and caches textures, sprites, fonts and clips from the assets folder, by relative path.</summary>
public sealed class Resources
{
    /// <summary>Canvas pixels per world unit: the 6-unit-wide view fills the 1080-pixel canvas.</summary>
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
            t = renderer.LoadTexture(Assets.Resolve(relativePath));
            textures[relativePath] = t;
        }

        return t;
    }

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

    public AudioClip Clip(string relativePath, bool streamed = false)
    {
        if (!clips.TryGetValue(relativePath, out var c))
        {
            c = audio.Load(Path.GetFileNameWithoutExtension(relativePath), Assets.Resolve(relativePath), streamed);
            clips[relativePath] = c;
        }

        return c;
    }

    public Font Font(string relativePath, int baseSize, int[] codepoints)
    {
        var key = relativePath + "@" + baseSize;
        if (!fonts.TryGetValue(key, out var f))
        {
            f = renderer.LoadFont(Assets.Resolve(relativePath), baseSize, codepoints);
            fonts[key] = f;
        }

        return f;
    }

    /// <summary>A text asset by its path under assets/ (UTF-8).</summary>
    public TextAsset Text(string relativePath) => new(relativePath, Assets.ReadText(relativePath));

    public int LoadedTextures => textures.Count;
}
