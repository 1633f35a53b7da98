/*
 * Mirrors the core line in LateUpdate, so the glow picks up points set during that frame's Update;
 * with either line missing, it does nothing.
 */
namespace Brambleport;

/// <summary>Copies a bolt's points and colour onto a wider, fainter line under it.</summary>
public sealed class LineGlow : Component
{
    public LineRenderer? core;
    LineRenderer? line;

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (line == null || core == null) return;
        int n = core.positionCount;
        if (line.positionCount != n) line.positionCount = n;
        for (int i = 0; i < n; i++) line.SetPosition(i, core.GetPosition(i));
        // An end with alpha 0.5 glows at 0.175, so the glow fades with its core.
        line.startColor = core.startColor.WithAlpha(core.startColor.a * 0.35f);
        line.endColor = core.endColor.WithAlpha(core.endColor.a * 0.35f);
    }
}
