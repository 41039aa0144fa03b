using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One line of a <see cref="TextLineScrollView"/>.</summary>
public sealed class TextLineScrollViewElement : Component
{
    // Designer data; the internal setters let tests build the component in code.
    public Label? TextLabel { get; internal set; }

    public string Text
    {
        get => TextLabel?.Text ?? "";
        set
        {
            if (TextLabel is not null)
                TextLabel.Text = value;
        }
    }
}
