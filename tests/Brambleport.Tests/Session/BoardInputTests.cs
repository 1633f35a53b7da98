/*
 * Plays scripted presses, drags and clicks on a three by three board and checks which swaps the
 * control asks for. Build starts the board and puts a recorder into ControlAssistant.swap, so
 * requests are listed in the Rig and no piece moves; the last test puts Chip.Swap there instead.
 * Input is queued on rig.input first and played as World.Steps runs frames, so the step count has
 * to cover the script. The swap delegate and mouseState are static, and Build sets the delegate
 * anew for each test that calls it.
 */
using Tavrin.Utils;
using Brambleport.Tests.Support;

namespace Brambleport.Tests.Session;

public class BoardInputTests
{
    sealed class Rig
    {
        public SessionAssistant session = null!;
        public ControlAssistant control = null!;
        public ScriptedInput input = null!;
        public readonly List<(Chip chip, Side side)> requests = new();
        /// <summary>
        /// Turns a cell's position into screen pixels through the main camera, so the board and
        /// Camera.main must exist before it is called.
        /// </summary>
        public Vector2 Screen(int x, int y)
        {
            var p = Camera.main!.WorldToScreenPoint(TextBoard.Cell(x, y).transform.position);
            return new Vector2(p.X, p.Y);
        }
    }

    static Rig Build()
    {
        var rig = new Rig { input = new ScriptedInput() };
        rig.session = TextBoard.Start(TextBoard.Level("G B G / B G B / R Y R"), input: rig.input);
        rig.control = new GameObject("Control").AddComponent<ControlAssistant>();
        rig.control.controlCamera = Camera.main;
        ControlAssistant.swap = (c, side) => rig.requests.Add((c, side));
        // One frame lets the new control component start before a test queues its input.
        World.Step();
        return rig;
    }

    /// <summary>
    /// The limit is exclusive: a drag of exactly 96 pixels requests nothing, 97 requests one swap.
    /// </summary>
    [Theory]
    [InlineData(96f, false)]
    [InlineData(97f, true)]
    public void A_drag_must_pass_the_threshold_to_request_a_swap(float pixels, bool requested)
    {
        var rig = Build();
        var from = rig.Screen(1, 1);
        rig.input.Press(from).MoveTo(from + new Vector2(pixels, 0)).Idle(2).Release();
        World.Steps(6);
        Assert.Equal(requested ? 1 : 0, rig.requests.Count);
        if (requested) Assert.Equal(Side.Right, rig.requests[0].side);
    }

    [Theory]
    [InlineData(44.0, Side.Top)]
    [InlineData(45.0, Side.Top)]
    [InlineData(46.0, Side.Right)]
    [InlineData(136.0, Side.Bottom)]
    [InlineData(134.0, Side.Right)]
    [InlineData(-90.0, Side.Left)]
    public void Drag_sectors_are_cut_at_exactly_45_degrees(double degreesFromUp, Side expected)
    {
        Build();
        // The angle runs clockwise from up, so x takes the sine and y the cosine. For 46 degrees
        // that gives about (143.9, 138.9): x is larger, so the side is Right.
        double r = degreesFromUp * Math.PI / 180.0;
        // Exactly 45 degrees is written as (200, 200), because rounding in sine and cosine could
        // leave the two parts unequal and miss the tie, which goes to Top.
        var drag = degreesFromUp == 45.0 ? new Vector2(200, 200) : new Vector2((float)(200 * Math.Sin(r)), (float)(200 * Math.Cos(r)));
        var cell = TextBoard.Cell(1, 1);
        Assert.Equal(expected, ControlAssistant.DragSide(drag, cell, cell));
    }

    [Fact]
    public void A_drag_towards_the_edge_of_the_board_requests_nothing()
    {
        var rig = Build();
        // The cell lies in the leftmost column and 200 pixels is well past the threshold, so only
        // the missing neighbour can explain the empty list.
        var from = rig.Screen(0, 1);
        rig.input.Drag(from, from + new Vector2(-200, 0));
        World.Steps(8);
        Assert.Empty(rig.requests);
    }

