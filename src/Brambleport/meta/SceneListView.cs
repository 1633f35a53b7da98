/*
 * Shows the scene slots as rows that can be scrolled and clicked. ShowPopup reuses the rows
 * already under the content, makes the missing ones from a template, stacks them with Layout and
 * ends with GoToPosition. Fill links the two classes: it hands a scene, or null past the last
 * known one, to the row's SceneListItem and notes which row holds the current scene. The item then
 * picks its look from the player's progress, and on a click either shows another scene or carries
 * on with the current one.
 */
namespace Brambleport;

/// <summary>
/// The scrolling list of scene slots: unlocked scenes, locked ones and coming-soon slots, always
/// <see cref="ProjectParameters.scene_list_max_size"/> rows, opened at the current scene.
/// </summary>
public class SceneListView : Component
{
    public const string RowTemplate = "Scene_Item";

    public Transform? scrollContentView;
    public ScrollRect? scroll;
    public int itemMargin = 20;

    /// <summary>
    /// Sibling index and height of the current scene's row. ShowPopup resets them, Fill sets them
    /// on a match, and with no match they stay 0, so the list opens at its top.
    /// </summary>
    int rowIndex;
    float rowHeight;

    /// <summary>Fills the list, reusing the rows made before, and scrolls to the current scene.</summary>
    public void ShowPopup()
    {
        var content = scrollContentView;
        if (content == null) return;
        int max = ProjectParameters.main?.scene_list_max_size ?? 10;
        int i = 0;
        rowIndex = 0;
        rowHeight = 0f;

        // The children are copied first, so destroying a row cannot disturb the walk over them.
        var rows = new List<Transform>(content.childCount);
        for (int k = 0; k < content.childCount; k++) rows.Add(content.GetChild(k));
        var kept = new List<Transform>(max);
        foreach (var row in rows)
        {
            if (row.gameObject.IsDestroyed) continue;
            // i counts only live rows. With max 10, the row at i = 9 is still filled and the one
            // at i = 10 is destroyed.
            if (i + 1 > max) Destroy(row.gameObject);
            else
            {
                Fill(row, i);
                kept.Add(row);
            }
            i++;
        }
        var registry = ContentAssistant.main;
        // Carries on from the number of rows reused, so only the shortfall is created. Without a
        // registry, or when it yields no item, the list stays shorter.
        while (i < max && registry != null)
        {
            var go = registry.GetItem(RowTemplate);
            if (go == null) break;
            var row = go.transform;
            row.SetParent(content, false);
            row.localScale = Vector3.One;
            row.localPosition = Vector3.Zero;
            row.localEulerAngles = Vector3.Zero;
            Fill(row, i);
            kept.Add(row);
            i++;
        }
        // Layout must run before the scroll, because it sets the content height from which the
        // scroll range is worked out.
        Layout(kept);
        GoToPosition(rowIndex, rowHeight);
    }

    void Fill(Transform row, int slot)
    {
        var scene = slot < Decoration.all.Count ? Decoration.SceneOf(slot) : null;
        if (scene != null && DecorationProfile.main != null && scene.scene == DecorationProfile.main.scene)
        {
            rowIndex = row.GetSiblingIndex();
            rowHeight = row.gameObject.GetComponent<UIElement>()?.size.Y ?? 0f;
        }
        row.gameObject.GetComponent<SceneListItem>()?.UpdateItem(scene);
    }

    // rows stack from the top of the content with the margin between them
    void Layout(List<Transform> rows)
    {
        var content = scrollContentView!;
        var box = content.gameObject.GetComponent<UIElement>();
        float total = itemMargin;
        foreach (var row in rows) total += (row.gameObject.GetComponent<UIElement>()?.size.Y ?? 0f) + itemMargin;
        if (box != null) box.size = new Vector2(box.size.X, total);
        // Positions are centres measured from the middle of the content. Two rows of 100 with
        // margin 20 give total 260, so y starts at 110 and the rows land at 60 and -60.
        float y = total * 0.5f - itemMargin;
        foreach (var row in rows)
        {
            float h = row.gameObject.GetComponent<UIElement>()?.size.Y ?? 0f;
            row.localPosition = new Vector3(0f, y - h * 0.5f, 0f);
            y -= h + itemMargin;
        }
    }

