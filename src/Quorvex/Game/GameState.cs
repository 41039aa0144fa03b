using System.Collections;
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Game.Goals;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Persistent;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// One run: prepares the drill and the world behind the curtain, runs the frame, keeps health and
/// revives, pauses through pause handlers and saves record and loot whichever way the run is left.
/// </summary>
public sealed class GameState : LoadedState, IGameViewListener
{
    public const string PausedTwiceMessage = "Game has been paused twice.";
    public const int BaseResourceReviveCost = 4;
    public const int MaxResourceReviveCost = 512;
    public const int AdsReviveDepthStep = 10000;

    public readonly GameView view;
    public readonly GameLoot loot;
    public readonly MiniGamesController miniGames;
    public readonly DrillControlLock drillControlLock;
    public readonly TipsController tipsController;

    private readonly SteeringHint steeringHint;
    private readonly Action backPressed;
    private readonly Action focusLost;
    private bool listeningToWindow;
    private IPauseHandler? pauseHandler;
    private Locomotion? locomotion;
    private float currentHealth;
    private float playTime;
    private float recordAtStart;
    private bool newRecordShown;
    private int usedResourceRevives;
    private int usedAdsRevives;
    private bool progressSaved;
    private readonly List<GoalDefinition> goalsEarned = [];

    /// <param name="daily">The date of a daily dig: its world comes from the date alone.</param>
    public GameState(MainController controller, DateOnly? daily = null)
        : base(controller)
    {
        Daily = daily;
        view = controller.UIManager.GameView;
        miniGames = new MiniGamesController(this);
        loot = new GameLoot();
        drillControlLock = new DrillControlLock(false);
        tipsController = new TipsController(this);
        Strata = new StrataTracker(this, controller.DataManager.Strata);
        steeringHint = new SteeringHint(controller.Engine.Settings, view.SteeringHint);
        backPressed = OnBackPressed;
        focusLost = OnFocusLost;
    }

    public enum ReviveType
    {
        Ads = 0,
        Resources = 1,
    }

    /// <summary>How a run was left, for the report.</summary>
    public enum EndReason
    {
        None = 0,
        Health = 1,
        Menu = 2,
        PlayAgain = 3,
    }

    public bool IsGamePaused => pauseHandler is not null;

    public IPauseHandler? PauseHandler => pauseHandler;

    public bool IsShieldActive => !Game.Drill.Armor.IsFinished;

    /// <summary>Draws from the run's random source: each call is a new chance test, so only the rule that
    /// dodges calls it (a method, so that a log line or a debugger reading it cannot change the run).</summary>
    public bool Dodge() => controller.Engine.Random.Value <= Parameters.DodgeChance;

    public NonCrystalAsset ReviveResource => controller.DataManager.NonCrystalProvider.ReviveAlloy;

    public int ResourceReviveCost => CalculateResourceReviveCost(usedResourceRevives);

    public float CurrentHealth => currentHealth;

    public float MaxHealth => Parameters.MaxHealth;

    public ILocomotion? Locomotion => locomotion;

    /// <summary>Which stratum's game mode the run is in, by its depth.</summary>
    public StrataTracker Strata { get; }

    public float Depth => locomotion?.Depth ?? 0f;

    /// <summary>Seconds the run has advanced: its frames, without the time spent paused.</summary>
    public float PlayTime => playTime;

    public int UsedResourceRevives => usedResourceRevives;

    public int UsedAdsRevives => usedAdsRevives;

    public EndReason EndedBy { get; set; }

    /// <summary>The date of the daily dig this run is, or null for an ordinary run.</summary>
    public DateOnly? Daily { get; }

    /// <summary>The random seed of a date's daily dig: the same for every player and process that day.</summary>
    public static int DailySeed(DateOnly date) => unchecked((int)((uint)date.DayNumber * 2654435761u)) & int.MaxValue;

    /// <summary>What this run adds to the statistics and goals.</summary>
    public RunTally Tally { get; } = new();