    [Theory]
    [InlineData(0.35f, ControlAssistant.InputState.Double)]
    [InlineData(0.5f, ControlAssistant.InputState.Single)]
    public void Two_presses_within_400_ms_are_a_double_tap(float gap, ControlAssistant.InputState expected)
    {
        var rig = Build();
        var at = rig.Screen(1, 1);
        // At 60 frames a second 0.35 seconds gives 20 idle frames and 0.5 seconds gives 29, on
        // either side of the 24 frames that make 400 ms.
        int gapFrames = (int)Math.Round(gap * 60f) - 1;
        rig.input.Press(at).Release().Idle(gapFrames).Press(at).Release();
        World.Steps(gapFrames + 3);
        Assert.Equal(expected, ControlAssistant.mouseState);
        Assert.Empty(rig.requests);
    }

    [Fact]
    public void Clicks_pressed_and_released_in_one_frame_still_tap_and_a_later_move_drags_nothing()
    {
        var rig = Build();
        var at = rig.Screen(1, 1);
        // two quick clicks make a double tap, as two held taps do
        rig.input.Click(at).Idle(5).Click(at);
        World.Steps(8);
        Assert.Equal(ControlAssistant.InputState.Double, ControlAssistant.mouseState);
        // after a one-frame click the button is up: moving the pointer is no drag
        rig.input.Idle(40).Click(at).MoveTo(at + new Vector2(200, 0)).Idle(3);
        // Fifty frames cover the 40 idle ones, which outlast the double-tap time, as well as the
        // click, the move and the rest.
        World.Steps(50);
        Assert.Empty(rig.requests);
    }

    [Fact]
    public void With_the_tutorial_layer_only_lifted_cells_can_be_dragged_and_only_onto_lifted_cells()
    {
        var rig = Build();
        rig.control.SetLayerMask("Tutorial");
        int tutorial = LayerMask.NameToLayer("Tutorial");
        // Moving a cell to the Tutorial layer is what lifts it; the control's mask now hits that
        // layer only.
        TextBoard.Cell(1, 1).gameObject.layer = tutorial;

        rig.input.Drag(rig.Screen(0, 1), rig.Screen(0, 1) + new Vector2(200, 0));   // not lifted: hits nothing
        rig.input.Idle(30);
        rig.input.Drag(rig.Screen(1, 1), rig.Screen(1, 1) + new Vector2(200, 0));   // towards a cell not lifted
        World.Steps(50);
        Assert.Empty(rig.requests);

        // With the neighbour lifted too, the drag that was refused above is accepted, and it must
        // give exactly one request.
        TextBoard.Cell(2, 1).gameObject.layer = tutorial;
        rig.input.Idle(30).Drag(rig.Screen(1, 1), rig.Screen(1, 1) + new Vector2(200, 0));
        World.Steps(50);
        Assert.Equal(Side.Right, Assert.Single(rig.requests).side);
    }

    [Fact]
    public void Input_is_off_while_interaction_is_not_allowed()
    {
        var rig = Build();
        // Switched off after Build, so the board is ready and this flag alone stops a drag that
        // would otherwise pass the threshold.
        rig.session.iteraction = false;
        var from = rig.Screen(1, 1);
        rig.input.Drag(from, from + new Vector2(200, 0));
        World.Steps(8);
        Assert.Empty(rig.requests);
    }

    [Fact]
    public void A_drag_on_the_board_moves_the_piece_through_the_session()
    {
        var rig = Build();
        // Replaces the recorder that Build installed, so the drag now reaches the real swap.
        ControlAssistant.swap = Chip.Swap;
        var a = TextBoard.Piece(0, 0);
        var from = rig.Screen(0, 0);
        rig.input.Drag(from, rig.Screen(1, 0));
        World.Steps(6);
        // Either sign is enough: the session is swapping or the dragged piece is busy.
        Assert.True(rig.session.swaping || a.busy);
    }
}
