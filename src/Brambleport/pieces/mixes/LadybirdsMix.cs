using Tavrin.ObjectPool;

namespace Brambleport;

// The ladybird combined with another special piece: four ladybirds with another ladybird, else one
// ladybird that carries the partner's kind to its target.
public partial class Ladybird
{
    /// <summary>Combination entry: starts the routine and returns at once.</summary>
    public void LadybirdsMix(Chip secondary) => StartCoroutine(LadybirdsMixRoutine(secondary.chipType));

    IEnumerator LadybirdsMixRoutine(string partnerKind)
    {
        chip.busy = true;
        chip.destroyable = false;
        yield return null;

        CrushCross();
        var own = chip.slot;
        if (own != null && own.jam != null) chip.jamType = Jam.GetType(own);
        bool pair = partnerKind == "Ladybird";
        int count = pair ? 4 : 1;
        var home = own != null ? own.transform : Slot.folder != null ? Slot.folder.transform : null;
        var at = own != null ? own.transform.position : transform.position;
        float scale = ProjectParameters.main != null ? ProjectParameters.main.ladybird_scale : 1.1f;

        var launched = new List<Chip>(count);
        var pool = SPManager.instance;
        for (int i = 0; i < count && pool != null; i++)
        {
            var go = pool.GetNextAvailablePoolItem("Ladybird", false);
            var bird = go != null ? go.GetComponent<Ladybird>() : null;
            if (go == null || bird == null) break;
            go.transform.position = at;
            if (home != null) go.transform.SetParent(home, true);
            go.transform.localScale = Vector3.One * scale;
            if (!pair)
            {
                bird.seed = partnerKind;
                bird.cross = true;
            }
            go.SetActive(true);
            // Taking a piece from the pool resets its drawing order and jam type, so they follow the take.
            bird.chip.SetSortingLayer("Foreground", 0);
            bird.chip.jamType = chip.jamType;
            launched.Add(bird.chip);
        }

        chip.Minimize();
        SessionAssistant.main?.EventCounter();
        foreach (var bird in launched)
        {
            bird.destroyable = true;
            bird.jamType = chip.jamType;
            bird.DestroyChip();
        }

        chip.busy = false;
        chip.HideChip(false);
    }
}
