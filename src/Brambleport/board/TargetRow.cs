namespace Brambleport;

/// <summary>Lays the shown entries of the panel out in one centred row that fits its width.</summary>
public sealed class TargetRow : Component
{
    public float spacing = 170f;
    public float offsetX;
    /// <summary>Width the row must stay inside; 0 for no limit.</summary>
    public float width;
    long lastShown = -1;

    protected override void LateUpdate()
    {
        // which entries are shown, not just how many: another level's set of the same size moves them too
        int shown = 0;
        long set = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) { shown++; set |= 1L << Math.Min(i, 62); }
        if (set == lastShown) return;
        lastShown = set;
        float step = width > 0f && shown > 0 ? MathF.Min(spacing, width / shown) : spacing;
        float x = offsetX - (shown - 1) * step * 0.5f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            child.localPosition = new Vector3(x, 0, 0);
            x += step;
        }
    }
}
