namespace Quorvex.Engine.Platform;

public sealed record WindowOptions(int Width = 540, int Height = 960, bool Fullscreen = false, string Title = "Quorvex", int TargetFps = 60);