    /// <summary>Goals this run earned while it was played, in the order they were earned.</summary>
    public IReadOnlyList<GoalDefinition> GoalsEarned => goalsEarned;

    public Engine.RandomSource Random => controller.Engine.Random;

    public DrillParametersInfo Parameters => Game.DrillParametersInfo;

    private GameManager Game => controller.GameManager;

    /// <summary>
    /// The price doubles with each revive already used: 4 for the first, 8 for the second, 256 for
    /// the seventh and 512 from the eighth on. A negative count is priced like 0.
    /// </summary>
    public static int CalculateResourceReviveCost(int usedRevives)
    {
        // Past 7 the doubling would only overflow; the cap is reached there anyway.
        if (usedRevives >= 7)
            return MaxResourceReviveCost;
        return Math.Min(BaseResourceReviveCost << Math.Max(usedRevives, 0), MaxResourceReviveCost);
    }

    public override IEnumerator OnLoadingStart()
    {
        yield return null;
        if (Daily is { } date)
            controller.Engine.Random.Reseed(DailySeed(date));
        controller.AudioManager.SetGameMusic();
        LoadAndApplyPlayer();
        Game.DrillTrail.SetActive(true);
        Game.PickablesController.Init(Game.DrillParametersInfo);
        Game.ObstaclesController.Init(Game.Drill);
        controller.DataManager.DefaultGameMode.ApplySpawners(controller);
        controller.DataManager.DefaultGameMode.ApplyBackground(controller, true);
        PrepareUI();
    }

    public override IEnumerator OnLoadingEnd()
    {
        yield return null;
        miniGames.ActivateMiniGame(controller.DataManager.ProgressionMiniGame);
        // From here on Update runs the frame, so everything a frame moves has to be set up by now.
        locomotion = new Locomotion(controller);
        steeringHint.Begin();
        Game.NotifyRunStarted(this);
        // The same delegate serves the back and the pause event. The flag set below tells
        // StopListeningToWindow that there is something to detach.
        controller.Engine.BackPressed += backPressed;
        controller.Engine.PausePressed += backPressed;
        controller.Engine.FocusLost += focusLost;
        listeningToWindow = true;
    }

    public override IEnumerator OnUnloadingStart()
    {
        controller.AudioManager.SetNoMusic();
        // Detached before the teardown, so that Esc or a lost focus cannot open a pause panel on a
        // run that is being left.
        StopListeningToWindow();
        yield return null;
    }

    public override IEnumerator OnUnloadingEnd()
    {
        yield return null;
        if (!progressSaved)
            SaveProgressToPlayer();
        miniGames.CancelAllMiniGames();
        Game.DrillTrail.SetActive(false);
        Game.Drill.ResetPositionAndRotation();
        Game.PickablesController.Clear();
        Game.ObstaclesController.Clear();
        ClearUI();
        UnpauseGame();
        Game.NotifyRunSaved(this);
    }

    /// <summary>A step of leaving or entering the run threw: save what it earned if not yet saved, and clear the world.</summary>
    public override void OnChangeFailed()
    {
        var log = controller.Engine.Log;
        Attempt(StopListeningToWindow, "stop listening", log);
        // Without a locomotion the run never began, so there is no depth or loot to save and no
        // report to close.
        if (!progressSaved && locomotion is not null)
            Attempt(SaveProgressToPlayer, "save the run's progress", log);
        Attempt(miniGames.CancelAllMiniGames, "cancel the mini-games", log);
        Attempt(() => Game.DrillTrail.SetActive(false), "hide the trail", log);
        Attempt(Game.Drill.ResetPositionAndRotation, "reset the drill", log);
        Attempt(Game.PickablesController.Clear, "clear the pickables", log);
        Attempt(Game.ObstaclesController.Clear, "clear the obstacles", log);
        Attempt(ClearUI, "hide the run's screen", log);
        Attempt(UnpauseGame, "close the pause panel", log);
        if (locomotion is not null)
            Attempt(() => Game.NotifyRunSaved(this), "close the run's report", log);
    }

