using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Game;

namespace Quorvex.Autoplay;

/// <summary>The autoplay player's answer to a rock slide: it taps the wall away at a person's pace.</summary>
public sealed partial class AutoplayPlayer
{
    // A few taps a second, with a moment to notice the wall first; a person's habits, not designer values.
    private const int BlockadeNoticeMinFrames = 18;
    private const int BlockadeNoticeMaxFrames = 36;
    private const int BlockadeTapMinFrames = 11;
    private const int BlockadeTapMaxFrames = 20;
    private const float BlockadeTapSpread = 0.3f;

    private int blockadeWait = -1;

    public int BlockadeTaps { get; private set; }

    /// <summary>True while a blockade stands: the frame goes to it, since steering is locked anyway.</summary>
    private bool TryTapBlockade(RawInput raw, GameState run)
    {
        var blockade = run.view.Blockade;
        var wall = blockade.Button?.GameObject;
        if (blockade.listener is null || wall is null || !UiSystem.IsVisible(wall))
        {
            blockadeWait = -1;
            return false;
        }

        if (blockadeWait < 0)
            blockadeWait = random.Range(BlockadeNoticeMinFrames, BlockadeNoticeMaxFrames + 1);
        if (blockadeWait > 0)
        {
            blockadeWait--;
            return true;
        }

        // Not the same pixel every time: somewhere about the middle of the wall.
        var rect = wall.RequireComponent<RectTransform>().Rect;
        var x = rect.X + (rect.Width * (0.5f + random.Range(-BlockadeTapSpread, BlockadeTapSpread)));
        var y = rect.Y + (rect.Height * (0.5f + random.Range(-BlockadeTapSpread, BlockadeTapSpread)));
        tapPosition = engine.Input.Mapping.CanvasToWindow(new Engine.Vec2(x, y));
        raw.PointerPosition = tapPosition;
        raw.PointerDown = true;
        releaseNext = true;
        BlockadeTaps++;
        blockadeWait = random.Range(BlockadeTapMinFrames, BlockadeTapMaxFrames + 1);
        return true;
    }
}
