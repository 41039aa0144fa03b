using Quorvex.Engine.Audio;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

/// <summary>A real run started from the menu, for the pause, end and tip panels.</summary>
public static class PauseRun
{
    public const string Pause = "Canvas/GameView/PausePanel";
    public const string End = "Canvas/GameView/EndPanel";
    public const string Tip = "Canvas/GameView/TipPanel";

    /// <summary>
    /// With tips off the setting is written as 0 before the game starts; with tips on nothing is
    /// written, so the stored or default value applies.
    /// </summary>
    public static GameHarness NewGame(bool tips = false, string? dataDir = null) =>
        new(dataDir: dataDir, settings: tips ? null : s => s.SetInt(TipsController.ShowTipsKey, 0));

    public static GameState Start(GameHarness game) => game.StartRun();

    /// <summary>Health to 0; the end panel opens at the end of the next frame.</summary>
    public static void Die(GameHarness game, GameState run)
    {
        // Ten times the maximum brings health to 0 from any level up to the maximum.
        run.ChangeHealth(-10 * run.MaxHealth);
        game.Step();
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
    }

    /// <summary>A run started with no alloy in the profile, a video ready, and died: the end panel offers only the video.</summary>
    public static GameState StartAndDieWithVideoReady(GameHarness game)
    {
        SetProfileAlloy(game, 0);
        var run = Start(game);
        var ads = game.Controller.AdsManager;
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");
        Die(game, run);
        return run;
    }

    /// <summary>
    /// Edits the saved profile, so it has to run before Start. The current amount is taken away
    /// first, which makes the result exactly count: with 7 saved and 3 asked for, 7 - 7 + 3 = 3.
    /// </summary>
    public static void SetProfileAlloy(GameHarness game, int count)
    {
        var catalog = game.Controller.DataManager.Catalog;
        var player = Player.LoadOrCreatePlayer(game.Engine.Data, catalog, new SaveNotices(), game.Log);
        var alloy = catalog.NonCrystalProvider.ReviveAlloy;
        player.NonCrystals.Sub(alloy, player.NonCrystals[alloy]);
        player.NonCrystals.Add(alloy, count);
        player.Save(game.Engine.Data);
    }

    public static T Asset<T>(GameHarness game, string name) where T : InteractableAsset => game.Game.Assets.Get<T>(name);

    /// <summary>
    /// A path that finds no element gives false, just like an element that is hidden.
    /// </summary>
    public static bool Shown(GameHarness game, string path) =>
        game.Engine.World.Find(path) is { } element && Quorvex.Engine.UI.UiSystem.IsVisible(element);

    /// <summary>
    /// Counts from the start of the recording, so callers compare two readings; music events with
    /// the same clip name are left out.
    /// </summary>
    public static int SoundsNamed(GameHarness game, string clip)
    {
        var n = 0;
        foreach (var e in game.Platform.Recorder.Events)
        {
            if (e.Kind == AudioEventKind.Sound && e.Clip == clip)
                n++;
        }

        return n;
    }
}
