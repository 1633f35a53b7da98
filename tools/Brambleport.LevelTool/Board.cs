/*
 * Models a level as a graph of cells and works out which of them pieces can ever fill. The
 * constructor indexes walls and teleport targets; Neighbour answers which cells are linked, and
 * Next and TeleportOf add the rule that permanent blockers stop pieces. Shadow finds the cells no
 * generator feeds from straight above, and Reachable spreads from the generators by falling,
 * teleporting and sliding into those shadow cells. Nothing is changed after construction, so the
 * queries can be called in any order.
 */
namespace Brambleport.LevelTool;

/// The flow of pieces over a level's cells once every removable blocker has gone: links cut by
/// walls, the shadow cells that accept diagonal slides, and the cells some generator can fill.
public sealed class Board
{
    readonly LevelData level;
    readonly Dictionary<Coord, CellData> cells;
    /// <summary>
    /// A wall is stored under one cell only: wallV holds the cell to its right, wallH the cell
    /// above it. The right wall of a cell is therefore looked up under its right neighbour.
    /// </summary>
    readonly HashSet<Coord> wallV, wallH;
    readonly HashSet<Coord> teleportTargets = [];

    public Board(LevelData level, Dictionary<Coord, CellData> cells)
    {
        this.level = level;
        this.cells = cells;
        wallV = [.. level.WallVertical];
        wallH = [.. level.WallHorizontal];
        // Targets that are no cell of the level are left out, so a listed target can be looked up
        // in cells.
        foreach (var c in cells.Values)
            if (c.Teleport is Coord t && cells.ContainsKey(t)) teleportTargets.Add(t);
    }

    public Board(LevelData level) : this(level, Index(level)) { }

    static Dictionary<Coord, CellData> Index(LevelData level)
    {
        var map = new Dictionary<Coord, CellData>();
        // Of two cells listed at one position the first is kept, as in the checker's own index.
        foreach (var c in level.Cells) map.TryAdd(c.Position, c);
        return map;
    }

    /// Whether a wall stands on a straight side of a cell.
    public bool HasWall(Coord at, Side s) => s switch
    {
        Side.Left => wallV.Contains(at),
        Side.Right => wallV.Contains(at.Step(Side.Right)),
        Side.Bottom => wallH.Contains(at),
        Side.Top => wallH.Contains(at.Step(Side.Top)),
        _ => false,
    };

    /// <summary>
    /// One wall leaves the corner passable; only both straight sides together close it. Neighbour
    /// asks this at both ends of a diagonal.
    /// </summary>
    bool CornerClosed(Coord at, Side diagonal)
    {
        Side h = Utils.SideOffsetX(diagonal) > 0 ? Side.Right : Side.Left;
        Side v = Utils.SideOffsetY(diagonal) > 0 ? Side.Top : Side.Bottom;
        return HasWall(at, h) && HasWall(at, v);
    }

    /// The linked neighbour on a side, as the cell links stand after the walls are set.
    public Coord? Neighbour(Coord at, Side s)
    {
        var n = at.Step(s);
        if (!cells.ContainsKey(n)) return null;
        if (Utils.straightSides.Contains(s)) return HasWall(at, s) ? null : n;
        if (CornerClosed(at, s) || CornerClosed(n, Utils.MirrorSide(s))) return null;
        return n;
    }

    /// <summary>
    /// No cell counts as not blocked, so callers test for null themselves. A coordinate outside the
    /// level would throw here.
    /// </summary>
    bool Blocked(Coord? at) => at is Coord c && cells[c].IsPermanentlyBlocked;

    /// Where gravity passes a piece on, or nothing when the column ends here.
    public Coord? Next(Coord at, Side gravity)
    {
        var n = Neighbour(at, gravity);
        return n is not null && !Blocked(n) ? n : null;
    }

    /// <summary>
    /// Gives null unless the target exists and neither end is permanently blocked.
    /// </summary>
    public Coord? TeleportOf(Coord at) =>
        cells[at].Teleport is Coord t && cells.ContainsKey(t) && !Blocked(t) && !Blocked(at) ? t : null;

    /// <summary>
    /// True for a teleport target, or when an unblocked cell's own gravity leads here. Diagonal
    /// slides do not count.
    /// </summary>
    public bool IsFedFromElsewhere(Coord at)
    {
        if (teleportTargets.Contains(at)) return true;
        foreach (var c in cells.Values)
            if (!c.IsPermanentlyBlocked && c.Position != at && Neighbour(c.Position, c.Gravity) == at) return true;
        return false;
    }

