namespace Brambleport;

// Match engine: line and square finds, their resolution and bomb making.
public partial class SessionAssistant
{
    /// <summary>One find: a line (or crossing lines) or a 2 × 2 square find through one cell.</summary>
    public class Solution
    {
        public int count;
        public int potential;
        /// <summary>Colour id of the starting cell's piece at the time of the find.</summary>
        public int id;
        /// <summary>The pieces of the find, the starting cell's piece first.</summary>
        public List<Chip> chips = new();
        public int x;
        public int y;
        public bool v;
        public bool h;
        public bool q;
        /// <summary>Some piece is no bomb breaker: the find makes no bomb.</summary>
        public bool b;

        internal void Clear()
        {
            count = potential = id = x = y = 0;
            v = h = q = b = false;
            chips.Clear();
        }

        internal Solution Copy()
        {
            var c = (Solution)MemberwiseClone();
            c.chips = new List<Chip>(chips);
            return c;
        }
    }

    /// <summary>One bomb-making rule.</summary>
    public class Combinations
    {
        public int priority;
        public string? chip;
        public bool horizontal = true;
        public bool vertical = true;
        public bool square;
        public int minCount = 4;
    }

    // Scratch of the analyses; the board is analysed from the main thread only.
    readonly List<Chip>[] arms = { new(12), new(12), new(12), new(12) };
    readonly List<Chip> squareScratch = new(8);
    readonly List<Chip> squareTrial = new(3);
    bool[,] claims = new bool[0, 0];
    readonly List<Solution> accepted = new(16);
    static readonly Comparison<Solution> byPotentialDesc = static (a, b) => b.potential.CompareTo(a.potential);
    static readonly Comparison<Chip> byStampDesc = static (a, b) => b.movementID.CompareTo(a.movementID);

    static bool Fits(Chip p, Chip? n) =>
        n != null && (n.id == p.id || n.IsUniversalColor()) && n.IsMatcheble();

    // The hint trial exchanges two pieces in the analyses' view only: the board, its transforms and
    // the pieces' cell links stay as they are.
    Slot? trialA, trialB;

    Chip? ChipAt(Slot slot)
    {
        if (trialA != null)
        {
            if (slot == trialA) return trialB!.chip;
            if (slot == trialB) return trialA.chip;
        }
        return slot.chip;
    }

    Slot? CellOf(Chip c)
    {
        if (trialA != null)
        {
            if (c == trialA.chip) return trialB;
            if (c == trialB!.chip) return trialA;
        }
        return c.slot;
    }

    /// <summary>The line find through one cell, or null.</summary>
    public Solution? MatchAnaliz(Slot slot) => LineFind(slot, null);

    /// <summary>The square find through one cell, or null.</summary>
    public Solution? MatchSquareAnaliz(Slot slot) => SquareFind(slot, null);

    // With a scratch record the find is written into it instead of a new one.
    Solution? LineFind(Slot slot, Solution? into)
    {
        var p = ChipAt(slot);
        if (p == null || !p.IsMatcheble()) return null;

        if (p.IsUniversalColor()) return AsEveryColour(p, slot, true);

        var sides = Utils.straightSides; // Top, Bottom, Right, Left
        for (int i = 0; i < 4; i++)
        {
            var arm = arms[i];
            arm.Clear();
            var step = Utils.SideOffset(sides[i]);
            var at = slot.coord;
            for (int d = 1; ; d++)
            {
                var n = SlotAt(at.x + step.x * d, at.y + step.y * d);
                if (n == null) break;
                var nc = ChipAt(n);
                if (!Fits(p, nc)) break;
                arm.Add(nc!);
            }
        }
        List<Chip> top = arms[0], bottom = arms[1], right = arms[2], left = arms[3];
        int hCount = right.Count + left.Count;
        int vCount = top.Count + bottom.Count;
        if (hCount < 2 && vCount < 2) return null;

        var s = into ?? new Solution();
        s.Clear();
        s.v = vCount > 1;
        s.h = hCount > 1;
        s.chips.Add(p);
        if (s.h) { s.chips.AddRange(right); s.chips.AddRange(left); }
        if (s.v) { s.chips.AddRange(top); s.chips.AddRange(bottom); }
        Finish(s, slot, p);

        var level = LevelProfile.main;
        if (level != null && (level.target & FieldTarget.Jam) != 0)
        {
            int onJam = 0;
            foreach (var c in s.chips)
            {
                var cell = CellOf(c);
                if (cell != null && cell.jam != null) onJam++;
            }
            if (onJam >= 1) s.potential += 10 * (s.count - onJam);
        }
        return s;
    }

