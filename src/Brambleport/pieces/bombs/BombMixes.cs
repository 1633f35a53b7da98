namespace Brambleport;

// Two-bomb combinations of the area and line bombs. The session keeps one bomb, hides the partner,
// counts one event and calls the routine by name on the kept piece.
public partial class SimpleBomb
{
    const int MixRange = 3;

    /// <summary>Two area bombs: the 7 x 7 square around the kept one.</summary>
    public void SimpleMix(Chip secondary) => StartCoroutine(SimpleMixRoutine());

    IEnumerator SimpleMixRoutine()
    {
        chip.busy = true;
        chip.destroyable = false;
        SessionAssistant.main?.EventCounter();
        GameAreaCamera.ShakeCamera();
        FieldAssistant.main?.ShowEffect("SimpleBombEffect" + ProjectParameters.main.test_value_simplebomb_id,
            transform.position, 2, 1.5f, -1);
        AudioAssistant.Shot("BombCrush");
        yield return Waits.Seconds(0.1f);

        bool hasCentre = TryGetCentre(chip, out var centre);
        if (chip.slot != null && chip.slot.jam != null) chip.jamType = Jam.GetType(chip.slot);
        chip.Minimize();
        if (hasCentre)
            foreach (var c in MusiDieCoordList(centre, MixRange)) Crush(c);
        yield return Waits.Seconds(0.1f);

        chip.busy = false;
        while (chip.IsPlaying()) yield return null;
        if (hasCentre) FieldAssistant.main?.BlockCrush(centre, false, false);
        chip.HideChip(false);
    }
}

public partial class CrossBomb
{
    const int BandReach = 11;

    /// <summary>Two line bombs of the cross kind: rays in all eight directions, one ring every 0.05 s.</summary>
    public void CrossMix(Chip secondary) => StartCoroutine(CrossMixRoutine());

    /// <summary>A line bomb with an area bomb: the 3 x 3 square, then three-wide bands along the four straight sides.</summary>
    public void CrossSimpleMix(Chip secondary) => StartCoroutine(CrossSimpleMixRoutine());

    /// <summary>Two line bombs: the kept one goes off as a cross.</summary>
    public void LineMix(Chip secondary)
    {
        sides = Utils.straightSides;
        chip.DestroyChip();
    }

    IEnumerator CrossMixRoutine()
    {
        chip.busy = true;
        chip.destroyable = false;
        SessionAssistant.main?.EventCounter();
        string effect = "LineBomb" + ProjectParameters.main.test_value_linebomb_id;
        FieldAssistant.main?.ShowEffect(effect, transform.position, 2, -1, 90);
        FieldAssistant.main?.ShowEffect(effect, transform.position, 2, -1, -1);
        AudioAssistant.Shot("CrossBombCrush");
        chip.Minimize();
        bool hasCentre = TryGetCentre(chip, out var centre);
        if (hasCentre)
        {
            FieldAssistant.main?.BlockCrush(centre, false, false);
            FieldAssistant.main?.BiscuitCrush(centre);
        }
        if (chip.slot != null && chip.slot.jam != null) chip.jamType = Jam.GetType(chip.slot);
        yield return Waits.Seconds(Delay(0.05f));

        if (hasCentre)
        {
            int d = 1;
            int inside;
            do
            {
                inside = 0;
                foreach (var side in Utils.allSides)
                    if (Crush(centre + Utils.SideOffset(side) * d, chip.jamType)) inside++;
                d++;
                if (inside > 0) yield return Waits.Seconds(Delay(0.05f));
            } while (inside > 0);
        }

        chip.ParentRemove();
        yield return Waits.Seconds(Delay(0.1f));
        chip.busy = false;
        chip.HideChip(false);
    }

    IEnumerator CrossSimpleMixRoutine()
    {
        bool hasCentre = TryGetCentre(chip, out var centre);
        chip.busy = true;
        chip.destroyable = false;
        SessionAssistant.main?.EventCounter();
        chip.jamType = Jam.GetType(chip.slot);
        FieldAssistant.main?.ShowEffect("SLMixEffect", transform.position, 2, -1, -1);
        AudioAssistant.Shot("CrossBombCrush");
        chip.Minimize();
        yield return Waits.Seconds(Delay(0.3f));

        if (hasCentre)
        {
            FieldAssistant.main?.BiscuitCrush(centre);
            FieldAssistant.main?.BlockCrush(centre, false, false);
            foreach (var side in Utils.allSides) Crush(centre + side, chip.jamType);
            yield return Waits.Seconds(Delay(0.05f));

            // Bands run to distance 11 whatever the board size; outside the board nothing is hit.
            for (int d = 2; d <= BandReach; d++)
            {
                foreach (var side in Utils.straightSides)
                {
                    var c = centre + Utils.SideOffset(side) * d;
                    Crush(c, chip.jamType);
                    Crush(c + Utils.RotateSide(side, 2), chip.jamType);
                    Crush(c + Utils.RotateSide(side, -2), chip.jamType);
                }
                yield return Waits.Seconds(Delay(0.05f));
            }
        }

        chip.busy = false;
        chip.HideChip(false);
    }
}
