using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// What a player feels of a hit or a heal: a red or green glow at the screen's edges, stronger the more
/// health changed, and on a hit a short shake of the world. Nothing of it with reduced motion; flashes
/// start at most three times a second whatever happens.
/// </summary>
public sealed class ScreenFeedback : Component
{
    private readonly List<(Image Image, float Weight)> bands = new();
    private float flashAge = float.MaxValue;
    private float flashPeak;
    private float shakeAge = float.MaxValue;
    private float shakeAmplitude;
    private double lastFlashStart = double.NegativeInfinity;
    private Vec2 cameraRest;

    /// <summary>Width of the glow at each edge, in canvas pixels, drawn as bands that fade inwards.</summary>
    public float EdgeWidth { get; private set; } = 90f;
    public int Bands { get; private set; } = 3;
    public Rgba HitColor { get; private set; } = new(1f, 0.15f, 0.1f);
    public Rgba HealColor { get; private set; } = new(0.25f, 1f, 0.4f);
    public float FlashDuration { get; private set; } = 0.35f;

    /// <summary>The glow's opacity for the smallest and for a whole health bar's change.</summary>
    public float MinFlashAlpha { get; private set; } = 0.2f;
    public float MaxFlashAlpha { get; private set; } = 0.7f;

    /// <summary>A third of a second: no more than three flashes a second.</summary>
    public float MinFlashInterval { get; private set; } = 1f / 3f;
    public float ShakeDuration { get; private set; } = 0.25f;

    /// <summary>Shake in world units for the smallest and for a whole health bar's hit.</summary>
    public float MinShake { get; private set; } = 0.03f;
    public float MaxShake { get; private set; } = 0.14f;
    public float ShakeFrequency { get; private set; } = 30f;

    public bool IsFlashing => flashAge < FlashDuration;
    public bool IsShaking => shakeAge < ShakeDuration;

    /// <summary>Flashes begun since the run's screen was shown (for tests and the report).</summary>
    public int FlashesStarted { get; private set; }

    protected override void Awake()
    {
        var n = Math.Max(1, Bands);
        var t = EdgeWidth / n;
        for (var i = 0; i < n; i++)
        {
            var weight = (float)(n - i) / n;
            var inset = i * t;
            AddBand("FlashTop", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), new Vec2(0, -inset), new Vec2(-2 * inset, t), weight);
            AddBand("FlashBottom", new Vec2(0, 0), new Vec2(1, 0), new Vec2(0.5f, 0), new Vec2(0, inset), new Vec2(-2 * inset, t), weight);
            AddBand("FlashLeft", new Vec2(0, 0), new Vec2(0, 1), new Vec2(0, 0.5f), new Vec2(inset, 0), new Vec2(t, -2 * (inset + t)), weight);
            AddBand("FlashRight", new Vec2(1, 0), new Vec2(1, 1), new Vec2(1, 0.5f), new Vec2(-inset, 0), new Vec2(t, -2 * (inset + t)), weight);
        }
    }

    private void AddBand(string name, Vec2 min, Vec2 max, Vec2 pivot, Vec2 position, Vec2 size, float weight)
    {
        var go = Engine.World.Create(name, GameObject);
        go.AddComponent<RectTransform>().Set(min, max, pivot, position, size);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = HitColor with { A = 0f };
        bands.Add((image, weight));
    }

    /// <summary>A loss of this share of the health bar (0..1).</summary>
    public void Hit(float fraction)
    {
        if (ReducedMotion)
            return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        Flash(HitColor, fraction);
        if (!IsShaking)
            cameraRest = Engine.Camera.Center;
        shakeAge = 0f;
        shakeAmplitude = MinShake + ((MaxShake - MinShake) * fraction);
    }

    /// <summary>A gain of this share of the health bar (0..1).</summary>
    public void Heal(float fraction)
    {
        if (!ReducedMotion)
            Flash(HealColor, Math.Clamp(fraction, 0f, 1f));
    }

    private bool ReducedMotion => PlayerSettings.ReducedMotion(Engine.Settings);

    private void Flash(Rgba color, float fraction)
    {
        var now = Engine.Time.UnscaledTime;
        if (now - lastFlashStart < MinFlashInterval)
            return;
        lastFlashStart = now;
        FlashesStarted++;
        flashAge = 0f;
        flashPeak = MinFlashAlpha + ((MaxFlashAlpha - MinFlashAlpha) * fraction);
        for (var i = 0; i < bands.Count; i++)
            bands[i].Image.Color = color with { A = 0f };
    }

    protected override void Update()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        if (flashAge < FlashDuration)
        {
            flashAge += dt;
            var a = flashAge >= FlashDuration ? 0f : flashPeak * (1f - (flashAge / FlashDuration));
            SetAlpha(a);
        }

        if (shakeAge < ShakeDuration)
        {
            shakeAge += dt;
            if (shakeAge >= ShakeDuration)
            {
                Engine.Camera.Center = cameraRest;
                return;
            }

            // A fixed wobble, not the game's random source: the runs stay as they were.
            var fade = 1f - (shakeAge / ShakeDuration);
            var phase = shakeAge * ShakeFrequency * MathF.Tau;
            var offset = new Vec2(MathF.Sin(phase), MathF.Cos(phase * 1.3f)) * (shakeAmplitude * fade);
            Engine.Camera.Center = cameraRest + offset;
        }
    }

    private void SetAlpha(float a)
    {
        for (var i = 0; i < bands.Count; i++)
        {
            var (image, weight) = bands[i];
            image.Color = image.Color with { A = a * weight };
        }
    }

    /// <summary>Leaving the run's screen ends both at once and puts the camera back.</summary>
    protected override void OnDisable() => Stop();

    public void Stop()
    {
        if (IsShaking)
            Engine.Camera.Center = cameraRest;
        shakeAge = float.MaxValue;
        flashAge = float.MaxValue;
        SetAlpha(0f);
    }
}
