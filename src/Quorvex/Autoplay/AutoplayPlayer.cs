using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;

namespace Quorvex.Autoplay;

/// <summary>
/// A built-in player that acts only through the input layer, as a person would: it taps start in the menu,
/// steers with the arrow keys towards the open path and away from what lies ahead, not perfectly, and at
/// the end of a run takes the revive offered (watching a video to its end) or plays again, and reads past
/// tips. It leaves alone a pause panel that someone else opened; the one that follows its own video revive
/// it continues from.
/// </summary>
public sealed partial class AutoplayPlayer
{
    // A person's habits, not designer values of the game.
    private const float DeadZone = 0.12f;
    private const float LookAhead = 2.6f;
    private const float AvoidMargin = 0.55f;
    private const float LapseChance = 0.012f;
    private const int LapseFrames = 55;
    private const int TapCooldownFrames = 45;

    private readonly EngineHost engine;
    private readonly MainController controller;
    private readonly RandomSource random;
    private Action<RawInput, long>? previous;
    private int cooldown;
    private int lapse;
    private bool releaseNext;
    private Vec2 tapPosition;
    private IPauseHandler? lastHandler;
    private StandardPauseHandler? ownPause;
    private Key? steering;
    private long lastLook = -1000;

    public AutoplayPlayer(EngineHost engine, MainController controller)
    {
        this.engine = engine;
        this.controller = controller;
        random = new RandomSource(engine.Random.Seed ^ 0x5A17);
    }

    public bool IsAttached { get; private set; }

    /// <summary>Frames between two looks at the screen; in between it keeps steering as it decided.</summary>
    public int ReactionInterval { get; init; } = 1;

    /// <summary>Starts playing; any input override already installed (a script) runs first.</summary>
    public static AutoplayPlayer Attach(QuorvexGame game, int reactionInterval = 1)
    {
        var player = new AutoplayPlayer(game.Engine, game.Controller) { ReactionInterval = Math.Max(reactionInterval, 1) };
        player.Attach();
        return player;
    }

    public void Attach()
    {
        if (IsAttached)
            return;
        previous = engine.InputOverride;
        engine.InputOverride = Apply;
        IsAttached = true;
    }

    private void Apply(RawInput raw, long frame)
    {
        previous?.Invoke(raw, frame);
        if (releaseNext)
        {
            // The finger goes down for one frame and is lifted the next, like a tap.
            releaseNext = false;
            raw.PointerDown = false;
            raw.PointerPosition = tapPosition;
            return;
        }

        if (cooldown > 0)
            cooldown--;
        if (controller.IsChangingState || raw.PointerDown)
            return;
        switch (controller.CurrentState)
        {
            case MenuState:
                // A notice (only its close button shown) is read and closed, as a player would, before playing.
                var notice = controller.UIManager.MenuView.ConfirmationPanel;
                if (notice.IsVisible)
                {
                    if (notice.CancelButtonVisible && !notice.ConfirmButtonVisible)
                        TryTap(raw, notice.CancelButton?.GameObject);
                    break;
                }

                TryTap(raw, controller.UIManager.MenuView.StartButton?.GameObject);
                break;
            case GameState run:
                PlayRun(raw, run, frame);
                break;
        }
    }

    private void PlayRun(RawInput raw, GameState run, long frame)
    {
        var handler = run.PauseHandler;
        var before = lastHandler;
        lastHandler = handler;
        var view = controller.UIManager.GameView;
        switch (handler)
        {
            case EndPauseHandler end:
                if (end.IsWaitingForVideo || controller.AdsManager.HasOutstandingRequest)
                    return;
                var panel = view.EndPanel;
                if (!TryTap(raw, panel.ResourceReviveButton.GameObject) && !TryTap(raw, panel.AdReviveButton.GameObject))
                    TryTap(raw, panel.PlayAgainButton.GameObject);
                return;
            case TipsController:
                TryTap(raw, view.TipPanel.ContinueButton?.GameObject);
                return;
            case StandardPauseHandler standard:
                // Only the pause panel that took over straight from an end panel came from a revive.
                if (before is EndPauseHandler)
                    ownPause = standard;
                if (standard == ownPause)
                    TryTap(raw, view.PausePanel.ContinueButton?.GameObject);
                return;
        }

        // It presses the player's own steering keys, so it steers whatever they are bound to.
        var bindings = controller.Engine.Input.Bindings;
        var leftKey = bindings[InputAction.SteerLeft, 0] ?? Key.Left;
        var rightKey = bindings[InputAction.SteerRight, 0] ?? Key.Right;
        if (run.IsGamePaused || run.Locomotion is not { } locomotion || raw[leftKey] || raw[rightKey])
            return;
        if (frame - lastLook < ReactionInterval)
        {
            if (steering is { } held)
                raw[held] = true;
            return;
        }

        lastLook = frame;
        steering = null;
        if (TryTapBlockade(raw, run))
            return;
        if (lapse > 0)
        {
            lapse--;
            return;
        }

        if (random.Value < LapseChance)
            lapse = LapseFrames;

        var game = controller.GameManager;
        var drillX = game.Drill.Transform.Position.X;
        var target = drillX;
        if (game.PickablesController.WhereProcessor is { } where)
            target = where.CalculateCenterOfSafeArea(locomotion.Depth + LookAhead);
        target += Avoidance(game.ObstaclesController, drillX);
        var d = target - drillX;
        if (d < -DeadZone)
            steering = leftKey;
        else if (d > DeadZone)
            steering = rightKey;
        if (steering is { } key)
            raw[key] = true;
    }

    private static float Avoidance(InteractablesController obstacles, float drillX)
    {
        var push = 0f;
        var pool = obstacles.Pool;
        for (var i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (o.State != InteractableInstanceState.ActiveInteractable)
                continue;
            var p = o.Transform.Position;
            if (p.Y > 0.5f || p.Y < -LookAhead)
                continue;
            var dx = drillX - p.X;
            var reach = o.Radius + AvoidMargin;
            if (MathF.Abs(dx) < reach)
                push += (dx >= 0f ? 1f : -1f) * (reach - MathF.Abs(dx)) * 2f;
        }

        return push;
    }

    private bool TryTap(RawInput raw, GameObject? element)
    {
        if (cooldown > 0)
            return false;
        if (element is null || !UiSystem.IsVisible(element) || element.GetComponent<Button>() is not { IsInteractableInHierarchy: true })
            return false;
        var rect = element.RequireComponent<RectTransform>().Rect;
        tapPosition = engine.Input.Mapping.CanvasToWindow(rect.Center);
        raw.PointerPosition = tapPosition;
        raw.PointerDown = true;
        releaseNext = true;
        cooldown = TapCooldownFrames;
        return true;
    }
}
