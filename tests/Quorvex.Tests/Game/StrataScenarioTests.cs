using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game;

/// <summary>The ground changes with depth: each stratum's game mode takes over at its depth, a portal's cave comes back to it.</summary>
public sealed class StrataScenarioTests
{
    [Theory]
    [InlineData(TranslationLanguage.En, new[] { "Shale · 250 m", "Basalt · 550 m", "Obsidian · 900 m" })]
    [InlineData(TranslationLanguage.Pl, new[] { "Łupek · 250 m", "Bazalt · 550 m", "Obsydian · 900 m" })]
    public void Reaching_a_stratum_s_depth_switches_to_its_lists_ground_and_trail_and_announces_it_once(TranslationLanguage language, string[] prompts)
    {
        using var game = new GameHarness(settings: s =>
        {
            s.SetInt(TipsController.ShowTipsKey, 0);
            s.SetInt(Translator.LanguageKey, (int)language);
        });
        var run = Start(game, emptyWorld: false);
        var strata = game.Controller.DataManager.Strata!.Strata;
        Assert.Equal(4, strata.Count);
        var seen = new PromptWatch(game);

        // Just above a stratum's top nothing changes yet; past it, the run is in the stratum's mode.
        for (var i = 1; i < strata.Count; i++)
        {
            SetDepth(run, strata[i].Depth - 3f);
            game.Step(30);
            Assert.Same(strata[i - 1].GameMode, run.Strata.ModeAt(run.Depth));
            AssertInMode(game, strata[i - 1].GameMode!);
            game.StepUntil(() => run.Depth >= strata[i].Depth, 3600, "the drill reached " + strata[i].Depth);
            game.Step();
            seen.StepUntil(prompts[i - 1], 900);
            AssertInMode(game, strata[i].GameMode!);
        }

        // Deeper inside the last stratum nothing is announced again.
        SetDepth(run, 1500f);
        seen.Step(600);
        Assert.Equal(prompts, seen.Shown);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    /// <summary>
    /// The cave's end comes back to the stratum of the depth reached: the one the portal was taken in, or
    /// the next one if the drill went past its top in the cave (announced then, not while in the cave).
    /// </summary>
    [Theory]
    [InlineData(260f, "Shale")]
    [InlineData(560f, "Basalt")]
    public void A_portal_taken_in_a_stratum_comes_back_to_the_stratum_of_the_depth_reached(float depthInCave, string after)
    {
        using var game = NewGame();
        var run = Start(game, emptyWorld: false);
        var shale = game.Game.Assets.Get<GameMode>("Shale");
        SetDepth(run, 255f);
        var seen = new PromptWatch(game);
        seen.StepUntil("Shale · 250 m", 900);
        AssertInMode(game, shale);

        var portal = Asset<TemporaryGameModeMiniGame>(game, "CrystalCavePortal");
        run.miniGames.ActivateMiniGame(portal);
        seen.Step();
        AssertInMode(game, portal.TargetGameMode!);
        SetDepth(run, depthInCave);
        seen.Step(60);
        Assert.True(portal.IsActive);
        AssertInMode(game, portal.TargetGameMode!);

        seen.StepUntil("Out of the crystal cave", 1200);
        seen.Step(300);
        var expected = game.Game.Assets.Get<GameMode>(after);
        AssertInMode(game, expected);
        var announced = after == "Basalt" ? new[] { "Shale · 250 m", "Out of the crystal cave", "Basalt · 550 m" } : ["Shale · 250 m", "Out of the crystal cave"];
        Assert.Equal(announced, seen.Shown.Where(p => !p.StartsWith("A portal!", StringComparison.Ordinal)));
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    [Fact]
    public void The_menu_after_a_run_in_a_deep_stratum_shows_the_default_mode_s_ground()
    {
        using var game = NewGame();
        var run = Start(game, emptyWorld: false);
        SetDepth(run, 950f);
        game.Step(300);
        var background = game.Controller.GameManager.Background;
        Assert.Same(game.Game.Assets.Get<GameMode>("Obsidian").Background, background.PartOne.Sprite);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.Click("Canvas/GameView/PausePanel/Box/Menu");
        game.WaitForState<Quorvex.Menu.MenuState>();
        game.StepUntil(() => !background.IsChangingSprite, 600, "the menu's ground settled");
        Assert.Same(game.Controller.DataManager.DefaultGameMode.Background, background.PartOne.Sprite);
    }

    private static void SetDepth(GameState run, float depth) => ((Locomotion)run.Locomotion!).Depth = depth;

    /// <summary>What the player sees of a mode: its ground settled, its trail colour, and what its three lists draw from.</summary>
    private static void AssertInMode(GameHarness game, GameMode mode)
    {
        var manager = game.Controller.GameManager;
        game.StepUntil(() => !manager.Background.IsChangingSprite, 600, mode.Name + "'s ground settled");
        Assert.Same(mode.Background, manager.Background.PartOne.Sprite);
        Assert.All(manager.DrillTrail.Segments, s => Assert.Equal(mode.TrailColor, s.Color));
        Assert.Equal(Weights(mode.CrystalSettings), Weights(manager.PickablesController.CrystalProcessor));
        Assert.Equal(Weights(mode.BoosterSettings), Weights(manager.PickablesController.BoosterProcessor));
        Assert.Equal(Weights(mode.ObstacleSettings), Weights(manager.ObstaclesController.ObstacleProcessor));
    }

    private static List<(string, int)> Weights(InteractableSpawnSettings settings) => settings.Interactables.Select(p => (p.Item.Name, p.Weigth)).ToList();

    private static List<(string, int)> Weights(IWhatSpawnProcessor? processor) =>
        Assert.IsAssignableFrom<SimpleWhatSpawnProcessor>(processor).Weights.Select(w => (w.Asset.Name, w.Weight)).ToList();

    /// <summary>Every banner the prompter shows, in order, one entry per showing.</summary>
    private sealed class PromptWatch(GameHarness game)
    {
        // Goals earned on the way down are told on the same prompter; they are not this watch's business.
        private readonly string goalPrefix = Translator.Translate("sui.GoalEarned", "\u0001").Split('\u0001')[0];
        private string? last;

        public List<string> Shown { get; } = [];

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                game.Step();
                Look();
            }
        }

        public void StepUntil(string text, int maxFrames)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (Shown.Contains(text))
                    return;
                Step();
            }

            Assert.Fail($"the banner \"{text}\" was not shown; shown: {string.Join(" | ", Shown)}");
        }

        private void Look()
        {
            var prompter = game.Controller.UIManager.GameView.PrompterPanel;
            var text = prompter.GameObject.ActiveInHierarchy ? prompter.Content.PlainText : null;
            if (text is not null && text != last && !text.StartsWith(goalPrefix, StringComparison.Ordinal))
                Shown.Add(text);
            last = text;
        }
    }
}
