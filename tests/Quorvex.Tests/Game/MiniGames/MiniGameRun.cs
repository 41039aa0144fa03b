using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.MiniGames;

/// <summary>A real run, started from the menu, in which a test places things under the drill itself.</summary>
public static class MiniGameRun
{
    public static GameHarness NewGame() => new(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));

    /// <summary>Starts a run; with an empty world nothing more is generated once a few pool instances exist.</summary>
    public static GameState Start(GameHarness game, bool emptyWorld = true) => game.StartRun(emptyWorld);

    public static T Asset<T>(GameHarness game, string name) where T : MiniGame => game.Game.Assets.Get<T>(name);

    /// <summary>Puts an instance of the asset on the drill, so that the next frame's move touches it.</summary>
    public static void PutUnderDrill(GameHarness game, InteractableAsset asset)
    {
        var drill = game.Controller.GameManager.Drill;
        var pool = game.Controller.GameManager.PickablesController.Pool;
        foreach (var instance in pool)
        {
            if (instance.State != InteractableInstanceState.Inactive)
                continue;
            instance.Activate(asset, drill.InteractionCenterB, 1f, 0f);
            return;
        }

        Assert.Fail("no free pickable instance");
    }

    /// <summary>Nothing more comes on screen, not even what was already scheduled.</summary>
    public static void StopGenerating(GameHarness game)
    {
        var manager = game.Controller.GameManager;
        foreach (var c in new InteractablesController[] { manager.PickablesController, manager.ObstaclesController })
            c.SetWhereSpawnProcessor(c.WhereProcessor!, false);
    }

    /// <summary>Steps until the prompter's banner shows the text; fails after the limit.</summary>
    public static void StepUntilPrompted(GameHarness game, string text, int maxFrames = 600)
    {
        var prompter = game.Controller.UIManager.GameView.PrompterPanel;
        game.StepUntil(() => prompter.GameObject.ActiveInHierarchy && prompter.Content.PlainText == text, maxFrames, "the banner \"" + text + "\"");
    }

    /// <summary>Whether a shown line of the run's log says this.</summary>
    public static bool Logged(GameState run, string text) => run.view.LogPanel.Elements.Any(e => e.IsShown && e.Message == text);

    public static MiniGameStarterInteractableAsset Starter(MiniGame target) => new() { Name = "TestStarter", Target = target };
}
