using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>A pooled board effect: it grows and fades once, then goes back to its pool.</summary>
public class BlastEffect : Component
{
    float seconds = 0.4f, growTo = 2f;
    bool stretch = true;
    SpriteRenderer? view;
    Vector3 baseScale = Vector3.One;

    public BlastEffect Setup(float seconds, float growTo, bool stretch)
    {
        this.seconds = seconds;
        this.growTo = growTo;
        this.stretch = stretch;
        return this;
    }

    protected override void Awake() => view = GetComponentInChildren<SpriteRenderer>(true);

    // Driven by Update rather than a routine: one is shown for every piece destroyed, and a routine per
    // showing costs an allocation each time.
    float elapsed;
    int shownFrame;

    protected override void OnEnable()
    {
        if (view != null) baseScale = view.transform.localScale == Vector3.Zero ? Vector3.One : view.transform.localScale;
        elapsed = 0f;
        shownFrame = Time.frameCount;
        Show(0f);
    }

    protected override void Update()
    {
        // the first frame shows the start, as a routine waiting one frame would
        if (Time.frameCount == shownFrame) return;
        elapsed += Time.deltaTime;
        if (elapsed < seconds)
        {
            Show(elapsed / seconds);
            return;
        }
        var t0 = view != null ? view.transform : transform;
        t0.localScale = baseScale;
        if (view != null) view.color = Color.white;
        if (SPManager.instance == null || !SPManager.instance.DisablePoolObject(gameObject)) gameObject.SetActive(false);
    }

    void Show(float k)
    {
        var t0 = view != null ? view.transform : transform;
        float grow = 1f + (growTo - 1f) * k;
        t0.localScale = stretch ? baseScale * grow : new Vector3(baseScale.X * grow, baseScale.Y, baseScale.Z);
        if (view != null) view.color = new Color(1f, 1f, 1f, 1f - k * k);
    }
}
