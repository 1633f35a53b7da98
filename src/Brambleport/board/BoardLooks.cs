namespace Brambleport;

/// <summary>
/// Shows a sprite-drawn piece's clips: it pops in on "produce", shrinks and fades on "death", pulses on
/// "hint" and squashes briefly on landing. Works on the renderer's size and alpha, never on the transform,
/// which belongs to gravity, teleports and tweens.
/// </summary>
public sealed class ChipLook : Component
{
    SpriteRenderer? sprite;
    SkeletonAnimation? skeleton;
    Vector2 baseSize;
    float baseAlpha = 1f;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        skeleton = GetComponent<SkeletonAnimation>();
        if (sprite != null)
        {
            baseSize = sprite.size;
            baseAlpha = sprite.color.a;
        }
    }

    protected override void OnDisable()
    {
        if (sprite == null) return;
        sprite.size = baseSize;
        sprite.color = sprite.color.WithAlpha(baseAlpha);
    }

    protected override void LateUpdate()
    {
        if (sprite == null || skeleton == null) return;
        var track = skeleton.AnimationState.GetCurrent(0);
        float sx = 1f, sy = 1f, alpha = 1f;
        if (track != null)
        {
            float end = track.AnimationEnd > 0 ? track.AnimationEnd : 1f;
            float t = Math.Clamp(track.TrackTime / end, 0f, 1f);
            switch (track.Animation)
            {
                case Chip.ani_awake:
                    sx = sy = 0.55f + 0.45f * EaseCurves.Evaluate(Ease.OutBack, t);
                    break;
                case Chip.ani_death:
                    sx = sy = 1f - t * 0.85f;
                    alpha = 1f - t;
                    break;
                case Chip.ani_hint:
                    float pulse = 0.5f - 0.5f * MathF.Cos(track.TrackTime / end * MathF.PI * 2f);
                    sx = sy = 1f + 0.12f * pulse;
                    break;
                case Chip.ani_collect:
                    sx = sy = 1f + 0.25f * MathF.Sin(t * MathF.PI);
                    break;
                case Chip.ani_hit:
                    sx = 1f + 0.12f * MathF.Sin(t * MathF.PI);
                    sy = 1f - 0.12f * MathF.Sin(t * MathF.PI);
                    break;
            }
        }
        sprite.size = new Vector2(baseSize.X * sx, baseSize.Y * sy);
        sprite.color = sprite.color.WithAlpha(baseAlpha * alpha);
    }
}

/// <summary>Puts a border's bar on its cell's edge: the build places borders 0.8 from the centre, beyond the edge.</summary>
public sealed class BorderLook : Component
{
    public float halfCell = 0.35f;
    public Transform? bar;

    protected override void Start()
    {
        if (bar == null) return;
        var p = transform.localPosition;
        float len = p.Length();
        if (len < 1e-5f) return;
        // Pulled back along the way out, in the border's own turned frame.
        var back = -p / len * (len - halfCell);
        bar.position = transform.position + back;
    }
}
