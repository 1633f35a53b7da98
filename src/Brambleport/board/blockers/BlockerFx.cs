namespace Brambleport;

/// <summary>Shared bits of the blockers and layers: the once-per-event hit guard and their small animations.</summary>
public static class BlockerFx
{
    /// <summary>Length of a blocker's "death" clip.</summary>
    public const float DeathTime = 0.3f;
    /// <summary>Length of the key box's "open" clip and the thorn's "punch".</summary>
    public const float OpenTime = 0.35f;

    public static int CurrentEvent => SessionAssistant.main != null ? SessionAssistant.main.eventCount : 0;
    public static int CurrentSwap => SessionAssistant.main != null ? SessionAssistant.main.swapEvent : 0;

    /// <summary>
    /// The hit guard: an unforced hit in the event the blocker was made or last hit in is refused;
    /// an accepted hit moves the guard to the current event.
    /// </summary>
    public static bool Accept(ref int eventCountBorn, bool force)
    {
        int now = CurrentEvent;
        if (!force && eventCountBorn == now) return false;
        eventCountBorn = now;
        return true;
    }

    /// <summary>The "death" clip: the view shrinks and fades to nothing.</summary>
    public static IEnumerator Death(Transform view, SpriteRenderer? spr, float seconds = DeathTime)
    {
        Vector3 from = view.localScale;
        float alpha = spr != null ? spr.color.a : 1f;
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            float k = 1f - t / seconds;
            view.localScale = from * (0.6f + 0.4f * k) * (t < seconds * 0.2f ? 1.15f : 1f);
            if (spr != null) spr.color = new Color(spr.color.r, spr.color.g, spr.color.b, alpha * k);
            yield return null;
        }
        view.localScale = Vector3.Zero;
    }

    /// <summary>A short punch of the view's scale, ending at its start scale.</summary>
    public static IEnumerator Punch(Transform view, float seconds, float amount)
    {
        Vector3 from = view.localScale;
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            float k = t / seconds;
            view.localScale = from * (1f + amount * MathF.Sin(k * MathF.PI * 2f) * (1f - k));
            yield return null;
        }
        view.localScale = from;
    }

    /// <summary>Moves a transform to a world point with the in-out quadratic ease.</summary>
    public static IEnumerator MoveTo(Transform t, Vector3 to, float seconds)
    {
        Vector3 from = t.position;
        for (float e = 0f; e < seconds; e += Time.deltaTime)
        {
            t.position = Vector3.Lerp(from, to, EasingFunctions.easeInOutQuad(e / seconds));
            yield return null;
        }
        t.position = to;
    }

    /// <summary>The renderer of a blocker's view, on the object or its first child.</summary>
    public static SpriteRenderer? View(Component c) => c.GetComponentInChildren<SpriteRenderer>(true);

    public static void SetSorting(SpriteRenderer? spr, string layerName, int order)
    {
        if (spr != null) spr.SetSorting(layerName, order);
    }

    /// <summary>A cell without a blocker holding a plain piece: where weeds grow and thorns jump.</summary>
    public static bool FreePlain(Slot s) => s.block == null && s.chip.IsAlive() && s.chip!.chipType == "SimpleChip";

    /// <summary>Clears the cell's blocker when it is still this one and recomputes the shadow map.</summary>
    public static void LeaveCell(IBlock block)
    {
        var slot = block.slot;
        if (slot != null && ReferenceEquals(slot.block, block)) slot.block = null;
        SlotGravity.Reshading();
    }

    /// <summary>Holds a cell's gravity off while a blocker stands on it.</summary>
    public static SlotGravity? HoldGravity(Slot? slot)
    {
        var g = slot != null ? slot.GetComponent<SlotGravity>() : null;
        if (g != null) g.enabled = false;
        return g;
    }

    public static void ReleaseGravity(SlotGravity? g)
    {
        if (g.IsAlive()) g!.enabled = true;
    }
}
