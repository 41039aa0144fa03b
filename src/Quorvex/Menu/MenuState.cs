using System.Collections;
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Engine.Data;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Persistent;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The menu between runs. Loads the profile once per visit; every panel works on that one object and
/// saves it when it changes it. Holds the utility panel shown, if any.
/// </summary>
public sealed class MenuState : LoadedState, IMenuViewListener
{
    public const int HiddenClicksForDebugProfile = 6;

    private readonly MenuView view;
    private readonly Action backPressed;
    private UtilityPanelController? activeUtilityPanelController;
    private Player? player;
    private int hiddenClicks;
    private bool listeningForBack;

    public MenuState(MainController controller)
        : base(controller)
    {
        view = controller.UIManager.MenuView;
        backPressed = OnBackPressed;
        MenuReportSection.Register(controller);
        SettingsReportSection.Register(controller);
    }

    /// <summary>The profile of this visit; null until the loading has run.</summary>
    public Player? Player => player;

    public UtilityPanelController? ActiveUtilityPanelController => activeUtilityPanelController;

    public MenuView View => view;

    public void ChangeUtilityPanel(UtilityPanelController? next)
    {
        activeUtilityPanelController?.Hide();
        activeUtilityPanelController = next;
        next?.Show();
    }

    public override IEnumerator OnLoadingStart()
    {
        var audio = controller.AudioManager;
        audio.SetMenuMusic();
        var data = controller.DataManager;
        player = Player.LoadOrCreatePlayer(controller.Engine.Data, data.Catalog, data.Notices, controller.Engine.Log);
        ShowDrillComponents();
        controller.GameManager.DrillTrail.SetActive(true);
        view.SetVisible(true);
        view.MusicButtonXVisible = !audio.PlayMusic;
        view.SoundButtonXVisible = !audio.PlaySounds;
        view.QuitButtonVisible = controller.Engine.IsDesktop;
        view.Record = player.Record;
        view.RefreshModality();
        data.DefaultGameMode.ApplyBackground(controller, true);
        yield return null;
    }

    public override IEnumerator OnLoadingEnd()
    {
        yield return null;
        view.listener = this;
        controller.Engine.BackPressed += backPressed;
        listeningForBack = true;
        ShowNextSaveNotice();
    }

    public override IEnumerator OnUnloadingStart()
    {
        controller.AudioManager.SetNoMusic();
        view.listener = null;
        StopListeningForBack();
        yield return null;
    }

    public override IEnumerator OnUnloadingEnd()
    {
        yield return null;
        HideMenu();
    }

    /// <summary>A step of entering or leaving the menu threw: stop listening and hide it; a new menu follows.</summary>
    public override void OnChangeFailed()
    {
        view.listener = null;
        StopListeningForBack();
        HideMenu();
    }

    private void HideMenu()
    {
        controller.GameManager.DrillTrail.SetActive(false);
        activeUtilityPanelController?.Hide();
        activeUtilityPanelController = null;
        var confirmation = view.ConfirmationPanel;
        if (confirmation.IsVisible)
        {
            confirmation.listener = null;
            confirmation.SetVisible(false);
        }

        view.SetVisible(false);
    }

    public override void Update()
    {
        // The command line's daily dig starts once the first menu is in place, as its button would.
        if (controller.StartDailyAtFirstMenu && !controller.IsChangingState && view.listener is not null)
        {
            controller.StartDailyAtFirstMenu = false;
            StartDaily();
        }
    }

    /// <summary>The drill behind the menu shows the equipped components.</summary>
    public void ShowDrillComponents() => controller.GameManager.Drill.LoadComponentsFromPlayer(player!);

    public void OnHiddenClick()
    {
        hiddenClicks++;
        var build = controller.Engine.Build;
        if (hiddenClicks != HiddenClicksForDebugProfile || !(build.IsDebugBuild || build.IsDesignerMode))
            return;
        var god = Player.TryCreateGodPlayer(controller.DataManager.Catalog, build);
        if (god is null)
            return;
        god.Save(controller.Engine.Data);
        controller.ChangeState(new MenuState(controller));
    }

    public void OnPlayerClick() => OpenPanel(new PlayerPanelController(this));

    public void OnCrystalsClick() => OpenPanel(new CrystalsPanelController(this));

    public void OnInventoryClick() => OpenPanel(new InventoryPanelController(this));

    public void OnProductionClick() => OpenPanel(new ProductionPanelController(this));

    public void OnWikiClick() => OpenPanel(new InteractablesPanelController(this));

    public void OnCreditsClick() => OpenPanel(new CreditsPanelController(this));

    public void OnGoalsClick() => OpenPanel(new GoalsPanelController(this));

    public void OnSettingsClick() => OpenPanel(new SettingsPanelController(this));

    /// <summary>Nothing in the menu is unsaved (every change is stored when made), so it quits without asking.</summary>
    public void OnQuitClick()
    {
        if (controller.Engine.IsDesktop)
            controller.Engine.Quit();
    }

    public void OnMusicClick()
    {
        var audio = controller.AudioManager;
        audio.PlayMusic = !audio.PlayMusic;
        view.MusicButtonXVisible = !audio.PlayMusic;
        audio.PlaySound(AudioClipName.Button);
    }

