/*
 * Receives key slot and reset clicks from the controls panel.
 */
using Quorvex.Engine.Input;

namespace Quorvex.UI;

public interface IControlsPanelListener
{
    void OnKeyClick(InputAction action, int slot);

    void OnResetClick();
}
