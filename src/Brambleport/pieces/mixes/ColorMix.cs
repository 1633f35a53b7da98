namespace Brambleport;

// The colour bomb combined with another special piece: one plain piece of each colour becomes a piece of
// the partner's kind, and those are set off (the ultra colour bombs it makes stay for the player).
public partial class ColorBomb
{
    static readonly WaitForSeconds mixStep = new(0.1f);
    static readonly WaitForSeconds mixSettle = new(0.2f);

    /// <summary>Combination entry: starts the routine and returns at once.</summary>
    public void ColorMix(Chip secondary) => StartCoroutine(ColorMixRoutine(secondary.chipType));

    /// <summary>One plain piece per colour, drawn uniformly among that colour's free ones.</summary>
    static List<Chip> OnePerColour(Chip? except)
    {
        var byColour = new List<Chip>[Chip.chipTypes.Length];
        foreach (var simple in FindObjectsOfType<SimpleChip>())
        {
            var c = simple.GetChip();
            if (c == except || c.destroying || c.slot == null || !c.IsColored()) continue;
            (byColour[c.id] ??= new List<Chip>()).Add(c);
        }
        var picks = new List<Chip>();
        foreach (var group in byColour)
        {
            var pick = Utils.GetRandom(group);
            if (pick != null) picks.Add(pick);
        }
        return picks;
    }

    IEnumerator ColorMixRoutine(string partnerKind)
    {
        chip.busy = true;
        chip.gravity = false;
        chip.destroyable = false;
        var targets = OnePerColour(chip);
        var lives = new List<int>(targets.Count);
        foreach (var t in targets) lives.Add(t.takeCount);
        yield return mixStep;

        AudioAssistant.Shot("ColorBombCrush");
        chip.Play(Chip.ani_death, false);
        var boltColor = chip.IsColored() ? Chip.colors[chip.id] : Color.white;
        for (int i = 0; i < targets.Count; i++)
        {
            var piece = targets[i];
            // The drawn piece may have been struck meanwhile; its cell is then passed over.
            if (Alive(piece, lives[i]) && piece.slot != null)
            {
                var made = FieldAssistant.main?.AddPowerup(piece.slot.coord, partnerKind);
                if (made != null)
                {
                    targets[i] = made;
                    lives[i] = made.takeCount;
                    Lightning.CreateLightning(3, transform, made.transform, boltColor);
                }
            }
            yield return mixStep;
        }
        yield return mixSettle;

        var own = chip.slot;
        if (own != null && own.jam != null) chip.jamType = Jam.GetType(own);
        SessionAssistant.main?.EventCounter();
        if (partnerKind != "UltraColorBomb")
        {
            // The pieces made are set off wherever they have fallen to, never a piece that took a cell's place.
            for (int i = 0; i < targets.Count; i++)
            {
                var piece = targets[i];
                if (Alive(piece, lives[i]))
                {
                    piece.jamType = chip.jamType;
                    piece.DestroyChip();
                }
                yield return Waits.Seconds(Delay(0.05f));
            }
        }

        chip.busy = false;
        chip.gravity = true;
        if (chip.slot != null) FieldAssistant.main?.BiscuitCrush(chip.slot.coord);
        while (chip.IsPlaying(Chip.ani_death)) yield return null;
        chip.ParentRemove();
        chip.HideChip(false);
    }

    // Still the same life of the piece: not destroyed, not struck, not back from the pool as another piece.
    static bool Alive(Chip piece, int life) =>
        piece.IsAlive() && piece.gameObject.activeInHierarchy && !piece.destroying && piece.takeCount == life;
}
