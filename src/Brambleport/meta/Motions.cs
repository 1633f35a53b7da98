namespace Brambleport;

/// <summary>A slow breathing scale.</summary>
public sealed class Breathe : Component
{
    public float amount = 0.035f, speed = 3f;
    protected override void Update()
    {
        float s = 1f + MathF.Sin(Time.unscaledTime * speed) * amount;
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

/// <summary>A gentle breathing of a button that waits for the player.</summary>
public sealed class Pulse : Component
{
    float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float s = 1f + 0.04f * MathF.Sin(t * 4f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