    // A universal piece takes each colour in turn; the find of highest potential wins, the first on a tie.
    Solution? AsEveryColour(Chip p, Slot slot, bool lines)
    {
        Solution? best = null;
        for (int c = 0; c < 6; c++)
        {
            p.id = c;
            if (lines) best = Better(best, LineFind(slot, null));
            best = Better(best, SquareFind(slot, null));
        }
        p.id = Chip.universalColorId;
        return best;
    }

    static Solution? Better(Solution? best, Solution? s) => s != null && (best == null || s.potential > best.potential) ? s : best;

    Solution? SquareFind(Slot slot, Solution? into)
    {
        var p = ChipAt(slot);
        if (p == null || !p.IsMatcheble()) return null;

        if (p.IsUniversalColor()) return AsEveryColour(p, slot, false);

        var found = squareScratch;
        found.Clear();
        foreach (var side in Utils.straightSides)
        {
            squareTrial.Clear();
            for (int r = 0; r < 3; r++)
            {
                var rs = Utils.RotateSide(side, r);
                var n = SlotAt(slot.x + Utils.SideOffsetX(rs), slot.y + Utils.SideOffsetY(rs));
                if (n == null) break;
                var nc = ChipAt(n);
                if (!Fits(p, nc)) break;
                squareTrial.Add(nc!);
            }
            if (squareTrial.Count < 3) continue;
            foreach (var c in squareTrial)
                if (!found.Contains(c)) found.Add(c);
        }
        if (found.Count < 3) return null;

        var s = into ?? new Solution();
        s.Clear();
        s.q = true;
        s.chips.Add(p);
        s.chips.AddRange(found);
        Finish(s, slot, p);
        return s;
    }

    // Scans that only ask whether a move exists take every piece as worth one: any find is worth more than 0.
    bool countOnly;

    void Finish(Solution s, Slot slot, Chip p)
    {
        s.count = s.chips.Count;
        s.x = slot.x;
        s.y = slot.y;
        s.id = p.id;
        int potential = 0;
        foreach (var c in s.chips)
        {
            if (!c.IsBombBreaker()) s.b = true;
            potential += countOnly ? 1 : c.GetPotencial();
        }
        s.potential = potential;
    }

    /// <summary>Every find on the board, line then square per cell in registry order.</summary>
    /// <remarks>The list and its finds are reused by the next call: the match routine runs a pass every time pieces land.</remarks>
    public List<Solution> FindSolutions()
    {
        var list = foundSolutions;
        list.Clear();
        solutionPoolUsed = 0;
        foreach (var slot in Slot.all.Values)
        {
            var line = LineFind(slot, RentSolution());
            if (line == null) solutionPoolUsed--; else { KeepRented(line); list.Add(line); }
            var sq = SquareFind(slot, RentSolution());
            if (sq == null) solutionPoolUsed--; else { KeepRented(sq); list.Add(sq); }
        }
        return list;
    }

    readonly List<Solution> foundSolutions = new(32);
    readonly List<Solution> solutionPool = new(32);
    int solutionPoolUsed;

    Solution RentSolution()
    {
        if (solutionPoolUsed == solutionPool.Count) solutionPool.Add(new Solution());
        return solutionPool[solutionPoolUsed++];
    }

    // A universal piece's find is a fresh record, so the rented one goes back unused.
    void KeepRented(Solution s)
    {
        if (solutionPool[solutionPoolUsed - 1] != s) solutionPoolUsed--;
    }

