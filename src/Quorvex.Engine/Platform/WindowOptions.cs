namespace Quorvex.Engine.Platform;

/// <param name="IconFiles">PNG files of the window icon, smallest first; the desktop picks the size it shows.</param>
public sealed record WindowOptions(int Width = 540, int Height = 960, bool Fullscreen = false, string Title = "", int TargetFps = 60, IReadOnlyList<string>? IconFiles = null);
