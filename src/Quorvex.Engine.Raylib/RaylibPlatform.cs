namespace Quorvex.Engine.Raylib;

/// <summary>The real window: drawing, input and sound through raylib.</summary>
public sealed class RaylibPlatform
{
}
