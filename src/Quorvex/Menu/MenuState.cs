using System.Collections;
using Quorvex.Audio;
using Quorvex.Core;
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

        var request = ConfirmationPanelController.CreateDecision(controller);
        request.SetContent(SaveNoticeText(notice));
        request.HideConfirmAction();
        request.AddCancelAction(ShowNextSaveNotice);
        controller.AudioManager.PlaySound(AudioClipName.Popup);
    }

    // The data folder cannot be written: the game goes on, and the player knows that nothing is kept.
    private void ShowStorageNotice()
    {
        var data = controller.Engine.Data;
        if (!data.Health.AnyFailure)
            return;
        var request = ConfirmationPanelController.CreateDecision(controller);
        request.SetContent(Translator.Translate("stm.ProgressNotSaved", data.Path));
        request.HideConfirmAction();
        controller.AudioManager.PlaySound(AudioClipName.Popup);
    }

    internal static string SaveNoticeText(SaveNotice notice) => notice.KeptPath is { } kept
        ? Translator.Translate("stm.SaveDamaged", kept)
        : Translator.Translate("stm.SaveDamagedNotMoved", notice.OriginalPath);
}
