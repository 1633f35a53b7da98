/*
 * Each method builds a Tweener from a getter and a setter over the component and makes that
 * component its target. The getter runs in Tweener.Startup, so a fade starts from the value held
 * when the tween first plays, not when it was created. The setter then runs on each render.
 */
namespace Brambleport.Platform;

/// <summary>Fades and colour tweens of drawn things and UI elements; the component is the target.</summary>
public static class FadeTweens
{
    public static Tweener DOFade(this SpriteRenderer r, float to, float duration) =>
        Tweens.To(() => r.color.a, a => r.color.a = a, to, duration).SetTarget(r);

    /// <summary>
    /// Writes all four channels, so alpha moves to that of the end colour as well. A DOFade running
    /// on the same renderer would write the same alpha.
    /// </summary>
    public static Tweener DOColor(this SpriteRenderer r, Color to, float duration) =>
        Tweens.To(() => r.color, c => r.color = c, to, duration).SetTarget(r);

    public static Tweener DOFade(this TextLabel l, float to, float duration) =>
        Tweens.To(() => l.color.a, a => l.color.a = a, to, duration).SetTarget(l);

    public static Tweener DOColor(this TextLabel l, Color to, float duration) =>
        Tweens.To(() => l.color, c => l.color = c, to, duration).SetTarget(l);

    public static Tweener DOFade(this Image i, float to, float duration) =>
        Tweens.To(() => i.color.a, a => i.color.a = a, to, duration).SetTarget(i);

    public static Tweener DOColor(this Image i, Color to, float duration) =>
        Tweens.To(() => i.color, c => i.color = c, to, duration).SetTarget(i);

    public static Tweener DOFade(this Label l, float to, float duration) =>
        Tweens.To(() => l.color.a, a => l.color.a = a, to, duration).SetTarget(l);

    public static Tweener DOFade(this CanvasGroup g, float to, float duration) =>
        Tweens.To(() => g.alpha, a => g.alpha = a, to, duration).SetTarget(g);

    public static Tweener DOValue(this Slider s, float to, float duration) =>
        Tweens.To(() => s.value, v => s.value = v, to, duration).SetTarget(s);
}
