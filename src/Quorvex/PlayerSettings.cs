using Quorvex.Engine.Storage;

namespace Quorvex;

/// <summary>Settings of the desktop build that the phone game did not have, beside the audio, tips and language keys.</summary>
public static class PlayerSettings
{
    /// <summary>1 = the window starts in full screen; F11 and the settings panel store it.</summary>
    public const string FullscreenKey = "QX_FullscreenKey";

    /// <summary>1 = shakes, flashes and pops are off (texts and sounds stay); absent = 0.</summary>
    public const string ReducedMotionKey = "QX_ReducedMotionKey";

    /// <summary>1 = the first-run steering hint was seen; 0 shows it again in the next run.</summary>
    public const string SteeringHintShownKey = "QX_SteeringHintShownKey";

    public static bool ReducedMotion(KeyValueStore settings) => settings.GetInt(ReducedMotionKey, 0) == 1;
}
