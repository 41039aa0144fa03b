using Quorvex.Engine;
using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Items;

namespace Quorvex.Game;

/// <summary>
/// The drill on screen: the three equipped component visuals, the two interaction circles, the safe-area
/// radius that spawning keeps clear, and the armour.
/// </summary>
public sealed class Drill : Component
{
    public const string VisualStateName = "Run";

    private Animator? piston;
    private Animator? engine;
    private Animator? auger;
    private readonly Dictionary<Animator, DrillComponentAsset> shownAssets = new();
    private bool pauseAnimation;

    public float SafeAreaRadius { get; private set; } = 1f;

    public GameObject InteractionPointA { get; private set; } = null!;

    public float InteractionRadiusA { get; private set; } = 1f;

    public GameObject InteractionPointB { get; private set; } = null!;

    public float InteractionRadiusB { get; private set; } = 1f;

    public DrillArmor Armor { get; private set; } = null!;

    /// <summary>Local position of each kind's visual (piston, engine, auger), stacking them into one drill.</summary>
    public Vec2 PistonOffset { get; private set; }

    public Vec2 EngineOffset { get; private set; }

    public Vec2 AugerOffset { get; private set; }

    /// <summary>Drawing order of the piston; the engine and auger are drawn one and two below it.</summary>
    public int SortingOrder { get; private set; }

    /// <summary>
    /// Read from the point's transform on each call, so the centre follows the point when it moves;
    /// InteractionPointA must be set by then.
    /// </summary>
    public Vec2 InteractionCenterA => InteractionPointA.Transform.Position;

    public Vec2 InteractionCenterB => InteractionPointB.Transform.Position;

    public Animator? PistonAnimator => piston;

    public Animator? EngineAnimator => engine;

    public Animator? AugerAnimator => auger;

    public bool PauseAnimation
    {
        get => pauseAnimation;
        set
        {
            // Stored as well as applied, because SetComponent reads it to give a visual fitted
            // during a pause the speed 0.
            pauseAnimation = value;
            var speed = value ? 0f : 1f;
            if (piston is not null)
                piston.Speed = speed;
            if (engine is not null)
                engine.Speed = speed;
            if (auger is not null)
                auger.Speed = speed;
        }
    }

    public void LoadComponentsFromPlayer(Player player)
    {
        SetPiston(player.CurrentPiston.Asset);
        SetEngine(player.CurrentEngine.Asset);
        SetAuger(player.CurrentAuger.Asset);
    }

    /// <summary>
    /// The returned animator must go back into the same field, since the next swap finds the old
    /// visual through it.
    /// </summary>
    public void SetPiston(DrillComponentAsset asset) => piston = Replace(piston, asset, PistonOffset, SortingOrder);

    public void SetEngine(DrillComponentAsset asset) => engine = Replace(engine, asset, EngineOffset, SortingOrder - 1);

    public void SetAuger(DrillComponentAsset asset) => auger = Replace(auger, asset, AugerOffset, SortingOrder - 2);

    /// <summary>
    /// How far the drawn drill reaches sideways from its position, turned anywhere within ±<paramref name="maxTilt"/>
    /// degrees: the widest of its component visuals' corners, read from their sprites.
    /// </summary>
    public float HorizontalReach(float maxTilt)
    {
        var limit = Math.Clamp(MathF.Abs(maxTilt), 0f, 180f) * (MathF.PI / 180f);
        var reach = 0f;
        foreach (var visual in new[] { piston, engine, auger })
        {
            if (visual?.GameObject.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite)
                continue;

            // In the drill's own units; its scale applies to the whole at the end.
            var scale = visual.Transform.LocalScale;
            var size = new Vec2(MathF.Abs(sprite.WorldSize.X * scale.X), MathF.Abs(sprite.WorldSize.Y * scale.Y));
            var offset = visual.Transform.LocalPosition;
            var left = offset.X - (sprite.Pivot.X * size.X);
            var bottom = offset.Y - (sprite.Pivot.Y * size.Y);
            foreach (var x in new[] { left, left + size.X })
            {
                foreach (var y in new[] { bottom, bottom + size.Y })
                    reach = MathF.Max(reach, CornerReach(x, y, limit));
            }
        }

        return reach * MathF.Abs(Transform.LossyScale.X);
    }

    // A corner at (x, y) turned by t lies at x cos t - y sin t: r cos(t + a). Its widest is r where t + a
    // is a multiple of pi within the range, else at one end of the range.
    private static float CornerReach(float x, float y, float limit)
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        var a = MathF.Atan2(y, x);
        for (var k = -2; k <= 2; k++)
        {
            var t = (k * MathF.PI) - a;
            if (t >= -limit && t <= limit)
                return r;
        }

        return MathF.Max(MathF.Abs(r * MathF.Cos(limit + a)), MathF.Abs(r * MathF.Cos(a - limit)));
    }

    public void ResetPositionAndRotation()
    {
        Transform.Position = Vec2.Zero;
        Transform.LocalRotation = 0f;
    }

    private Animator? Replace(Animator? shown, DrillComponentAsset asset, Vec2 offset, int order)
    {
        // The new frames are held before the old ones go, so a component shown again is not reloaded.
        Hold(asset, true);
        if (shown is not null)
        {
            if (shownAssets.Remove(shown, out var old))
                Hold(old, false);
            World.Destroy(shown.GameObject);
        }

        var made = SetComponent(asset, offset, order);
        if (made is null)
            Hold(asset, false);
        else
            shownAssets[made] = asset;
        return made;
    }

    /// <summary>
    /// Only the equipped components' frames are on the GPU, and those of a component about to be equipped (the
    /// one the inspector shows): holds them, or lets them go.
    /// </summary>
    public void Hold(DrillComponentAsset asset, bool hold)
    {
        foreach (var frame in asset.VisualFrames)
        {
            if (hold)
                Engine.Resources.Hold(frame.Texture);
            else
                Engine.Resources.LetGo(frame.Texture);
        }
    }

    // The component assets carry frames rather than a prefab, so the visual is assembled here from them.
    // Without frames there is nothing to draw, so no part is made (and none is left behind for the next one).
    private Animator? SetComponent(DrillComponentAsset asset, Vec2 offset, int order)
    {
        if (asset.VisualFrames.Count == 0)
        {
            Engine.Log.Error($"Drill component {asset.Id} has no visual frames, so the drill shows nothing for it.");
            return null;
        }

        var visual = World.Create(asset.ComponentType + "Visual", GameObject);
        visual.Transform.LocalPosition = offset;
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        renderer.Sprite = asset.VisualFrames[0];
        var animator = visual.AddComponent<Animator>();
        animator.Controller = ComponentController(asset);
        animator.Speed = pauseAnimation ? 0f : 1f;
        return animator;
    }

    private AnimatorController ComponentController(DrillComponentAsset asset) =>
        Engine.Resources.Animations.Controller(asset, () =>
        {
            var count = asset.VisualFrames.Count;
            // The length is frames divided by rate: 12 frames at 6 per second make a 2 second
            // loop.
            var clip = new AnimationClip(asset.Id, count / asset.VisualFramesPerSecond, loop: true).SetFrames(asset.VisualFrames, asset.VisualFramesPerSecond);
            var controller = new AnimatorController(asset.Id);
            controller.AddState(VisualStateName, clip);
            return controller;
        });
}
