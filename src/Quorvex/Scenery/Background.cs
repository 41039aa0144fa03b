using System.Collections;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Routines;
using Quorvex.Engine.Scene;
using Quorvex.Game;

namespace Quorvex.Scenery;

/// <summary>Two tiled parts stacked vertically that scroll up with the drill and wrap, so the ground never ends.</summary>
public sealed class Background : Component, IDesignerValidation
{
    public const string PartName = "backgroundPart";

    private Vec2 minSize;
    /// <summary>
    /// X is the view width; Y is the height of one part and is 0 while there is no sprite, which
    /// also turns off the wrap in Move.
    /// </summary>
    private Vec2 partSize;
    private float position;
    private SpriteRenderer partOne = null!;
    private SpriteRenderer partTwo = null!;
    private RoutineHandle? settingSprite;

    // The ground shown and the one fading in next, each held once: the rest of the grounds are not on the GPU.
    private Sprite? shownHeld;
    private Sprite? comingHeld;

    public int SortingOrderIndex { get; private set; }

    // Designer data; the internal setters let tests build the component in code.
    public float SpriteChangingSpeed { get; internal set; } = 1f;

    public const float MinSpriteChangingSpeed = 1f;

    public Vec2 PartSize => partSize;

    public void OnValidate(EngineLog log) => DesignerLimits.AtLeast(log, SpriteChangingSpeed, MinSpriteChangingSpeed, "spriteChangingSpeed");

    public float Position => position;

    public SpriteRenderer PartOne => partOne;

    public SpriteRenderer PartTwo => partTwo;

    public bool IsChangingSprite => settingSprite is { IsRunning: true };

    public void Prepare(MainController mainController) => Prepare(mainController.CameraWorldBounds.size);

    public void Prepare(Vec2 cameraSize)
    {
        minSize = cameraSize;
        partOne = CreatePart();
        partTwo = CreatePart();
        partSize = new Vec2(minSize.X, 0f);
    }

    public void Move(ILocomotion locomotion)
    {
        position += locomotion.DrillDeltaPositionY;
        // The remainder keeps the overshoot: with a height of 12, position 12.2 becomes 0.2, just
        // where part two would have stood, so the picture does not jump.
        if (position >= partSize.Y && partSize.Y > 0f)
            position %= partSize.Y;
        PlaceParts();
    }

    private void PlaceParts()
    {
        partOne.Transform.Position = new Vec2(0f, position);
        partTwo.Transform.Position = new Vec2(0f, position - partSize.Y);
    }

    public void SetSprite(Sprite? sprite, bool immediately)
    {
        if (settingSprite is not null)
        {
            StopRoutine(settingSprite);
            settingSprite = null;
        }

        HoldComing(sprite);

        if (immediately)
            ApplySprite(sprite);
        if (!GameObject.ActiveInHierarchy)
            return;
        settingSprite = StartRoutine(SettingSprite(sprite));
        if (!settingSprite.IsRunning)
            settingSprite = null;
    }

    /// <summary>The part's height: a whole number of sprite heights, always taller than the view.</summary>
    public static float PartHeight(float spriteHeight, float viewHeight) => spriteHeight * (MathF.Floor(viewHeight / MathF.Floor(spriteHeight)) + 1f);

    protected override void OnDisable()
    {
        if (settingSprite is not null)
        {
            StopRoutine(settingSprite);
            settingSprite = null;
        }
    }

    private SpriteRenderer CreatePart()
    {
        var part = World.Create(PartName, GameObject);
        part.Transform.LocalScale = Vec2.One;
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = SortingOrderIndex;
        renderer.DrawMode = SpriteDrawMode.Tiled;
        return renderer;
    }

    private void HoldComing(Sprite? sprite)
    {
        if (ReferenceEquals(sprite, comingHeld))
            return;
        if (sprite is not null)
            Engine.Resources.Hold(sprite.Texture);
        if (comingHeld is not null)
            Engine.Resources.LetGo(comingHeld.Texture);
        comingHeld = sprite;
    }

    // The new ground is drawn from now on and the old one no longer: its hold ends.
    private void HoldShown(Sprite? sprite)
    {
        if (!ReferenceEquals(sprite, shownHeld))
        {
            if (sprite is not null)
                Engine.Resources.Hold(sprite.Texture);
            if (shownHeld is not null)
                Engine.Resources.LetGo(shownHeld.Texture);
            shownHeld = sprite;
        }

        if (ReferenceEquals(sprite, comingHeld))
            HoldComing(null);
    }

    private void ApplySprite(Sprite? sprite)
    {
        HoldShown(sprite);
        partSize = new Vec2(partSize.X, sprite is null ? 0f : PartHeight(sprite.WorldSize.Y, minSize.Y));
        partOne.Sprite = sprite;
        partOne.Size = partSize;
        partTwo.Sprite = sprite;
        partTwo.Size = partSize;

        // The second part hangs below the first from the start, not on top of it until the first move:
        // the menu never moves the ground and would otherwise draw it twice.
        PlaceParts();
    }

    private IEnumerator SettingSprite(Sprite? sprite)
    {
        if (partOne.Sprite is not null && partOne.Sprite != sprite)
            yield return Fade(0f);
        ApplySprite(sprite);
        yield return Fade(1f);
        settingSprite = null;
    }

    /// <summary>
    /// Starts from the current alpha, so a fade that was cut short goes on from where it stopped.
    /// Min and Max land exactly on target, which the loop's exact comparison needs in order to end.
    /// </summary>
    private IEnumerator Fade(float target)
    {
        var c = partOne.Color;
        while (c.A != target)
        {
            var step = SpriteChangingSpeed * Engine.Time.DeltaTime;
            var a = target > c.A ? MathF.Min(c.A + step, target) : MathF.Max(c.A - step, target);
            c = c.WithAlpha(a);
            partOne.Color = c;
            partTwo.Color = c;
            yield return null;
        }
    }
}
