namespace Brambleport;

/// <summary>Shows the chest's clip as its picture: closed while idle, open once the lid has gone up.</summary>
public sealed class ChestLook : Component
{
    SkeletonAnimation? anim;
    SpriteRenderer? sr;

    protected override void Awake()
    {
        anim = GetComponent<SkeletonAnimation>();
        sr = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (anim == null || sr == null) return;
        sr.sprite = anim.CurrentClip == RewardBox.Open ? "ChestOpen" : "Chest";
    }
}

/// <summary>The current scene's title over the completion bar.</summary>
public sealed class SceneTitle : Component
{
    Label? label;
    string? shown;

    protected override void Awake() => label = GetComponent<Label>();

    protected override void LateUpdate()
    {
        var scene = DecorationProfile.main?.scene;
        if (label == null || scene == shown) return;
        shown = scene;
        string key = "EPISODE_TITLE_" + (scene ?? "").ToUpperInvariant();
        label.text = scene == null ? "" : LocalizationAssistant.main != null ? LocalizationAssistant.main[key] : key;
    }
}

/// <summary>Keeps a world object on exactly while a view of the screen is on.</summary>
public sealed class ShownWithView : Component
{
    UIView? view;
    GameObject? target;

    public void Bind(UIView v, GameObject t)
    {
        view = v;
        target = t;
    }

    protected override void LateUpdate()
    {
        if (view == null || target == null || target.IsDestroyed) return;
        bool on = !view.IsDestroyed && view.gameObject.activeInHierarchy;
        if (target.activeSelf != on) target.SetActive(on);
    }
}

/// <summary>Marks a scroll viewport; the rows outside it are not drawn.</summary>
public sealed class ClipRect : Component
{
    ScrollRect? scroll;

    protected override void Awake() => scroll = GetComponent<ScrollRect>();

    protected override void LateUpdate()
    {
        if (scroll == null || scroll.content == null) return;
        var content = scroll.content.transform;
        float half = scroll.size.Y * 0.5f;
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            var box = row.gameObject.GetComponent<UIElement>();
            float h = box != null ? box.size.Y * 0.5f : 0f;
            float y = content.localPosition.Y + row.localPosition.Y;
            // a row shows only while it lies (nearly) whole inside the viewport
            bool inside = y - h >= -half - 60f && y + h <= half + 60f;
            if (row.gameObject.activeSelf != inside) row.gameObject.SetActive(inside);
        }
    }
}
