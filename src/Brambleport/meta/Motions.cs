namespace Brambleport;

/// <summary>
/// A breathing scale around the resting size (buttons and icons that wait for the player); it keeps its
/// own unscaled clock, so it starts at rest when first shown and runs on through a paused game.
/// </summary>
public sealed class Breathe : Component
{
    public float amount = 0.035f, speed = 3f;
    float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float s = 1f + MathF.Sin(t * speed) * amount;
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>A gentle fade in and out (hint texts).</summary>
public sealed class HintPulse : Component
{
    Label? label;
    protected override void Awake() => label = GetComponent<Label>();
    protected override void Update()
    {
        if (label == null) return;
        var c = label.color;
        c.a = 0.55f + 0.45f * MathF.Sin(Time.unscaledTime * 3f);
        label.color = c;
    }
}
