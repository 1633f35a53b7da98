/*
 * Checks how a level becomes a board and how the board is taken away again. TextBoard turns rows
 * of tokens, top row first, into a level profile, and the CreateField coroutine makes the cells,
 * borders and pieces from it over several frames. The tests therefore step the world before they
 * look at Slot.all, the scene or the pools. RemoveField must undo this, so that another board can
 * be built in the same world.
 */
using Tavrin.Utils;
using Tavrin.ObjectPool;

namespace Brambleport.Tests.Pieces;

public class BoardBuildTests
{
    /// <summary>
    /// Rows(2, 2, ".") gives ". . / . .", the text form that TextBoard reads.
    /// </summary>
    static string Rows(int w, int h, string token) =>
        string.Join(" / ", Enumerable.Repeat(string.Join(" ", Enumerable.Repeat(token, w)), h));

    /// <summary>Marks every cell with the template it was made from.</summary>
    sealed class MadeFrom : Component
    {
        public string template = "";
    }

    [Fact]
    public void A_nine_by_nine_board_is_centred_and_its_cells_alternate_between_two_templates()
    {
        World.Reset();
        BoardScene.Build();
        // The two templates are registered after the scene is set up and before CreateField uses
        // them. That is why this test starts the coroutine itself instead of calling
        // TextBoard.Build.
        foreach (var name in new[] { "SlotEmpty0", "SlotEmpty1" })
        {
            var n = name;
            Templates.Register(n, go =>
            {
                go.AddComponent<Slot>();
                go.AddComponent<SlotGravity>();
                go.AddComponent<SlotTeleport>();
                go.AddComponent<MadeFrom>().template = n;
            });
        }
        var profile = TextBoard.Level(Rows(9, 9, "."));
        LevelProfile.main = profile;
        FieldAssistant.main!.StartCoroutine(FieldAssistant.main.CreateField());
        World.Steps(6);

        Assert.Equal(81, Slot.all.Count);
        // Cells are 0.7 apart: eight steps make 5.6, and half of that on each side of the centre
        // is 2.8.
        AssertNear(new Vector3(-2.8f, -2.8f, 0), TextBoard.Cell(0, 0).transform.position);
        AssertNear(new Vector3(2.8f, 2.8f, 0), TextBoard.Cell(8, 8).transform.position);
        AssertNear(Vector3.Zero, TextBoard.Cell(4, 4).transform.position);
        string Made(int x, int y) => TextBoard.Cell(x, y).GetComponent<MadeFrom>()!.template;
        // The template follows x + y: the even sums 0 and 2 take the first, the odd sum 1 the
        // second.
        Assert.Equal("SlotEmpty0", Made(0, 0));
        Assert.Equal("SlotEmpty0", Made(1, 1));
        Assert.Equal("SlotEmpty1", Made(1, 0));
        Assert.Equal("Slot_3x5", TextBoard.Cell(3, 5).name);
        Assert.Same(Slot.folder!.transform, TextBoard.Cell(3, 5).transform.parent);
    }

    /// <summary>
    /// Positions are sums of floats, so they are compared by distance and not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static int Borders() => Component.FindObjectsOfType<BorderLook>().Length;

    [Fact]
    public void Every_open_edge_gets_one_border_and_an_inner_wall_one_for_both_cells()
    {
        var profile = TextBoard.Level(". . . / . . . / . . .");
        // A vertical wall at (2, 1) stands on the left edge of that cell, between it and (1, 1).
        profile.wall_vertical.Add(new int2(2, 1));
        TextBoard.Build(profile);

        // A 3 by 3 board has 4 sides of 3 open edges, which makes 12, and the inner wall adds one.
        Assert.Equal(12 + 1, Borders());
        var left = TextBoard.Cell(1, 1);
        var right = TextBoard.Cell(2, 1);
        Assert.True(right.wallMask[(int)Side.Left]);
        Assert.True(left.wallMask[(int)Side.Right]);
        // The wall also cuts the link between the cells, so the left one has no right neighbour.
        Assert.Null(left[Side.Right]);
        // Either cell may carry the wall object, as Wall_Right under the left one or Wall_Left
        // under the right one, but only one of them may.
        Assert.Single(left.GetComponentsInChildren<BorderLook>().Concat(right.GetComponentsInChildren<BorderLook>()),
            b => b.transform.parent == left.transform ? b.name == "Wall_Right" : b.name == "Wall_Left");
    }

    [Fact]
    public void A_missing_cell_is_framed_from_each_of_its_neighbours()
    {
        TextBoard.Build(". . . / . x . / . . .");
        // Outer frame 12, four more around the hole.
        Assert.Equal(16, Borders());
        // Cell (1, 2) lies above the hole, so the hole's frame is on its bottom edge.
        Assert.NotNull(TextBoard.Cell(1, 2).transform.Find("Wall_Bottom"));
    }

