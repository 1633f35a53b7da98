/*
 * Jumps a list to either end through its normalized position, 1 at the top and 0 at the bottom,
 * ignoring null.
 */
namespace Tavrin.Utils;

public static class ScrollRectEx
{
    /// <summary>Scrolls a vertical list to its end.</summary>
    public static void GoToEndPosition(this ScrollRect? scroll)
    {
        if (scroll != null) scroll.verticalNormalizedPosition = 0f;
    }

    public static void GoToTopPosition(this ScrollRect? scroll)
    {
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }
}
