/*
 * Eases 0..1 progress along two parabolas that meet at 0.5.
 */
namespace Tavrin.Utils;

public static class EasingFunctions
{
    public static float easeInOutQuad(float t) => t < 0.5f ? 2f * t * t : (4f - 2f * t) * t - 1f;
}
