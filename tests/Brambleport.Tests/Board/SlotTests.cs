/*
 * Checks how slots link to their neighbours, how walls cut those links, and how pieces, gravity,
 * teleports and shadows depend on them. Cells builds a grid in a fresh world and calls
 * Slot.Initialize, which links the cells; tests then place walls or pieces on the linked board.
 * Gravity and teleport targets that Initialize must see are passed in through the setup callback.
 * Slot.all is a static registry, so each grid starts with a world reset.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Board;

public class SlotTests
{
    /// <summary>A board of cells with gravity and teleport parts, registered and linked.</summary>
    static Dictionary<int2, Slot> Cells(int width, int height, Action<Slot>? setup = null)
    {
        World.Reset();
        var r = new Dictionary<int2, Slot>();
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var go = new GameObject("Slot_" + x + "x" + y);
                go.transform.position = new Vector3(x, y, 0);
                var s = go.AddComponent<Slot>();
                go.AddComponent<SlotGravity>();
                go.AddComponent<SlotTeleport>();
                s.slotGravity = go.GetComponent<SlotGravity>();
                s.slotTeleport = go.GetComponent<SlotTeleport>();
                s.coord = new int2(x, y);
                r[s.coord] = s;
                // Runs once the cell has its parts and coordinate but before linking, and before
                // later cells exist, so it should touch just the cell it is given.
                setup?.Invoke(s);
            }
        // Cells whose teleport was given no target lose the part. The field is cleared by hand
        // too, so that Initialize finds no teleport on them.
        foreach (var s in r.Values)
            if (s.slotTeleport != null && s.slotTeleport.target_postion.IsNull)
            {
                Component.Destroy(s.slotTeleport);
                s.slotTeleport = null;
            }
        // Has to come after the loops, since a cell can be linked to a neighbour created after it.
        Slot.Initialize();
        return r;
    }

    [Fact]
    public void Initialize_links_all_eight_neighbours()
    {
        var c = Cells(3, 3);
        var mid = c[new int2(1, 1)];
        Assert.Equal(9, Slot.all.Count);
        Assert.Same(c[new int2(1, 2)], mid[Side.Top]);
        Assert.Same(c[new int2(2, 1)], mid[Side.Right]);
        Assert.Same(c[new int2(0, 0)], mid[Side.BottomLeft]);
        Assert.Same(c[new int2(2, 2)], mid[Side.TopRight]);
        Assert.Null(mid[Side.Null]);
        // A value outside the eight sides gives null instead of an index error.
        Assert.Null(mid[(Side)12]);
        Assert.Null(c[new int2(0, 0)][Side.Left]);
        Assert.Same(mid, Slot.GetSlot(1, 1));
        Assert.Null(Slot.GetSlot(new int2(5, 5)));
        // Every cell is fed from above by the default Bottom gravity, except the top row.
        Assert.Equal(Side.Top, mid.slotGravity!.fallingDirection);
        // Nothing lies above the top row, so it has no side to be fed from.
        Assert.Equal(Side.Null, c[new int2(1, 2)].slotGravity!.fallingDirection);
    }

    [Fact]
    public void A_wall_cuts_the_link_in_both_directions_but_not_the_diagonals()
    {
        var c = Cells(5, 5);
        var a = c[new int2(3, 3)];
        var left = c[new int2(2, 3)];
        a.SetWall(Side.Left);
        left.SetWall(Side.Right);
        Assert.Null(a[Side.Left]);
        Assert.Null(left[Side.Right]);
        Assert.True(a.wallMask[(int)Side.Left]);
        Assert.True(left.wallMask[(int)Side.Right]);
        Assert.NotNull(a[Side.TopLeft]);
        Assert.NotNull(a[Side.BottomLeft]);
        // The cell above keeps its link downwards, as neither wall lies between the two.
        Assert.Same(a, c[new int2(3, 4)][Side.Bottom]);
    }

    [Fact]
    public void A_wall_on_one_cell_alone_still_separates_both()
    {
        var c = Cells(3, 3);
        c[new int2(1, 1)].SetWall(Side.Bottom);
        Assert.Null(c[new int2(1, 1)][Side.Bottom]);
        Assert.Null(c[new int2(1, 0)][Side.Top]);
        // The mask belongs to the cell that SetWall was called on, while the link is cut on both.
        // Code that needs to know whether two cells connect must ask the link, not the mask of one
        // cell.
        Assert.False(c[new int2(1, 0)].wallMask[(int)Side.Top]);
    }

    [Fact]
    public void Two_walls_meeting_in_a_corner_cut_that_diagonal()
    {
        var c = Cells(5, 5);
        var a = c[new int2(3, 3)];
        // Walls on the left and top of (3, 3) close the corner towards (2, 4), in both directions.
        // The top right and bottom left diagonals touch just one of the walls and stay open.
        a.SetWall(Side.Left);
        a.SetWall(Side.Top);
        Assert.Null(a[Side.TopLeft]);
        Assert.Null(c[new int2(2, 4)][Side.BottomRight]);
        Assert.NotNull(a[Side.TopRight]);
        Assert.NotNull(a[Side.BottomLeft]);
        Assert.NotNull(a[Side.Right]);
    }

    [Fact]
    public void Setting_a_piece_keeps_both_links_in_step()
    {
        var c = Cells(2, 1);
        var a = c[new int2(0, 0)];
        var b = c[new int2(1, 0)];
        var piece = new GameObject("piece").AddComponent<Chip>();
        piece.transform.position = new Vector3(5, 5, 0);
        a.chip = piece;
        Assert.Same(a, piece.slot);
        Assert.Same(a.transform, piece.transform.parent);
        // The piece changes its parent but keeps its world position, so placing it does not make
        // it jump to the slot.
        Assert.Equal(new Vector3(5, 5, 0), piece.transform.position);

        // Moving a piece needs a single assignment: the old slot lets go of it by itself.
        b.chip = piece;
        Assert.Null(a.chip);
        Assert.Same(b, piece.slot);
        Assert.Same(b.transform, piece.transform.parent);

        var other = new GameObject("other").AddComponent<Chip>();
        // Assigning over an occupied slot pushes the earlier piece out, leaving it with no slot.
        b.chip = other;
        Assert.Null(piece.slot);
        Assert.Same(b, other.slot);

        b.chip = null;
        Assert.Null(other.slot);
        Assert.Null(b.chip);
        // Clearing a slot that is already empty must do nothing.
        a.chip = null;
        Assert.Null(a.chip);
    }

    [Fact]
    public void Initialize_sets_falling_directions_from_each_cells_gravity()
    {
        // The falling direction is the side pieces come from, opposite to gravity: with gravity to
        // the right, cells 1 and 2 are fed from the left, and cell 0 has no neighbour there.
        var c = Cells(3, 1, s => s.slotGravity!.gravityDirection = Side.Right);
        Assert.Equal(Side.Left, c[new int2(1, 0)].slotGravity!.fallingDirection);
        Assert.Equal(Side.Left, c[new int2(2, 0)].slotGravity!.fallingDirection);
        Assert.Equal(Side.Null, c[new int2(0, 0)].slotGravity!.fallingDirection);
    }

    [Fact]
    public void Teleports_find_their_target_or_remove_themselves()
    {
        var c = Cells(3, 3, s =>
        {
            if (s.coord == new int2(0, 0)) s.slotTeleport!.target_postion = new int2(2, 2);
            // (7, 7) lies outside the 3x3 grid, so this teleport cannot be resolved.
            if (s.coord == new int2(1, 0)) s.slotTeleport!.target_postion = new int2(7, 7);
        });
        var good = c[new int2(0, 0)];
        Assert.Same(c[new int2(2, 2)], good.slotTeleport!.target);
        Assert.True(c[new int2(2, 2)].teleportTarget);
        Assert.Null(c[new int2(1, 0)].slotTeleport);
        // The slot's field is null at once, but the component is looked for after a step, when its
        // removal has to be complete.
        World.Step();
        Assert.Null(c[new int2(1, 0)].GetComponent<SlotTeleport>());
    }

    [Fact]
    public void Shadow_flags_and_the_chain_walk()
    {
        var c = Cells(1, 5);
        var bottom = c[new int2(0, 0)];
        Assert.False(bottom.GetShadow());
        bottom.slotGravity!.shadow = true;
        Assert.True(bottom.GetShadow());
        // Pieces above in a Bottom-gravity column never count: their gravity points back, not up.
        c[new int2(0, 3)].chip = new GameObject("p").AddComponent<Chip>();
        Assert.False(bottom.GetChipShadow());
        // A cell up the chain whose gravity equals the walked side counts, past empty cells.
        c[new int2(0, 2)].slotGravity!.gravityDirection = Side.Top;
        // The walk from (0, 0) passes the empty (0, 1) and stops counting on (0, 2), whose gravity
        // now points up.
        c[new int2(0, 2)].chip = new GameObject("q").AddComponent<Chip>();
        Assert.True(bottom.GetChipShadow());
        c[new int2(0, 2)].chip = null;
        // The piece on (0, 3) is still there, yet the result is false again, so it was the piece
        // on (0, 2) that counted.
        Assert.False(bottom.GetChipShadow());
    }

    [Fact]
    public void The_registry_is_emptied_with_the_world()
    {
        Cells(2, 2);
        Assert.Equal(4, Slot.all.Count);
        // A reset alone must empty the static registry, or slots of one test would turn up in the
        // next.
        World.Reset();
        Assert.Empty(Slot.all);
    }
}
