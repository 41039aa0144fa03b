using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The keys page, reached from the settings: a key slot pressed waits for the next key, which takes the
/// slot unless another action holds it (then the line says which); Esc, or a press anywhere, leaves the slot
/// as it was. Reset gives every action its default keys. Each change is stored and used at once; the close
/// button goes back to the settings.
/// </summary>
public sealed class ControlsPanelController : UtilityPanelController, IControlsPanelListener
{
    private readonly ControlsPanel panel;
    private readonly UtilityPanelController? back;
    private (InputAction Action, int Slot)? capturing;

    public ControlsPanelController(MenuState menuState, UtilityPanelController? back)
        : base(menuState)
    {
        panel = utilityPanel.ControlsPanel;
        this.back = back;
    }

    private KeyBindings Bindings => mainController.Engine.Input.Bindings;

    /// <summary>The slot waiting for a key, if any.</summary>
    public (InputAction Action, int Slot)? Capturing => capturing;

    protected override void OnShow()
    {
        panel.SetVisible(true);
        panel.listener = this;
        panel.Message = Translator.Translate("sui.ControlsHint");
        Refresh();
    }

    protected override void OnHide()
    {
        StopCapture();
        panel.listener = null;
        panel.SetVisible(false);
    }

    public void Refresh()
    {
        utilityPanel.Title = Translator.Translate("sui.Controls");
        foreach (var action in KeyBindings.Actions)
        {
            panel.SetActionName(action, KeyBindingSettings.ActionName(action));
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var text = capturing == (action, slot) ? "…" : Bindings[action, slot] is { } key ? KeyBindingSettings.KeyName(key) : Translator.Translate("sui.KeyNone");
                panel.SetKeyText(action, slot, text);
            }
        }
    }

    public void OnKeyClick(InputAction action, int slot)
    {
        capturing = (action, slot);
        panel.Message = Translator.Translate("sui.PressKeyFor_0", KeyBindingSettings.ActionName(action));
        mainController.Engine.CaptureNextKey(OnKeyCaptured);
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    private void OnKeyCaptured(Key? key)
    {
        if (capturing is not { } target)
            return;
        capturing = null;
        if (key is not { } k)
        {
            panel.Message = Translator.Translate("sui.KeyUnchanged");
        }
        else if (Bindings.TrySet(target.Action, target.Slot, k, out var holder))
        {
            KeyBindingSettings.Save(mainController.Engine.Settings, Bindings);
            panel.Message = Translator.Translate("sui.KeyBound_0_1", KeyBindingSettings.KeyName(k), KeyBindingSettings.ActionName(target.Action));
        }
        else
        {
            panel.Message = Translator.Translate("sui.KeyTaken_0_1", KeyBindingSettings.KeyName(k), KeyBindingSettings.ActionName(holder));
        }

        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public void OnResetClick()
    {
        StopCapture();
        Bindings.CopyFrom(KeyBindingSettings.Defaults());
        KeyBindingSettings.Save(mainController.Engine.Settings, Bindings);
        panel.Message = Translator.Translate("sui.KeysReset");
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public override void OnCloseClick()
    {
        StopCapture();
        if (back is null)
        {
            base.OnCloseClick();
            return;
        }

        menuState.ChangeUtilityPanel(back);
        PlaySound(AudioClipName.Button);
    }

    private void StopCapture()
    {
        if (capturing is null)
            return;
        capturing = null;
        mainController.Engine.CancelKeyCapture();
    }
}
