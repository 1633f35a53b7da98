namespace Brambleport.Platform;

/// <summary>
/// Routes the pointer to the UI once per frame (after LateUpdate): the press goes to the topmost
/// ray-cast target under the pointer and its nearest handler; a release over the same handler is a
/// click; a press that moves further than the drag threshold drags the nearest scroll view instead.
/// </summary>
public static class EventSystem
{
    const float DragThreshold = 10f;
    /// <summary>Reference pixels one wheel notch moves a scroll view, as a drag that long would.</summary>
    public const float WheelStep = 120f;
    static readonly Driver driver = new();
    static IPointerHandler? pressed;
    static IPointerHandler? dragTarget;
    static Vector2 pressAt, lastAt;
    static bool dragging;

    sealed class Driver : IFrameSystem
    {
        public void Tick() => EventSystem.Tick();
    }

    static EventSystem()
    {
        Engine.OnReset(() => { pressed = dragTarget = null; dragging = false; Engine.AddSystem(driver); });
        Engine.AddSystem(driver);
    }

    /// <summary>Makes sure the pointer routing runs (views and buttons call it when they wake).</summary>
    public static void Ensure() => Engine.AddSystem(driver);

    /// <summary>True when the pointer is over an active UI element that takes ray casts.</summary>
    public static bool IsPointerOverGameObject() => IsOverUI(Input.mousePosition.XY());

    public static bool IsOverUI(Vector2 screenPoint)
    {
        var list = UIElement.enabledElements;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsRaycastTarget && list[i].Contains(screenPoint)) return true;
        return false;
    }

    /// <summary>The topmost ray-cast target under the point, or null.</summary>
    public static UIElement? Raycast(Vector2 screenPoint)
    {
        UIElement? best = null;
        var list = UIElement.enabledElements;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsRaycastTarget || !e.Contains(screenPoint)) continue;
            if (best == null || DrawnAfter(e, best)) best = e;
        }
        return best;
    }

    static IPointerHandler? HandlerOf(UIElement? e)
    {
        for (var t = e?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.GetComponents<IPointerHandler>();
            foreach (var h in comps) if (h.AcceptsPointer) return h;
            if (comps.Length > 0) return null; // a disabled control swallows the press
        }
        return null;
    }

    static ScrollRect? ScrollOf(UIElement? e)
    {
        for (var t = e?.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    static void Tick()
    {
        var at = Input.mousePosition.XY();
        float wheel = Input.mouseScrollDelta;
        // the wheel scrolls the view under the pointer as dragging it would: turned towards the player, the list moves up
        if (wheel != 0f && ScrollOf(Raycast(at)) is IPointerHandler wheeled) wheeled.OnDrag(at, new Vector2(0f, -wheel * WheelStep));
        if (Input.GetMouseButtonDown(0))
        {
            var hit = Raycast(at);
            pressed = HandlerOf(hit);
            dragTarget = ScrollOf(hit);
            pressAt = lastAt = at;
            dragging = false;
            if (InputField.focused != null && pressed != InputField.focused) InputField.focused.DeactivateInputField();
            pressed?.OnPointerDown(at);
        }
        else if (Input.GetMouseButton(0) && (pressed != null || dragTarget != null))
        {
            if (!dragging && (at - pressAt).Length() > DragThreshold && dragTarget != null)
            {
                dragging = true;
                // a press that became a drag is no click
                if (pressed != dragTarget) pressed = null;
            }
            if (dragging) dragTarget!.OnDrag(at, at - lastAt);
            lastAt = at;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var h = pressed;
            pressed = null;
            dragTarget = null;
            if (h == null) return;
            h.OnPointerUp(at);
            if (!dragging && h.AcceptsPointer && HandlerOf(Raycast(at)) == h) h.OnPointerClick(at);
            dragging = false;
        }
    }

    // Draw order: canvas sorting layer, canvas order, then hierarchy order (children over parents, later siblings over earlier).
    static bool DrawnAfter(UIElement a, UIElement b)
    {
        var ca = Canvas.FindSortingCanvas(a.transform);
        var cb = Canvas.FindSortingCanvas(b.transform);
        if (ca != cb && ca != null && cb != null)
        {
            if (ca.sortingLayerIndex != cb.sortingLayerIndex) return ca.sortingLayerIndex > cb.sortingLayerIndex;
            if (ca.sortingOrder != cb.sortingOrder) return ca.sortingOrder > cb.sortingOrder;
            return ca.seq > cb.seq;
        }
        var pa = Path(a.transform);
        var pb = Path(b.transform);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count;
    }

    static List<int> Path(Transform t)
    {
        var p = new List<int>(8);
        for (var x = t; x != null; x = x.parent) p.Add(x.parent == null ? 0 : x.GetSiblingIndex());
        p.Reverse();
        return p;
    }
}
