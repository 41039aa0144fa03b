/*
 * Turns key rebinding rows found in the scene into buttons that report to a listener. Awake looks
 * up the rows by name and fills two maps, one keyed by action and slot, the other by action. The
 * setters and KeyButton read those maps, so before Awake they find nothing.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The keys page: a row an action (its name and a button a key slot, named after the action and the slot:
/// "SteerLeft/Key0"), a reset button and a line that says what happens.
/// </summary>
public sealed class ControlsPanel : View
{
    public IControlsPanelListener? listener;

    private readonly Dictionary<(InputAction, int), Button> keyButtons = new();
    private readonly Dictionary<InputAction, Label> names = new();

    public Button? ResetButton { get; private set; }
    public Label? MessageLabel { get; private set; }

    public bool IsVisible => GameObject.ActiveSelf;

    public string Message
    {
        get => MessageLabel?.Text ?? "";
        set
        {
            if (MessageLabel is not null)
                MessageLabel.Text = value;
        }
    }

    public Button? KeyButton(InputAction action, int slot) => keyButtons.GetValueOrDefault((action, slot));

    public void SetActionName(InputAction action, string text)
    {
        if (names.TryGetValue(action, out var label))
            label.Text = text;
    }

    /// <summary>
    /// An unknown action or slot is ignored. The label is searched for among inactive children too,
    /// so a hidden caption still gets its text.
    /// </summary>
    public void SetKeyText(InputAction action, int slot, string text)
    {
        if (KeyButton(action, slot)?.GameObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = text;
    }

    protected override void Awake()
    {
        foreach (var action in KeyBindings.Actions)
        {
            // A missing row, name or key button is skipped, so a scene may offer fewer actions or
            // slots.
            if (GameObject.Find(action.ToString()) is not { } row)
                continue;
            if (row.Find("Name")?.GetComponent<Label>() is { } name)
                names[action] = name;
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                if (row.Find("Key" + slot)?.GetComponent<Button>() is not { } button)
                    continue;
                keyButtons[(action, slot)] = button;
                // The lambda needs its own copy of slot: the for loop shares one variable, so
                // every button would otherwise report KeyBindings.Slots.
                var (a, s) = (action, slot);
                button.AddListener(() => listener?.OnKeyClick(a, s));
            }
        }

        ResetButton?.AddListener(() => listener?.OnResetClick());
    }
}
