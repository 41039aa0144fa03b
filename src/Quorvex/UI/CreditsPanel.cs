namespace Quorvex.UI;

/// <summary>The credits page; its text is scene content.</summary>
public sealed class CreditsPanel : View
{
}
