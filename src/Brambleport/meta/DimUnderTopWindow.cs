namespace Brambleport;

/// <summary>
/// One rule for windows over windows: the window on top draws over every other open window, with the dim
/// layer (and the top bar, which stays over it) directly under it, so the windows below are dimmed, their
/// close buttons too, and take no taps.
/// </summary>
public sealed class DimUnderTopWindow : FlowNodeFollower
{
    public Transform? dim, bar;

    protected override void OnNode(FlowNode node)
    {
        if (dim == null || Array.IndexOf(node.views, (UIAssistant.CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND)) < 0) return;
        var views = UIView.GetViews(UIAssistant.CATEGORY_POPUP, node.name);
        if (views.Count == 0) return;
        var window = views[0].transform;
        var parent = window.parent;
        if (parent == null || parent != dim.parent) return;

        int highest = window.GetSiblingIndex();
        for (int i = highest + 1; i < parent.childCount; i++)
        {
            var other = parent.GetChild(i);
            if (other != dim && other.gameObject.activeSelf && other.GetComponent<UIView>() is { viewCategory: UIAssistant.CATEGORY_POPUP }) highest = i;
        }
        if (highest != window.GetSiblingIndex()) window.SetSiblingIndex(highest);
        PutUnder(dim, window);
        if (bar != null && bar.parent == parent) PutUnder(bar, window);
    }

    // directly under the window; what lay between them stays under both
    static void PutUnder(Transform t, Transform window)
    {
        int at = t.GetSiblingIndex(), w = window.GetSiblingIndex();
        t.SetSiblingIndex(at < w ? w - 1 : w);
    }
}
