using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One line of a <see cref="TextLineScrollView"/>.</summary>
public sealed class TextLineScrollViewElement : Component
{
    public Label? TextLabel { get; private set; }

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