    /// <summary>Scrolls so that the row at <paramref name="siblingIndex"/> is at the top; near the end, to the end.</summary>
    public void GoToPosition(int siblingIndex, float itemHeight)
    {
        int max = ProjectParameters.main?.scene_list_max_size ?? 10;
        // With max 10, indices 8 and 9 go straight to the end.
        if (siblingIndex >= max - 2)
        {
            scroll.GoToEndPosition();
            return;
        }
        var content = scrollContentView;
        if (content == null) return;
        // Takes all rows before the target to be as tall as it is: index 3 with height 100 and
        // margin 20 gives 360.
        float offset = (itemMargin + itemHeight) * siblingIndex;
        if (scroll != null && scroll.content != null)
        {
            // measured from the top-aligned place, kept inside the scroll range
            float range = MathF.Max(0f, scroll.content.size.Y - scroll.size.Y);
            var p = content.localPosition;
            // With a view of 600 and content of 1220, the top-aligned place is -310 and the range
            // 620, so offset 360 gives y = 50.
            content.localPosition = new Vector3(p.X, (scroll.size.Y - scroll.content.size.Y) * 0.5f + MathF.Min(offset, range), p.Z);
            return;
        }
        content.localPosition = new Vector3(content.localPosition.X, offset, content.localPosition.Z);
    }
}

/// <summary>One row of the scene list: an unlocked, locked or coming-soon scene slot.</summary>
public class SceneListItem : Component
{
    public GameObject? ingObj;
    public Image? ingImage;
    public GameObject? lockObj;
    public Image? lockImage;
    public GameObject? soonObj;
    public Label? title;
    /// <summary>One picture per scene, by the scene's id.</summary>
    public string[] sprites = Array.Empty<string>();
    public DecorationProfile? decoration;
    public bool isUnlocked;

    string? Picture(int id) => id >= 0 && id < sprites.Length ? sprites[id] : null;

    public void UpdateItem(DecorationProfile? _decoration)
    {
        decoration = _decoration;
        // Scene ids are compared with the highest one reached. Without a current profile, a known
        // scene shows as locked.
        isUnlocked = _decoration != null && DecorationProfile.main != null && DecorationProfile.main.lastIndex >= _decoration.id;
        ingObj?.SetActive(false);
        lockObj?.SetActive(false);
        soonObj?.SetActive(false);
        if (isUnlocked)
        {
            ingObj?.SetActive(true);
            if (ingImage != null) ingImage.sprite = Picture(_decoration!.id);
        }
        else if (_decoration == null)
        {
            soonObj?.SetActive(true);
            if (title != null) title.text = "?";
            return;
        }
        else
        {
            lockObj?.SetActive(true);
            if (lockImage != null) lockImage.sprite = Picture(_decoration.id);
        }
        if (title != null)
        {
            // A scene "abc" gives the key EPISODE_TITLE_ABC. The key itself is shown when there is
            // no localization.
            string key = "EPISODE_TITLE_" + (_decoration!.scene ?? "").ToUpperInvariant();
            title.text = LocalizationAssistant.main != null ? LocalizationAssistant.main[key] : key;
        }
    }

    public void OnClick()
    {
        if (!isUnlocked || decoration == null) return;
        var deco = DecorationAssistant.main;
        var current = DecorationProfile.main;
        // Another scene is only put on show here; the steps below are for the current scene, where
        // a finished one is shown and an unfinished one opens the decoration screen.
        if (current == null || decoration.scene != current.scene)
        {
            deco?.LoopShowObjectsAll(true, decoration.scene ?? "");
            return;
        }
        if (current.IsFinished())
        {
            deco?.LoopShowObjectsAll(false, "");
            return;
        }
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
    }
}
