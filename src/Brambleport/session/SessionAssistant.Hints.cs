using Tavrin.ObjectPool;

namespace Brambleport;

// Hints, reshuffle and the freeze watchdog: what keeps a level playable.
public partial class SessionAssistant
{
    /// <summary>One candidate move: two neighbour cells (or a lone bomb) and its score.</summary>
    public class Move
    {
        public int2 from = int2.Null;
        public int2 to = int2.Null;
        public Solution? solution;
        public int potencial;
    }

    static readonly Side[] hintSides = { Side.Right, Side.Top };
    const float AntifreezeTimerMax = 4f;
    const int ShuffleRoundsMax = 100;

    /// <summary>Every swap of two neighbours that would match or mix, scored; lone bombs when there is none.</summary>
    public List<Move> FindHints()
    {
        var moves = new List<Move>();
        ScanHints(moves, true);
        return moves;
    }

    // Scratch records of the hint scan, so scoring a candidate allocates nothing.
    readonly Solution[] hintScratch = { new(), new(), new(), new() };
    int2 bestFrom = int2.Null, bestTo = int2.Null;

    /// <summary>
    /// Scores every candidate move in the Right-then-Top registry order. Moves are added to
    /// <paramref name="into"/> when it is given; the best (earliest of the highest) is kept either way.
    /// Gives the number of candidate moves.
    /// </summary>
    int ScanHints(List<Move>? into, bool exact)
    {
        bestFrom = bestTo = int2.Null;
        var field = FieldAssistant.main;
        if (field == null || !field.gameObject.activeInHierarchy || LevelProfile.main == null) return 0;

        int found = 0, bestPotencial = int.MinValue;
        foreach (var side in hintSides)
        {
            foreach (var c in Slot.all.Values)
            {
                var n = c[side];
                if (n == null || c.block != null || n.block != null) continue;
                var cc = c.chip;
                var nc = n.chip;
                if (cc == null || nc == null || cc.id == nc.id) continue;

                if (exact) AnalizSwap(c, n); else VirtualSwap(c, n);
                var recC = Best(c, hintScratch[0], hintScratch[1], out int pc);
                var recN = Best(n, hintScratch[2], hintScratch[3], out int pn);
                Solution? record = recC != null && recN != null ? (recC.potential > recN.potential ? recC : recN) : recC ?? recN;
                int potencial = pc + pn;
                // A kept record must outlive the scratch, which the next candidate overwrites.
                if (record != null && into != null && IsScratch(record)) record = record.Copy();
                if (exact) AnalizSwap(c, n); else VirtualSwap(c, n);

                if (Mix.ContainsThisMix(cc.chipType, nc.chipType)) potencial += 100;
                if (potencial <= 0) continue;
                found++;
                if (potencial > bestPotencial)
                {
                    bestPotencial = potencial;
                    bestFrom = c.coord;
                    bestTo = n.coord;
                }
                into?.Add(new Move { from = c.coord, to = n.coord, solution = record, potencial = potencial });
            }
        }

        if (found == 0)
        {
            foreach (var s in Slot.all.Values)
            {
                if (s.block != null || s.chip == null || !s.chip.IsBomb()) continue;
                if (found++ == 0) { bestFrom = s.coord; bestTo = int2.Null; bestPotencial = 10; }
                into?.Add(new Move { from = s.coord, potencial = 10 });
            }
        }
        bestScanPotencial = found == 0 ? 0 : bestPotencial;
        return found;
    }

    int bestScanPotencial;

    bool IsScratch(Solution s) =>
        s == hintScratch[0] || s == hintScratch[1] || s == hintScratch[2] || s == hintScratch[3];

    /// <summary>Whether the board holds any move, without building the list.</summary>
    internal bool AnyHint()
    {
        countOnly = true;
        try { return ScanHints(null, false) > 0; }
        finally { countOnly = false; }
    }

    /// <summary>
    /// The best move's cells (to is none for a lone bomb), without building the list. Scores count the
    /// pieces' bonuses around their present cells, so with blockers close by the order may differ a little
    /// from <see cref="FindHints"/>; the scripted player is content with that.
    /// </summary>
    internal bool BestHint(out int2 from, out int2 to, out int potencial)
    {
        bool any = ScanHints(null, false) > 0;
        from = bestFrom;
        to = bestTo;
        potencial = bestScanPotencial;
        return any;
    }

    Solution? Best(Slot slot, Solution lineInto, Solution squareInto, out int potential)
    {
        potential = 0;
        Solution? record = null;
        var line = LineFind(slot, lineInto);
        if (line != null) { record = line; potential = line.potential; }
        var sq = SquareFind(slot, squareInto);
        if (sq != null && sq.potential > potential) { record = sq; potential = sq.potential; }
        return record;
    }