    /// <summary>
    /// Quitting the game in a run keeps its record and loot as the menu button does, from the pause panel or the
    /// end panel alike; a run whose unloading has saved them, or that never began, adds nothing.
    /// </summary>
    public override void OnQuit()
    {
        if (!progressSaved && locomotion is not null)
            SaveProgressToPlayer();
    }

    // One failed tidy-up step must not keep the others from running.
    private static void Attempt(Action step, string what, Engine.EngineLog log)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            log.Exception(e, "After a failed state change, could not " + what);
        }
    }

    public override void Update()
    {
        var dt = controller.Engine.Time.DeltaTime;
        if (pauseHandler is not null || locomotion is null)
            return;
        var game = Game;
        playTime += dt;
        game.DrillParametersInfo.UpdateTemporaryEffects(dt);
        locomotion.Update(dt, drillControlLock.IsFree);
        steeringHint.Update(controller.Engine.Input, drillControlLock.IsFree);
        game.Background.Move(locomotion);
        game.DrillTrail.Move(locomotion);
        game.PickablesController.Move(locomotion);
        game.ObstaclesController.Move(locomotion);
        miniGames.Update();
        Strata.Update(locomotion.Depth);
        if (game.PickablesController.HasPendingInteractions)
            game.PickablesController.ExecuteAllInteractions(this);
        if (game.ObstaclesController.HasPendingInteractions)
            game.ObstaclesController.ExecuteAllInteractions(this);
        game.PickablesController.OfferSightedTips(this);
        game.ObstaclesController.OfferSightedTips(this);
        view.InfoPanel.Distance = locomotion.Depth;
        Tally.Advance(dt, locomotion.Depth);
        CheckNewRecord();
        CheckGoals();
        if (currentHealth <= 0f)
        {
            game.Report.OnDeath(this);
            PauseGame(new EndPauseHandler(this));
            controller.AudioManager.PlaySound(AudioClipName.GameEnd);
        }
        else if (tipsController.IsPauseDue)
        {
            PauseGame(tipsController);
        }
    }

    public void ChangeHealth(float value)
    {
        var before = currentHealth;
        currentHealth = Math.Clamp(currentHealth + value, 0f, MaxHealth);
        view.InfoPanel.SetNormalizedHealth(currentHealth / MaxHealth);
        var change = (currentHealth - before) / MaxHealth;
        if (change < 0f)
        {
            view.Feedback?.Hit(-change);
            Game.Report.OnHit(this);
            Tally.Hit();
        }
        else if (change > 0f)
            view.Feedback?.Heal(change);
    }

    public void PauseGame(IPauseHandler handler)
    {
        if (pauseHandler is not null)
        {
            controller.Engine.Log.Error(PausedTwiceMessage);
            // The older handler is closed first, so that its panel does not stay open beside the
            // new one; the new pause then goes ahead.
            UnpauseGame();
        }

        view.PauseButtonInteractable = false;
        view.LeftIndicator.Disabled = true;
        view.RightIndicator.Disabled = true;
        Game.Drill.PauseAnimation = true;
        // Set before Pause runs, so IsGamePaused and PauseHandler already show the new handler
        // while it fills its panel.
        pauseHandler = handler;
        handler.Pause();
    }

    /// <summary>
    /// May be called with no pause in force: it then only restores the controls and the drill's
    /// animation.
    /// </summary>
    public void UnpauseGame()
    {
        view.PauseButtonInteractable = true;
        view.LeftIndicator.Disabled = false;
        view.RightIndicator.Disabled = false;
        Game.Drill.PauseAnimation = false;
        if (pauseHandler is { } handler)
        {
            // The field is cleared only after this call, so the handler is still the current one
            // while it closes its panel.
            handler.Unpause();
            pauseHandler = null;
        }
    }

    public void OnPauseClick()
    {
        PauseGame(new StandardPauseHandler(this));
        controller.AudioManager.PlaySound(AudioClipName.Panel);
    }

    /// <summary>Esc: opens the pause panel while running, and continues from it or from a tip.</summary>
    public void OnBackPressed()
    {
        if (locomotion is null || controller.CurrentState != this)
            return;
        // Other handlers ignore the key. On the end panel, for one, the player has to pick a
        // button.
        switch (pauseHandler)
        {
            case null:
                OnPauseClick();
                break;
            case StandardPauseHandler standard:
                standard.OnContinueClick();
                break;
            case TipsController tips:
                tips.OnContinueClick();
                break;
        }
    }

    /// <summary>A window that loses focus or is minimised leaves the run on the pause panel.</summary>
    public void OnFocusLost()
    {
        // A panel that is already open stays as it is; pausing again would replace it and log an
        // error.
        if (locomotion is null || controller.CurrentState != this || pauseHandler is not null)
            return;
        PauseGame(new StandardPauseHandler(this));
    }

    public void TryScheduleTip(InteractableAsset interactable) => tipsController.TryScheduleTipOnNextPause(interactable);

    /// <summary>The revive resource a revive can draw on: this run's loot and the saved profile's.</summary>
    public int CountReviveResourceHeld() => loot.nonCrystals[ReviveResource] + LoadPlayer().NonCrystals[ReviveResource];

    /// <summary>
    /// Loot of this run and the profile's stock count together. The profile is loaded only when the
    /// loot alone falls short.
    /// </summary>
    public bool CanResourceRevive()
    {
        var cost = ResourceReviveCost;
        var held = loot.nonCrystals[ReviveResource];
        if (held >= cost)
            return true;
        return held + LoadPlayer().NonCrystals[ReviveResource] >= cost;
    }

    public bool ResourceRevive()
    {
        if (!CanResourceRevive())
            return false;
        var cost = ResourceReviveCost;
        var resource = ReviveResource;
        var held = loot.nonCrystals[resource];
        // The run's loot is spent first and the profile pays the rest. At a cost of 8 with 3 in
        // the loot, 3 come from the loot and 5 from the profile.
        if (held >= cost)
        {
            loot.nonCrystals.Sub(resource, cost);
        }
        else
        {
            loot.nonCrystals.Sub(resource, held);
            var player = LoadPlayer();
            player.NonCrystals.Sub(resource, cost - held);
            // Saved at once, so that the price stays paid even if the run never reaches its own
            // save.
            player.Save(controller.Engine.Data);
        }

        Revive(ReviveType.Resources);
        return true;
    }

    /// <summary>
    /// The first ad revive is free of any depth rule; after that the depth must reach 10000 for
    /// each one used. With one used, 9999 is too shallow and 10000 is enough; with two used it
    /// takes 20000.
    /// </summary>
    public bool CanAdsRevive()
    {
        if (usedAdsRevives == 0)
            return true;
        var depth = (int)Depth;
        return depth / AdsReviveDepthStep >= usedAdsRevives;
    }

    public void Revive(ReviveType reviveType)
    {
        if (reviveType == ReviveType.Resources)
            usedResourceRevives++;
        else
            usedAdsRevives++;
        Tally.Revived();
        ChangeHealth(MaxHealth);
        Game.Drill.Armor.StartArmorMiniGame(this);
    }

    public Player LoadPlayer() =>
        Player.LoadOrCreatePlayer(controller.Engine.Data, controller.DataManager.Catalog, controller.DataManager.Notices, controller.Engine.Log);

    private void LoadAndApplyPlayer()
    {
        var player = LoadPlayer();
        var game = Game;
        game.Drill.ResetPositionAndRotation();
        game.Drill.LoadComponentsFromPlayer(player);
        var parameters = game.DrillParametersInfo;
        // The reset must come before the effects, or the components' bonuses from the last run
        // would still be counted and the new ones added on top.
        parameters.ResetParameters();
        player.CurrentEngine.ApplyEffects(parameters.AddPermanentEffect);
        player.CurrentPiston.ApplyEffects(parameters.AddPermanentEffect);
        player.CurrentAuger.ApplyEffects(parameters.AddPermanentEffect);
        // Read after the three components are applied, so the run starts at the full health they
        // allow.
        currentHealth = parameters.MaxHealth;
        recordAtStart = player.Record;
    }

    /// <summary>Once a run, when the depth passes the record the run began with: a banner and a sound.</summary>
    private void CheckNewRecord()
    {
        if (newRecordShown || recordAtStart <= 0f || locomotion!.Depth <= recordAtStart)
            return;
        newRecordShown = true;
        view.PrompterPanel.QueuePrompt(Translator.Translate("sui.NewRecord"));
        controller.AudioManager.PlaySound(AudioClipName.NewRecord);
    }

    /// <summary>The run passed the record it began with.</summary>
    public bool NewRecordShown => newRecordShown;

    // Goals reached in play are told at once; their rewards go to the profile with the run's progress, so the
    // loot shows only what the drill picked up.
    private void CheckGoals()
    {
        var data = controller.DataManager;
        Tally.Crystals = CountLootCrystals(data.CrystalProvider);
        var before = goalsEarned.Count;
        data.Goals.CheckEarned(Tally, DateTime.UtcNow, goalsEarned);
        for (var i = before; i < goalsEarned.Count; i++)
        {
            var goal = goalsEarned[i];
            view.PrompterPanel.QueuePrompt(Translator.Translate("sui.GoalEarned", Translator.Translate(goal.NameKey)));
            controller.AudioManager.PlaySound(AudioClipName.Goal);
        }
    }

    private int CountLootCrystals(CrystalProvider crystals)
    {
        var n = 0;
        for (var i = 0; i < crystals.AssetsCount; i++)
            n += loot.crystals[crystals[i]];
        return n;
    }

    private void AddGoalReward(GoalDefinition goal, Player player)
    {
        var nonCrystals = controller.DataManager.NonCrystalProvider;
        if (goal.RewardDust > 0)
            player.NonCrystals.Add(nonCrystals.CrystalDust, goal.RewardDust);
        if (goal.RewardAlloy > 0)
            player.NonCrystals.Add(nonCrystals.ReviveAlloy, goal.RewardAlloy);
    }

    private void SaveProgressToPlayer()
    {
        // The run joins the statistics first: goals that count whole runs are earned with it; the profile then
        // receives the loot and the rewards of every goal the run earned.
        var data = controller.DataManager;
        Tally.Crystals = CountLootCrystals(data.CrystalProvider);
        data.Goals.RecordRun(Tally, loot, data.CrystalProvider);
        if (Daily is { } day)
            data.Progress.Max(ProgressStore.DailyKey(day), (int)Math.Min(Depth, ProgressStore.MaxDepthMetres));
        data.Goals.CheckEarned(null, DateTime.UtcNow, goalsEarned);
        var player = LoadPlayer();
        player.UpdateRecordIfBeaten(Depth);
        loot.AddToPlayer(player);
        foreach (var goal in goalsEarned)
            AddGoalReward(goal, player);
        player.Save(controller.Engine.Data);
        data.Progress.Save();
        progressSaved = true;
    }

    private void StopListeningToWindow()
    {
        // Both the normal unloading and OnChangeFailed come here, so a second call, or one before
        // the events were attached, returns at once.
        if (!listeningToWindow)
            return;
        controller.Engine.BackPressed -= backPressed;
        controller.Engine.PausePressed -= backPressed;
        controller.Engine.FocusLost -= focusLost;
        listeningToWindow = false;
    }

    private void PrepareUI()
    {
        view.SetVisible(true);
        view.InfoPanel.Distance = 0f;
        view.InfoPanel.SetNormalizedHealth(1f);
        view.InfoPanel.LootCounter?.ResetCount();
        view.listener = this;
    }

    private void ClearUI()
    {
        Strata.Release();
        view.listener = null;
        view.LogPanel.Clear();
        view.PrompterPanel.ClearAndHide();
        steeringHint.Hide();
        view.HideMiniGameViews();
        view.LeftIndicator.Disabled = false;
        view.LeftIndicator.Highlighted = false;
        view.RightIndicator.Disabled = false;
        view.RightIndicator.Highlighted = false;
        view.SetVisible(false);
    }
}
