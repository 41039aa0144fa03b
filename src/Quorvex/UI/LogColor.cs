/*
 * Selects a message colour in LogPanel.Log, where a value other than Positive or Negative is drawn
 * as neutral.
 */
namespace Quorvex.UI;

public enum LogColor
{
    Neutral = 0,
    Positive = 1,
    Negative = 2,
}