    /// <summary>
    /// Starts from all cells and follows each working generator's stream downwards, removing the
    /// cells it passes and those Walk reaches beside it. What remains accepts diagonal slides.
    /// </summary>
    public HashSet<Coord> Shadow()
    {
        var shadow = new HashSet<Coord>(cells.Keys);
        foreach (var g in cells.Values)
        {
            if (!g.Generator || g.IsPermanentlyBlocked) continue;
            var visited = new HashSet<Coord>();
            Coord? s = g.Position;
            // visited ends the loop when teleports or gravity lead the stream back to a cell it
            // has already passed.
            while (s is Coord cur && !Blocked(cur) && visited.Add(cur))
            {
                var grav = cells[cur].Gravity;
                // A teleport target stays in the shadow and starts no side walks, but the stream
                // goes on through it.
                if (!teleportTargets.Contains(cur))
                {
                    shadow.Remove(cur);
                    Walk(cur, grav, 1, shadow);
                    Walk(cur, grav, -1, shadow);
                }
                // A teleport takes precedence over falling, so the cell below a working teleport
                // is not followed.
                if (TeleportOf(cur) is Coord t) { s = t; continue; }
                var next = Neighbour(cur, grav);
                // Two cells whose gravities face each other would pass a piece back and forth, so
                // the stream ends between them.
                if (next is Coord nx && cells[nx].Gravity == Utils.MirrorSide(grav)) break;
                s = next;
            }
            shadow.Remove(g.Position);
        }
        return shadow;
    }

    /// <summary>
    /// Clears a diagonal staircase on one side of a stream. With gravity Bottom, a walk to the
    /// right from (3,5) removes (4,4), then (5,3), as long as (4,5) and (5,4) are linked and
    /// unblocked too. A wall, gap, permanent blocker or change of gravity ends it.
    /// </summary>
    void Walk(Coord s, Side grav, int dir, HashSet<Coord> shadow)
    {
        var walked = new HashSet<Coord>();
        var d = Neighbour(s, Utils.RotateSide(grav, dir));
        var n = Neighbour(s, Utils.RotateSide(grav, 2 * dir));
        while (n is Coord nc && !Blocked(nc) && d is Coord dc && !Blocked(dc) && !walked.Contains(dc)
               && cells[dc].Gravity == grav && cells[nc].Gravity == grav)
        {
            shadow.Remove(dc);
            walked.Add(dc);
            var dg = cells[dc].Gravity;
            n = Neighbour(dc, Utils.RotateSide(dg, 2 * dir));
            d = Neighbour(dc, Utils.RotateSide(dg, dir));
        }
    }

    /// Cells that pieces from the generators can reach by falling, teleporting or sliding.
    public HashSet<Coord> Reachable()
    {
        var shadow = Shadow();
        var seen = new HashSet<Coord>();
        var queue = new Queue<Coord>();
        foreach (var c in cells.Values)
            if (c.Generator && !c.IsPermanentlyBlocked && seen.Add(c.Position)) queue.Enqueue(c.Position);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            var grav = cells[s].Gravity;
            void visit(Coord? c)
            {
                if (c is Coord x && seen.Add(x)) queue.Enqueue(x);
            }
            visit(TeleportOf(s));
            var below = Next(s, grav);
            visit(below);
            // Slides are considered only for a cell that can also pass pieces straight on; at the
            // end of a column the search goes no further sideways.
            if (below is null) continue;
            foreach (int dir in (int[])[1, -1])
            {
                var diag = Neighbour(s, Utils.RotateSide(grav, dir));
                if (diag is not Coord dc || Blocked(dc) || !shadow.Contains(dc)) continue;
                var sideDir = Utils.RotateSide(grav, 2 * dir);
                var side = Neighbour(s, sideDir);
                // A slide needs one open way round the corner: down and then sideways, or sideways
                // and then down. These are links only, so a permanently blocked cell at the side
                // still counts.
                bool path = Neighbour(below.Value, sideDir) is not null || (side is Coord sc && Neighbour(sc, grav) is not null);
                if (path) visit(dc);
            }
        }
        return seen;
    }

    public int Width => level.Width;
}
