/*
 * Turns a linear loop fraction into an eased one. Tween.EasedFraction and Tweener.PunchOffset
 * choose a curve and call Evaluate, which settles the two ends, runs one formula per curve and
 * hands the four flash curves to FlashCurve. No state is kept between calls; Tweens.defaultEase is
 * read when the curve is Unset. Back eases can leave the 0..1 range: PunchOffset clamps the
 * result, while Tweener.RenderLoop lets the value run past its start or end.
 */
namespace Brambleport.Platform;

/// <summary>Named easing curves. <see cref="Unset"/> takes <see cref="Tweens.defaultEase"/>.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    /// <summary>Flashes between start and end; overshoot is the number of flashes.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

public static class EaseCurves
{
    /// <summary>
    /// Also the initial overshoot of each Tween, so a flash ease set without a count reads 1.70158
    /// and rounds it to 2 flashes.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The eased fraction of t (0..1). Back eases overshoot; flash eases count flashes by overshoot.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The ends are returned exactly, so a tween lands on its end value whatever the formula
        // gives. At t = 0 InExpo alone would yield 2^-10, about 0.001.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Both halves must meet at t = 0.5: 2 * 0.25 is 0.5, and (4 - 1) * 0.5 - 1 is 0.5 too.
            // The other InOut curves join there in the same way.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : (4f - 2f * t) * t - 1f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f) * 0.5f;
            // With the default overshoot the bracket is negative until t is about 0.63, so the
            // value first backs away from the end; t = 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the dip. The larger factor
                // makes up for it and keeps the default dip near 0.1, as in InBack.
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((s + 1f) * a - s); }
                float b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, overshoot);
            // Unset lands here. The OutQuad fallback stops the call from recursing forever when
            // the default ease is itself Unset.
            default: return Evaluate(Tweens.defaultEase == Ease.Unset ? Ease.OutQuad : Tweens.defaultEase, t, overshoot);
        }
    }

    // Rises to the end value once per flash and falls back in between; always ends at 1.
    // The In/Out forms shape each half-wave (quadratic), so the value lingers near start or end.
    static float FlashCurve(Ease ease, float t, float flashes)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        // n rises with n - 1 falls between them. The count is odd, so the last half-wave is a rise
        // and ends at 1.
        int halves = 2 * n - 1;
        float s = t * halves;
        // If rounding lifts s to halves, the cap keeps k on the last rise, with f = 1.
        int k = Math.Min((int)s, halves - 1);
        float f = s - k;
        f = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => f * (2f - f),
            Ease.InOutFlash => f < 0.5f ? 2f * f * f : (4f - 2f * f) * f - 1f,
            _ => f,
        };
        // Even half-waves rise and odd ones fall. With 2 flashes and t = 0.4, s is 1.2, k is 1 and
        // f is 0.2, so plain Flash gives 0.8.
        return (k & 1) == 0 ? f : 1f - f;
    }
}
