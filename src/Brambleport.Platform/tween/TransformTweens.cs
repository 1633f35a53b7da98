/*
 * Builds tweens that move, scale, rotate, punch or shake a transform. Whole-vector moves and
 * scales name a Tweener.Prop, so the Tweener reads and writes the transform itself; the
 * single-axis, rotation, punch and shake forms pass getter and setter lambdas. The start value is
 * captured in Tweener.Startup when the tween first plays, so a tween placed later in a Sequence
 * starts from wherever the transform is by then.
 */
namespace Brambleport.Platform;

/// <summary>Tweens of a transform; each has the transform as its target, so DOKill and destroy stop it.</summary>
public static class TransformTweens
{
    /// <summary>
    /// RenderVector reads the flag on each render and rounds the final value, not the offset. A
    /// move from 0.4 to 3.7 therefore shows 0 first and ends on 4.
    /// </summary>
    static Tweener Snap(this Tweener t, bool snapping) { t.snapping = snapping; return t; }

    public static Tweener DOMove(this Transform tr, Vector3 to, float duration, bool snapping = false) =>
        Tweens.To(tr, Tweener.Prop.Position, to, duration).SetTarget(tr).Snap(snapping);

    /// <summary>
    /// Reads the position afresh on each write and replaces x alone, so a DOMoveY can run beside
    /// it. DOMove writes all three axes and would overwrite both.
    /// </summary>
    public static Tweener DOMoveX(this Transform tr, float to, float duration, bool snapping = false) =>
        Tweens.To(() => tr.position.X, x => { var p = tr.position; p.X = x; tr.position = p; }, to, duration).SetTarget(tr).Snap(snapping);

    public static Tweener DOMoveY(this Transform tr, float to, float duration, bool snapping = false) =>
        Tweens.To(() => tr.position.Y, y => { var p = tr.position; p.Y = y; tr.position = p; }, to, duration).SetTarget(tr).Snap(snapping);

    public static Tweener DOLocalMove(this Transform tr, Vector3 to, float duration, bool snapping = false) =>
        Tweens.To(tr, Tweener.Prop.LocalPosition, to, duration).SetTarget(tr).Snap(snapping);

    public static Tweener DOLocalMoveX(this Transform tr, float to, float duration, bool snapping = false) =>
        Tweens.To(() => tr.localPosition.X, x => { var p = tr.localPosition; p.X = x; tr.localPosition = p; }, to, duration).SetTarget(tr).Snap(snapping);

    public static Tweener DOLocalMoveY(this Transform tr, float to, float duration, bool snapping = false) =>
        Tweens.To(() => tr.localPosition.Y, y => { var p = tr.localPosition; p.Y = y; tr.localPosition = p; }, to, duration).SetTarget(tr).Snap(snapping);

    public static Tweener DOScale(this Transform tr, Vector3 to, float duration) =>
        Tweens.To(tr, Tweener.Prop.LocalScale, to, duration).SetTarget(tr);

    public static Tweener DOScale(this Transform tr, float to, float duration) => tr.DOScale(new Vector3(to, to, to), duration);

    public static Tweener DOScaleX(this Transform tr, float to, float duration) =>
        Tweens.To(() => tr.localScale.X, x => { var s = tr.localScale; s.X = x; tr.localScale = s; }, to, duration).SetTarget(tr);

    public static Tweener DOScaleY(this Transform tr, float to, float duration) =>
        Tweens.To(() => tr.localScale.Y, y => { var s = tr.localScale; s.Y = y; tr.localScale = s; }, to, duration).SetTarget(tr);

    /// <summary>Rotates the world angle about the view axis (z of the euler angles).</summary>
    public static Tweener DORotate(this Transform tr, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        // Only to.Z is used; the x and y of the argument are ignored, and each write keeps the
        // transform's current x and y angles.
        var t = Tweens.To(() => tr.eulerAngles.Z, z => { var e = tr.eulerAngles; e.Z = z; tr.eulerAngles = e; }, to.Z, duration).SetTarget(tr);
        // Must be set before the tween first plays, because Startup reads it once to work out the
        // change. From 350 to 10, Fast turns by +20, FastBeyond360 by -340 and LocalAxisAdd by
        // +10.
        t.rotate = mode;
        return t;
    }

    /// <summary>Rotates the local angle about the view axis (z of the euler angles).</summary>
    public static Tweener DOLocalRotate(this Transform tr, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Tweens.To(() => tr.localEulerAngles.Z, z => { var e = tr.localEulerAngles; e.Z = z; tr.localEulerAngles = e; }, to.Z, duration).SetTarget(tr);
        // Fast shortens a relative turn too: with SetRelative, a turn of 270 becomes -90. The
        // other two modes keep the full amount.
        t.rotate = mode;
        return t;
    }

    /// <summary>Swings the local position by punch and back.</summary>
    public static Tweener DOPunchPosition(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tweens.Punch(() => tr.localPosition, v => tr.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(tr).Snap(snapping);

    /// <summary>
    /// The offset is zero at the end, so the scale returns to the one read at first play. A punch
    /// started while another is running takes the displaced scale as its rest and returns to that.
    /// With a punch of 0.2 on a scale of 1 and elasticity 0.5, the scale stays between 0.9 and 1.2.
    /// </summary>
    public static Tweener DOPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => tr.localScale, v => tr.localScale = v, punch, duration, vibrato, elasticity).SetTarget(tr);

    /// <summary>
    /// Unlike DORotate, this swings all three local euler angles.
    /// </summary>
    public static Tweener DOPunchRotation(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => tr.localEulerAngles, v => tr.localEulerAngles = v, punch, duration, vibrato, elasticity).SetTarget(tr);

    /// <summary>Shakes the local position in x and y and ends where it started.</summary>
    public static Tweener DOShakePosition(this Transform tr, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        tr.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Here vibrato counts points per second, whereas for a punch it is the number of half-waves in
    /// the whole duration. Vibrato 10 over 0.5 seconds gives 5 segments, with four random points
    /// between the two rests. ShakePoints leaves z at zero, so strength.Z has no effect.
    /// </summary>
    public static Tweener DOShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => tr.localPosition, v => tr.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(tr).Snap(snapping);

    /// <summary>
    /// The z scale keeps its start value, as shake offsets have no z part. With fadeOut and 5
    /// segments, the points shrink by factors 1, 0.8, 0.6 and 0.4.
    /// </summary>
    public static Tweener DOShakeScale(this Transform tr, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => tr.localScale, v => tr.localScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut).SetTarget(tr);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