    /// <summary>Flashes the best candidate move until the next board event.</summary>
    public void ShowHint()
    {
        if (!isPlaying) return;
        var moves = FindHints();
        if (moves.Count == 0) return;
        var best = moves[0];
        foreach (var m in moves)
            if (m.potencial > best.potencial) best = m;

        if (best.solution != null)
        {
            foreach (var c in best.solution.chips) c.Flashing(eventCount);
            return;
        }
        if (!best.from.IsNull) Slot.GetSlot(best.from)?.chip?.Flashing(eventCount);
        if (!best.to.IsNull) Slot.GetSlot(best.to)?.chip?.Flashing(eventCount);
    }

    /// <summary>Reshuffles the plain pieces when the board has no move, or always when forced.</summary>
    public IEnumerator Shuffle(bool f, bool showpage)
    {
        if ((AnyHint() && !f) || !isPlaying) yield break;

        isPlaying = false;
        try
        {
            var slots = new List<Slot>();
            foreach (var s in Slot.all.Values)
                if (s.block == null && s.chip != null && s.chip.chipType == "SimpleChip") slots.Add(s);

            RawShuffle(slots);
            bool moves = AnyHint();
            var solutions = FindSolutions();
            int itrn = 0;
            while (true)
            {
                if (solutions.Count == 0 && moves)
                {
                    PlaySound("Shuffle");
                    if (Slot.folder != null)
                    {
                        Slot.folder.transform.localScale = Vector3.One;
                        Slot.folder.transform.localEulerAngles = Vector3.Zero;
                    }
                    yield break;
                }
                if (itrn > ShuffleRoundsMax)
                {
                    // No arrangement helps: the level is lost and the player is offered a retry
                    // instead of being left on a board that accepts nothing.
                    ShowLosePopup();
                    shuffleGaveUp = true;
                    GoToNode(UIAssistant.NODE_LEVEL_RETRY);
                    yield break;
                }
                if (solutions.Count == 0) RawShuffle(slots);
                else if (slots.Count > 0)
                {
                    foreach (var sol in solutions)
                    {
                        int k = Rand.Range(0, slots.Count - 1);
                        var piece = slots[k].chip;
                        if (piece == null || piece.id == sol.id || sol.chips.Count == 0) continue;
                        int r = Rand.Range(0, sol.chips.Count - 1);
                        Swap(sol.chips[r], piece);
                    }
                }
                moves = AnyHint();
                solutions = FindSolutions();
                itrn++;
                yield return null;
            }
        }
        finally
        {
            // Settled or stopped with its owner, the session plays on; a given-up level stays over, so nothing
            // behind the retry window answers a swap or resolves the board.
            if (!shuffleGaveUp) isPlaying = true;
        }
    }

    void RawShuffle(List<Slot> slots)
    {
        eventCount++;
        for (int i = 0; i < slots.Count; i++)
        {
            int j = Rand.Range(0, i - 1);
            var a = slots[i].chip;
            var b = slots[j].chip;
            if (a == null || b == null || a.chipType == "Sugar" || b.chipType == "Sugar") continue;
            Swap(a, b);
        }
    }

    IEnumerator AntifreezeRoutine()
    {
        while (true)
        {
            if (Chip.busyList.Count == 0 || isOnAntifreeze)
            {
                yield return null;
                continue;
            }
            float timer = Time.time;
            int lastEvent = eventCount;
            var lastBusy = Chip.busyList[0];
            while (true)
            {
                yield return null;
                bool same = eventCount == lastEvent && Chip.busyList.Count > 0 && Chip.busyList[0] == lastBusy;
                if (!same || Time.time - timer >= AntifreezeTimerMax) break;
            }
            if (!isOnAntifreeze && Time.time - timer >= AntifreezeTimerMax) ReleaseFrozen();
        }
    }

    /// <summary>
    /// Runs a routine with the freeze watchdog held off (<see cref="isOnAntifreeze"/>). The hold ends with
    /// the routine, also when the routine is stopped with its owner, so an interrupted blast cannot leave
    /// the watchdog off for the rest of the game.
    /// </summary>
    public IEnumerator WithAntifreeze(IEnumerator routine)
    {
        int hold = HoldAntifreeze();
        try
        {
            while (routine.MoveNext()) yield return routine.Current;
        }
        finally
        {
            ReleaseAntifreeze(hold);
            (routine as IDisposable)?.Dispose();
        }
    }

    // Pieces stuck busy for the whole watch leave the board; gravity and generators refill it.
    void ReleaseFrozen()
    {
        var stuck = Chip.busyList.ToArray();
        foreach (var c in stuck)
        {
            if (c.slot != null) c.ParentRemove();
            if (SPManager.instance != null) SPManager.instance.DisablePoolObject(c.gameObject);
            else c.gameObject.SetActive(false);
        }
        swaping = false;
        Chip.busyList.Clear();
    }
}
