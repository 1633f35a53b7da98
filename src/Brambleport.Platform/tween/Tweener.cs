namespace Brambleport.Platform;

public enum RotateMode
{
    /// <summary>The shortest way to the end angle (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Straight from the start angle to the end angle, however far.</summary>
    FastBeyond360,
    /// <summary>The end value is added to the start angle.</summary>
    LocalAxisAdd,
}

/// <summary>A tween of one value (float, vector or colour) between a start and an end, or a punch or shake of a vector.</summary>
public sealed class Tweener : Tween
{
    internal enum Kind { Float, Vector, Color, Punch, Shake }

    internal Kind kind;
    internal Func<float>? getF;
    internal Action<float>? setF;
    internal Func<Vector3>? getV;
    internal Action<Vector3>? setV;
    // A vector of a transform tweened without getter and setter delegates (moves and scales of pieces).
    internal enum Prop { None, Position, LocalPosition, LocalScale }
    internal Prop prop;
    internal Transform? tr;
    internal Func<Color>? getC;
    internal Action<Color>? setC;

    internal Vector4 endInput;
    internal Vector4 start, change;
    internal bool snapping;
    internal RotateMode? rotate;
    internal int outerIncrement;

    // punch and shake
    internal Vector3 strength;
    internal int vibrato;
    internal float elasticity, randomness;
    internal bool fadeOut;
    internal Vector3[]? points;

    internal Tweener() { }

    internal override void Startup()
    {
        switch (kind)
        {
            case Kind.Float: start = new Vector4(getF!(), 0, 0, 0); break;
            case Kind.Color: { var c = getC!(); start = new Vector4(c.r, c.g, c.b, c.a); break; }
            default: { var v = GetV(); start = new Vector4(v, 0); break; }
        }
        if (kind == Kind.Punch || kind == Kind.Shake)
        {
            change = Vector4.Zero;
            if (kind == Kind.Shake) points = ShakePoints();
            return;
        }
        var end = relative || rotate == RotateMode.LocalAxisAdd ? start + endInput : endInput;
        if (rotate == RotateMode.Fast && kind == Kind.Float)
        {
            float d = (end.X - start.X) % 360f;
            if (d > 180f) d -= 360f;
            else if (d < -180f) d += 360f;
            end.X = start.X + d;
        }
        change = end - start;
    }

    internal override void RenderLoop(int loopIndex, float local)
    {
        if (kind == Kind.Punch) { RenderVector(new Vector4(PunchOffset(local), 0)); return; }
        if (kind == Kind.Shake) { RenderVector(new Vector4(ShakeOffset(local), 0)); return; }
        float e = EasedFraction(loopIndex, local);
        int inc = (loopType == LoopType.Incremental ? loopIndex : 0) + outerIncrement;
        var v = start + change * (inc + e);
        RenderVector(v - start);
    }

    void RenderVector(Vector4 offset)
    {
        var v = start + offset;
        if (snapping) v = new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), v.W);
        switch (kind)
        {
            case Kind.Float: setF!(v.X); break;
            case Kind.Color: setC!(new Color(v.X, v.Y, v.Z, v.W)); break;
            default: SetV(new Vector3(v.X, v.Y, v.Z)); break;
        }
    }

    Vector3 GetV() => prop switch
    {
        Prop.Position => tr!.position,
        Prop.LocalPosition => tr!.localPosition,
        Prop.LocalScale => tr!.localScale,
        _ => getV!(),
    };

    void SetV(Vector3 v)
    {
        switch (prop)
        {
            case Prop.Position: tr!.position = v; break;
            case Prop.LocalPosition: tr!.localPosition = v; break;
            case Prop.LocalScale: tr!.localScale = v; break;
            default: setV!(v); break;
        }
    }

    internal override void OnRewind() { }

    // The punch swings in vibrato half-waves around the start and dies out linearly;
    // elasticity scales the swings to the far side (0 keeps it on the punch's side).
    Vector3 PunchOffset(float local)
    {
        float t = duration <= 0f ? 1f : local / duration;
        if (t >= 1f) return Vector3.Zero;
        var e = ease == Ease.Unset ? Ease.OutQuad : ease;
        float te = Math.Clamp(EaseCurves.Evaluate(e, t, overshoot), 0f, 1f);
        float w = MathF.Sin(te * MathF.PI * Math.Max(1, vibrato));
        if (w < 0f) w *= elasticity;
        return strength * (w * (1f - te));
    }

    // A path of random offsets from rest back to rest; each turn differs from the opposite direction by up to randomness degrees.
    Vector3[] ShakePoints()
    {
        int n = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * duration));
        var pts = new Vector3[n + 1];
        float angle = Rand.Range(0f, 360f);
        for (int i = 1; i < n; i++)
        {
            float fade = fadeOut ? 1f - (float)(i - 1) / n : 1f;
            if (i > 1) angle += 180f + Rand.Range(-randomness, randomness);
            float r = angle * Mathf.Deg2Rad;
            pts[i] = new Vector3(MathF.Cos(r) * strength.X, MathF.Sin(r) * strength.Y, 0f) * fade;
        }
        return pts;
    }

    Vector3 ShakeOffset(float local)
    {
        var pts = points;
        if (pts == null || duration <= 0f || local >= duration) return Vector3.Zero;
        int n = pts.Length - 1;
        float s = local / duration * n;
        int i = Math.Min((int)s, n - 1);
        return Vector3.Lerp(pts[i], pts[i + 1], s - i);
    }
}