    [Fact]
    public void Start_pieces_take_their_colour_pool_kind_scale_and_a_teleport_gets_its_marks()
    {
        // The first row is the top one, so the yellow piece is at (0, 1), the bunny at (0, 0) and
        // the stone at (1, 0). The session stays off to keep them there.
        var profile = TextBoard.Level("Y . / bB S2");
        profile.slots.First(s => s.position == new int2(0, 1)).teleport = new int2(1, 0);
        TextBoard.Build(profile, playing: false);

        var yellow = TextBoard.Cell(0, 1).chip!;
        Assert.Equal("SimpleChipYellow", yellow.name);
        // Colour ids count from zero in the order R O Y G B P, which makes yellow 2.
        Assert.Equal(2, yellow.id);
        Assert.Equal(ProjectParameters.main.chip_scale, yellow.transform.localScale.X, 4);
        var bunny = TextBoard.Cell(0, 0).chip!;
        Assert.True(bunny.IsBunny());
        Assert.Equal(ProjectParameters.main.bunny_scale, bunny.transform.localScale.X, 4);
        var stone = TextBoard.Cell(1, 0).chip!;
        Assert.Equal(2, stone.GetComponent<StoneChip>()!.level);
        Assert.NotNull(TextBoard.Cell(0, 1).transform.Find("Teleport"));
        Assert.NotNull(TextBoard.Cell(1, 0).transform.Find("TTarget"));
        Assert.Null(TextBoard.Cell(1, 1).slotTeleport);
        Assert.True(TextBoard.Cell(1, 0).teleportTarget);
    }

    [Fact]
    public void A_start_piece_that_names_no_kind_leaves_its_cell_empty()
    {
        var profile = TextBoard.Level("R .");
        profile.slots[0].chip = "NoSuchPiece";
        TextBoard.Build(profile, playing: false);
        Assert.Null(TextBoard.Cell(0, 0).chip);
        Assert.Empty(TextBoard.Pieces());
    }

    static Dictionary<string, int> PoolSizes()
    {
        var pool = SPManager.instance;
        // Destroyed objects that a pool still lists are left out, so the count is of usable items.
        return pool._instantiatedList.ToDictionary(kv => kv.Key, kv => kv.Value.items.Count(i => !i.IsDestroyed));
    }

    [Fact]
    public void A_board_removed_and_built_again_leaves_the_pools_at_their_configured_sizes_and_nothing_behind()
    {
        World.Reset();
        BoardScene.Build();
        World.Step();
        var configured = SPManager.instance._collection.ToDictionary(e => e._Name, e => e.InstantiateQty);
        // Both counts are taken with the scene ready and no board yet, the state that RemoveField
        // has to bring back.
        int baseline = Engine.ObjectCount;
        int routines = Engine.RoutineCount;

        // A board with a generator refills itself many times over, so some pools grow.
        var profile = TextBoard.Level(Rows(9, 9, ".*"));
        LevelProfile.main = profile;
        var fa = FieldAssistant.main!;
        fa.StartCoroutine(fa.CreateField());
        World.Steps(6);
        SessionAssistant.main!.isPlaying = true;
        World.RunUntil(TextBoard.Settled, 10f);
        Assert.Equal(81, TextBoard.Pieces().Length);

        fa.RemoveField();
        // The checks wait one frame so that the removal can finish.
        World.Step();

        // Both sides are sorted by pool name because a dictionary promises no order. Pools that
        // grew during play must have shrunk back.
        Assert.Equal(configured.OrderBy(kv => kv.Key), PoolSizes().OrderBy(kv => kv.Key));
        Assert.Empty(TextBoard.Pieces());
        Assert.Empty(Slot.all);
        Assert.Equal(0, Slot.folder!.transform.childCount);
        Assert.Equal(routines, Engine.RoutineCount);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(baseline + 1, Engine.ObjectCount); // the kept "Slots" folder

        // The same profile is still set, so a second build shows that the removal left nothing in
        // its way.
        fa.StartCoroutine(fa.CreateField());
        World.Steps(6);
        Assert.Equal(81, Slot.all.Count);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void Removing_without_a_board_does_nothing()
    {
        World.Reset();
        BoardScene.Build();
        World.Step();
        int before = Engine.ObjectCount;
        FieldAssistant.main!.RemoveField();
        World.Step();
        Assert.Equal(before, Engine.ObjectCount);
        Assert.Null(Slot.folder);
    }

    [Fact]
    public void A_second_level_start_while_one_builds_does_not_start()
    {
        World.Reset();
        BoardScene.Build();
        // No two neighbours share a colour, so no match can lower the count of nine pieces.
        var profile = TextBoard.Level("R G B / G B R / B R G");
        Level.all[1] = profile;

        Assert.True(Level.StartLevel(1, true));
        Assert.True(FieldAssistant.main!.isBuilding);
        // The answer of this call is not checked; the counts below show that it built nothing.
        Level.StartLevel(1, true);
        World.Steps(8);

        Assert.False(FieldAssistant.main.isBuilding);
        Assert.Equal(9, Slot.all.Count);
        // Counted in the scene as well as in Slot.all, since a second build could leave extra
        // objects that the table does not show.
        Assert.Equal(9, Component.FindObjectsOfType<Slot>().Length);
        Assert.Equal(9, TextBoard.Pieces().Length);
        Assert.True(SessionAssistant.main!.enabled);
    }
}
