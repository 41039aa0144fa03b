using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Animation;

/// <summary>A component whose colour an animator may drive (sprite renderers, UI images and labels).</summary>
public interface IAnimatableColor
{
    Rgba Color { get; set; }
}

/// <summary>A component whose sprite an animator's frame track may swap.</summary>
public interface IAnimatableSprite
{
    Sprite? Sprite { get; set; }
}

/// <summary>A group alpha (UI canvas groups); takes an Alpha track in place of the colour's alpha.</summary>
public interface IAnimatableAlpha
{
    float Alpha { get; set; }
}