    public void OnSoundClick()
    {
        var audio = controller.AudioManager;
        audio.PlaySounds = !audio.PlaySounds;
        view.SoundButtonXVisible = !audio.PlaySounds;

        // After the switch: heard only when sounds were just turned on.
        audio.PlaySound(AudioClipName.Button);
    }

    public void OnDailyClick() => OpenPanel(new DailyPanelController(this));

    /// <summary>Starts the daily dig of the controller's date.</summary>
    public void StartDaily()
    {
        controller.ChangeState(new GameState(controller, controller.DailyDate));
        controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    public void OnStartClick()
    {
        controller.ChangeState(new GameState(controller));
        controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    /// <summary>Esc: cancels the open question, else steps back out of the open panel.</summary>
    public void OnBackPressed()
    {
        if (view.listener is null)
            return;
        var confirmation = view.ConfirmationPanel;
        if (confirmation.IsVisible)
        {
            if (confirmation.CancelButtonVisible)
                confirmation.OnCancelClick();
            return;
        }

        activeUtilityPanelController?.OnBackPressed();
    }

    private void OpenPanel(UtilityPanelController next)
    {
        ChangeUtilityPanel(next);
        controller.AudioManager.PlaySound(AudioClipName.Panel);
    }

    private void StopListeningForBack()
    {
        if (!listeningForBack)
            return;
        controller.Engine.BackPressed -= backPressed;
        listeningForBack = false;
    }

    // A save file that could not be read was set aside while loading; the player is told where it went.
    private void ShowNextSaveNotice()
    {
        if (!controller.DataManager.Notices.TryTake(out var notice))
        {
            ShowStorageNotice();
            return;
        }

        ShowNotice(() => SaveNoticeText(notice), ShowNextSaveNotice);
    }

    // A file that cannot be opened (told once per process), or a folder that cannot be written: the game goes
    // on, and the player knows that nothing is kept and why.
    private void ShowStorageNotice()
    {
        var data = controller.Engine.Data;
        var health = data.Health;
        var notices = controller.DataManager.Notices;
        foreach (var file in (ReadOnlySpan<StoredFile>)[StoredFile.Progress, StoredFile.Settings])
        {
            if (!health.IsProtected(file) || !notices.TryMarkUnreadableShown(file))
                continue;
            var key = file == StoredFile.Progress ? "stm.SaveUnreadable" : "stm.SettingsUnreadable";
            ShowNotice(() => Translator.Translate(key, PathLines(health.UnreadablePath(file)), ReasonText(health.UnreadableReason(file))), ShowStorageNotice);
            return;
        }

        if (!health.AnyFailure || health.IsProtected(StoredFile.Progress) || health.IsProtected(StoredFile.Settings))
            return;
        ShowNotice(() => Translator.Translate("stm.ProgressNotSaved", FolderLines(data.Path)), null);
    }

    // The text is made once the panel is a notice, so paths are fitted to the notice's text size.
    private void ShowNotice(Func<string> text, Action? afterClosing)
    {
        var request = ConfirmationPanelController.CreateDecision(controller);
        request.HideConfirmAction();
        request.SetContent(text());
        if (afterClosing is not null)
            request.AddCancelAction(afterClosing);
        controller.AudioManager.PlaySound(AudioClipName.Popup);
    }

    internal string SaveNoticeText(SaveNotice notice) => notice.KeptPath is { } kept
        ? Translator.Translate(notice.IsProgressFile ? "stm.ProgressDamaged" : "stm.SaveDamaged", PathLines(kept))
        : Translator.Translate("stm.SaveDamagedNotMoved", PathLines(notice.OriginalPath));

    private static string ReasonText(UnreadableReason reason) => Translator.Translate(reason switch
    {
        UnreadableReason.Locked => "stm.Unreadable.Locked",
        UnreadableReason.Forbidden => "stm.Unreadable.Forbidden",
        UnreadableReason.NotAFile => "stm.Unreadable.NotAFile",
        _ => "stm.Unreadable.Failed",
    });

    // A folder named inside a sentence: on lines of its own, broken after its separators.
    private string FolderLines(string folder) =>
        "\n" + view.ConfirmationPanel.WrapUnspaced(Printable(folder), PathBreaks, 2) + "\n";

    // Where a path may break: after its separators. An escaped letter's backslash is not one, except on Windows.
    private static readonly string PathBreaks = OperatingSystem.IsWindows() ? "/\\" : "/";

    // A player's folder may be named in letters the font lacks; those are shown by their codes.
    private string Printable(string path) =>
        FontGlyphs.Printable(path, view.ConfirmationPanel.ContentLabel?.Font ?? controller.Engine.Ui.DefaultFont);

    // A path is one long word: its folder and its file name go on lines of their own, each shortened in the
    // middle if it is still too wide, so nothing is clipped at the panel's sides.
    private string PathLines(string path)
    {
        var panel = view.ConfirmationPanel;
        var name = Path.GetFileName(path);
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(folder))
            return "\n" + panel.FitLine(Printable(path)) + "\n";
        return "\n" + panel.WrapUnspaced(Printable(folder) + Path.DirectorySeparatorChar, PathBreaks, 2) + "\n" + panel.WrapUnspaced(Printable(name), ".-_", 2) + "\n";
    }
}