    /// <summary>Resolves the best finds without overlap and makes the bombs their rules ask for.</summary>
    public void MatchSolutions(List<Solution> solutions)
    {
        if (!isPlaying) return;
        var level = LevelProfile.main;
        if (level == null) return;

        solutions.Sort(byPotentialDesc);

        int w = Math.Max(level.width, 1), hgt = Math.Max(level.height, 1);
        if (claims.GetLength(0) != w || claims.GetLength(1) != hgt) claims = new bool[w, hgt];
        else Array.Clear(claims);
        foreach (var slot in Slot.all.Values)
            if (slot.chip != null && InRect(slot.x, slot.y, w, hgt)) claims[slot.x, slot.y] = true;

        accepted.Clear();
        foreach (var sol in solutions)
        {
            bool free = true;
            foreach (var c in sol.chips)
            {
                var cs = c.slot;
                if (cs == null || !InRect(cs.x, cs.y, w, hgt) || !claims[cs.x, cs.y]) { free = false; break; }
            }
            if (!free) continue;
            foreach (var c in sol.chips) claims[c.slot!.x, c.slot.y] = false;
            accepted.Add(sol);
        }

        bool jamLevel = (level.target & FieldTarget.Jam) != 0;
        foreach (var sol in accepted)
        {
            eventCount++;

            string jam = "";
            if (jamLevel)
            {
                foreach (var c in sol.chips)
                    if (c.slot != null && Jam.GetType(c.slot) == "Jam A") { jam = "Jam A"; break; }
            }

            bool stale = false;
            foreach (var c in sol.chips)
                if (!c.IsMatcheble()) { stale = true; break; }
            // A blast of an earlier find reached this one: the next pass finds what is left.
            if (stale) break;

            foreach (var c in sol.chips)
            {
                if (c.id != sol.id && !c.IsUniversalColor()) continue;
                var cell = c.slot;
                if (cell == null) continue;
                if (cell.block == null) FieldAssistant.main?.BlockCrush(cell.coord, true, false);
                c.jamType = jam;
                c.DestroyChip();
                if (cell.biscuit != null) FieldAssistant.main?.BiscuitCrush(cell.coord);
            }

            sol.chips.Sort(byStampDesc);
            MakeBomb(sol);
        }
        accepted.Clear();
    }

    // The analyses look cells up by coordinate thousands of times per pass; a grid of the registry
    // answers as Slot.GetSlot does, without hashing. Rebuilt whenever the board or its registry changes.
    Slot?[,] grid = new Slot?[0, 0];
    int gridMinX, gridMinY, gridCount = -1;
    Field? gridField;

    Slot? SlotAt(int x, int y)
    {
        var field = FieldAssistant.main?.field;
        if (gridCount != Slot.all.Count || !ReferenceEquals(gridField, field)) BuildGrid(field);
        int gx = x - gridMinX, gy = y - gridMinY;
        if (gx < 0 || gy < 0 || gx >= grid.GetLength(0) || gy >= grid.GetLength(1)) return null;
        var s = grid[gx, gy];
        return s != null && !s.IsDestroyed ? s : null;
    }

    void BuildGrid(Field? field)
    {
        gridField = field;
        gridCount = Slot.all.Count;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var c in Slot.all.Keys)
        {
            minX = Math.Min(minX, c.x); minY = Math.Min(minY, c.y);
            maxX = Math.Max(maxX, c.x); maxY = Math.Max(maxY, c.y);
        }
        if (gridCount == 0) { grid = new Slot?[0, 0]; gridMinX = gridMinY = 0; return; }
        gridMinX = minX;
        gridMinY = minY;
        grid = new Slot?[maxX - minX + 1, maxY - minY + 1];
        foreach (var kv in Slot.all) grid[kv.Key.x - minX, kv.Key.y - minY] = kv.Value;
    }

    static bool InRect(int x, int y, int w, int h) => x >= 0 && y >= 0 && x < w && y < h;

    void MakeBomb(Solution sol)
    {
        if (sol.b) return;
        foreach (var rule in combinations)
        {
            bool fits = rule.square
                ? sol.q
                : sol.count >= rule.minCount && rule.horizontal == sol.h && rule.vertical == sol.v;
            if (!fits || string.IsNullOrEmpty(rule.chip)) continue;

            Chip? site = null;
            foreach (var c in sol.chips)
                if (c.chipType == "SimpleChip" && c.slot != null) { site = c; break; }
            if (site == null) continue;

            var siteSlot = site.slot!;
            foreach (var c in sol.chips)
            {
                if (c == site || c.chipType != "SimpleChip") continue;
                var logic = c.GetComponent<SimpleChip>();
                if (logic != null) logic.target = siteSlot;
            }
            FieldAssistant.main?.GetNewBomb(siteSlot.coord, rule.chip, siteSlot.transform.position);
            return;
        }
    }
}
