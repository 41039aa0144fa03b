/*
 * Puts plain properties over the labels and objects of a menu frame, and turns presses on its
 * close, help and help-close buttons into calls on one listener. Awake wires each button to a
 * public On… method, which passes the press on and changes nothing on screen: opening or closing
 * the help box is left to whoever sets HelpPanelVisible. A button missing when Awake runs gets no
 * handler.
 */
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The frame shared by the menu's panels: a title, a close button, a help button and a help box.</summary>
public sealed class UtilityPanel : View
{
    /// <summary>
    /// Read again at each press, so it may be set or replaced after Awake; while it is null,
    /// presses are dropped.
    /// </summary>
    public IUtilityPanelListener? listener;

    public Label? TitleLabel { get; private set; }
    public Button? CloseButton { get; private set; }
    public GameObject? HelpButton { get; private set; }
    public GameObject? HelpPanel { get; private set; }
    public Label? HelpPanelContentLabel { get; private set; }
    public Button? HelpCloseButton { get; private set; }

    /// <summary>
    /// Declared non-null but never checked here, so reading one of these panels before it is
    /// assigned yields null.
    /// </summary>
    public ProductionPanel ProductionPanel { get; private set; } = null!;
    public InventoryPanel InventoryPanel { get; private set; } = null!;
    public PlayerPanel PlayerPanel { get; private set; } = null!;
    public ItemInspectorPanel ItemInspectorPanel { get; private set; } = null!;
    public CreditsPanel CreditsPanel { get; private set; } = null!;
    public GoalsPanel GoalsPanel { get; private set; } = null!;
    public StatisticsPanel StatisticsPanel { get; private set; } = null!;
    public DailyPanel DailyPanel { get; private set; } = null!;
    public SettingsPanel SettingsPanel { get; private set; } = null!;
    public ControlsPanel ControlsPanel { get; private set; } = null!;

    public string Title
    {
        get => TitleLabel?.Text ?? "";
        set
        {
            if (TitleLabel is not null)
                TitleLabel.Text = value;
        }
    }

    public bool HelpButtonVisible
    {
        get => HelpButton is { ActiveSelf: true };
        // Without a button this does nothing, so setting true then still reads back false.
        set => HelpButton?.SetActive(value);
    }

    public bool HelpPanelVisible
    {
        get => HelpPanel is { ActiveSelf: true };
        set => HelpPanel?.SetActive(value);
    }

    public string HelpPanelContent
    {
        get => HelpPanelContentLabel?.Text ?? "";
        set
        {
            if (HelpPanelContentLabel is not null)
                HelpPanelContentLabel.Text = value;
        }
    }

    public bool IsVisible => GameObject.ActiveSelf;

    protected override void Awake()
    {
        CloseButton?.AddListener(OnCloseClick);
        // HelpButton is held as a GameObject so it can be shown and hidden, so its Button has to
        // be looked up; if either is missing, help stays unwired without an exception.
        HelpButton?.GetComponent<Button>()?.AddListener(OnHelpOpenClick);
        HelpCloseButton?.AddListener(OnHelpCloseClick);
    }

    public void OnCloseClick() => listener?.OnCloseClick();

    public void OnHelpOpenClick() => listener?.OnHelpOpenClick();

    public void OnHelpCloseClick() => listener?.OnHelpCloseClick();
}
