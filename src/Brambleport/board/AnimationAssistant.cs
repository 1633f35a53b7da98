/*
 * Teleports a piece by shrinking it to nothing, centring it on its parent and growing it back over
 * several frames. TeleportChip runs this as a coroutine on this component, not on the piece. The
 * target cell is claimed and the piece marked busy before the first yield, and each resumed frame
 * rechecks the piece before touching it.
 */
namespace Brambleport;

/// <summary>Board animations that outlive a single piece's routines: the teleport shrink-and-grow.</summary>
public class AnimationAssistant : Component
{
    public static AnimationAssistant? main;

    static AnimationAssistant()
    {
        Engine.OnReset(() => main = null);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        // An instance destroyed late must not clear a newer one's registration.
        if (main == this) main = null;
    }

    public void TeleportChip(Chip chip, Slot target) => StartCoroutine(TeleportChipRoutine(chip, target));

    IEnumerator TeleportChipRoutine(Chip chip, Slot target)
    {
        if (chip.slot == null || chip.destroying || target.chip != null) yield break;
        var scale_from = chip.transform.localScale;
        var scale_to = new Vector3(0, 0, 1);
        target.chip = chip;
        chip.busy = true;
        var go = chip.gameObject;
        // Compared after each yield to tell this use of the piece from a later one of the same
        // object.
        int take = chip.takeCount;

        while (chip.transform.localScale.X != 0f)
        {
            chip.transform.localScale = VectorEx.MoveTowards(chip.transform.localScale, scale_to, 20f * Time.smoothDeltaTime);
            yield return null;
            if (!StillOurs(chip, go, take)) yield break;
        }

        // Done at zero X scale, so the jump is not seen.
        chip.transform.localPosition = Vector3.Zero;

        while (chip.transform.localScale.X != scale_from.X)
        {
            chip.transform.localScale = VectorEx.MoveTowards(chip.transform.localScale, scale_from, 20f * Time.smoothDeltaTime);
            yield return null;
            if (!StillOurs(chip, go, take)) yield break;
        }

        chip.busy = false;
    }

    // The piece may be destroyed, or taken back into the pool and handed out again, while it animates.
    static bool StillOurs(Chip chip, GameObject go, int take) =>
        !go.IsDestroyed && go.activeInHierarchy && chip.takeCount == take;
}
