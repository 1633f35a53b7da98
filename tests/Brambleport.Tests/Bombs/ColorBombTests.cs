/*
 * Exercises the bombs that strike by colour, alone, swapped or mixed with another bomb, together
 * with the lightning bolts that announce the strikes. A strike runs over many frames: bolts appear
 * first, the pieces go later, and meanwhile the bomb is kept in Chip.busyList. Tests therefore
 * note the target pieces before the hit, run World until the lists are empty or the bomb is
 * inactive, and only then compare. A bomb hit through DestroyChip needs a raised eventCount first.
 * Many tests end on an empty Engine.Errors, so an exception logged during a strike would not go
 * unseen.
 */
using Tavrin.Utils;
using Brambleport.Tests.Pieces;
using Brambleport.Tests.Support;

namespace Brambleport.Tests.Bombs;

public class ColorBombTests
{
    /// <summary>
    /// Six reds, no two of them side by side. The bomb placed at (0, 0) replaces one, which leaves
    /// five to strike; the stone at (3, 1) touches two of those.
    /// </summary>
    const string Mixed = "R G B R / G R B G / B G R S / R B G R";

    /// <summary>
    /// Plain pieces only, so a bomb of the same colour is not listed. The array is fixed at the
    /// call: pieces that arrive later are not in it. In these tests 0 is red, 3 green and 4 blue.
    /// </summary>
    static Chip[] OfColour(int id) => BoardFixture.Pieces().Where(c => c.chipType == "SimpleChip" && c.id == id).ToArray();

    /// <summary>
    /// A piece may be destroyed for good or put back in the pool inactive. The destroyed check
    /// comes first, so a dead object is not asked for its gameObject.
    /// </summary>
    static bool Gone(Chip c) => c.IsDestroyed || !c.gameObject.activeSelf;

    [Fact]
    public void A_colour_bomb_takes_the_colour_of_the_piece_it_replaces_and_strikes_only_that_colour()
    {
        BoardFixture.Build(Mixed);
        var session = SessionAssistant.main!;
        var bomb = FieldAssistant.main!.AddPowerup(new int2(0, 0), "ColorBomb")!;
        // The piece at (0, 0) was red, id 0, and the bomb has to take that over before it is hit.
        Assert.Equal(0, bomb.id);
        Assert.Equal("ColorBomb", bomb.chipType);
        World.Steps(5);
        var reds = OfColour(0);
        // The stone next to a struck red falls to the strike's blast; the other colours stay.
        var others = BoardFixture.Pieces().Where(c => c != bomb && c.id != 0 && !c.IsStone()).ToArray();
        Assert.Equal(5, reds.Length);

        session.eventCount++;
        bomb.DestroyChip();
        World.Steps(3);
        Assert.Contains(bomb, Chip.busyList);
        // While it strikes, the bomb must hold back gravity and count as busy, or pieces could
        // move under the bolts.
        Assert.Contains(bomb, Chip.gravityBlockers);
        World.RunFor(2f);

        Assert.All(reds, r => Assert.True(Gone(r)));
        Assert.All(others, o => Assert.False(Gone(o)));
        // Destroyed for good rather than pooled, and it holds nothing of the board any more.
        Assert.True(bomb.IsDestroyed);
        // An entry left in either list would go on holding the board after the bomb is gone.
        Assert.Empty(Chip.gravityBlockers);
        Assert.Empty(Chip.busyList);
        Assert.Empty(Component.FindObjectsOfType<Lightning>());
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void Bolts_appear_column_by_column_bottom_up_then_the_strikes_follow()
    {
        BoardFixture.Build(Mixed);
        var session = SessionAssistant.main!;
        var bomb = FieldAssistant.main!.AddPowerup(new int2(0, 0), "ColorBomb")!;
        World.Steps(5);
        var expected = new List<Chip>();
        // Walks the board in the order the bolts should take: (0, 3), (1, 2), (2, 1), (3, 0), (3,
        // 3). It is done before the hit, while the cells still hold these pieces.
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
            {
                var c = Slot.GetSlot(x, y)!.chip;
                if (c != null && c != bomb && c.id == 0) expected.Add(c);
            }
        session.eventCount++;
        bomb.DestroyChip();

        var order = new List<Chip>();
        for (int i = 0; i < 60 && order.Count < expected.Count; i++)
        {
            // Bolts are polled frame by frame and a target is noted when it is first seen, so the
            // list records the order of appearance.
            foreach (var bolt in Component.FindObjectsOfType<Lightning>())
            {
                var piece = bolt.end!.GetComponent<Chip>()!;
                if (!order.Contains(piece)) order.Add(piece);
            }
            // Checked while bolts are still being added: no piece may start to go before the last
            // bolt is out.
            Assert.All(expected, c => Assert.False(c.destroying));
            World.Step();
        }
        Assert.Equal(expected, order);
        World.RunFor(2f);
        Assert.All(expected, c => Assert.True(Gone(c)));
    }

    [Theory]
    [InlineData("ColorBomb")]
    [InlineData("UltraColorBomb")]
    [InlineData("Ladybird")]
    public void A_bomb_hit_in_its_birth_event_stays_even_when_it_comes_back_from_the_pool(string kind)
    {
        BoardFixture.Build(Mixed);
        var session = SessionAssistant.main!;
        var fa = FieldAssistant.main!;
        session.eventCount = 3;
        var first = fa.AddPowerup(new int2(1, 1), kind)!;
        World.Steps(3);
        // Taken back without going off (as a board removal or a replacement does), then taken again later.
        first.ReturnToPool();
        World.Steps(3);
        // A bomb that kept its first birth event, 3, would go off now. It has to take 9 as its
        // birth event when it leaves the pool.
        session.eventCount = 9;
        var again = fa.AddPowerup(new int2(1, 1), kind)!;
        World.Steps(3);
        var pieces = BoardFixture.Pieces().Where(c => c != again).ToArray();

        again.DestroyChip();
        // Long enough for a strike to begin and end, so a late one would be caught too.
        World.RunFor(1.5f);

        Assert.Same(again, Slot.GetSlot(1, 1)!.chip);
        Assert.False(again.destroying);
        Assert.All(pieces, c => Assert.False(Gone(c)));
        Assert.Empty(Chip.busyList);
    }

    [Fact]
    public void An_ultra_colour_bomb_alone_draws_its_colour_by_the_number_of_plain_pieces()
    {
        // Three red plain pieces for every blue one.
        BoardFixture.Build("R R R B / R R R B / R R R B");
        // Nine of the twelve pieces are red, so the share should be 0.75. Over 4000 draws the
        // standard deviation is about 0.007, which puts the limits of 0.72 and 0.78 more than four
        // deviations away.
        int red = 0;
        for (int i = 0; i < 4000; i++)
            if (UltraColorBomb.DrawPlainColor() == 0) red++;
        Assert.InRange(red / 4000.0, 0.72, 0.78);
    }

    // The bomb goes to the top left corner, beside a blue (or red) piece; three more of that colour
    // stand apart on the board.
    const string BluesApart = "G B Y R Y / R G Y G B / G G B R G / G O O B O";
    /// <summary>
    /// The same layout with red and blue exchanged, so the partner at (1, 3) is red and three other
    /// reds stand apart.
    /// </summary>
    const string RedsApart = "G R Y B Y / B G Y G R / G G R B G / G O O R O";

    [Theory]
    [InlineData(BluesApart, true, 4)]    // the bomb moved onto a blue piece
    [InlineData(BluesApart, false, 4)]   // a blue piece moved onto the bomb
    [InlineData(RedsApart, true, 0)]     // the bomb moved onto a red piece
    public void An_ultra_colour_bomb_swapped_with_a_plain_piece_strikes_every_piece_of_that_colour(
        string board, bool bombMoves, int colour)
    {
        // A started session is needed here, since the swap goes through the player's move and has
        // to cost one.
        var session = TextBoard.Start(TextBoard.Level(board));
        var ultra = FieldAssistant.main!.AddPowerup(new int2(0, 3), "UltraColorBomb")!;
        World.Steps(3);
        var partner = TextBoard.Piece(1, 3);
        Assert.Equal(colour, partner.id);
        // The partner is left out: it is part of the swap and gets no bolt of its own.
        var struck = OfColour(colour).Where(c => c != partner).ToArray();
        Assert.Equal(3, struck.Length);
        int moves = session.movesCount;

        // The piece that moves is the first argument, and both orders must lead to the same
        // strike.
        if (bombMoves) session.SwapByPlayer(ultra, partner, false, false);
        else session.SwapByPlayer(partner, ultra, false, false);
        // Every bolt points at a piece of the partner's colour, and every such piece gets one.
        World.RunUntil(() => Component.FindObjectsOfType<Lightning>().Length == struck.Length, 3f);
        // A little more time, so that a bolt too many would turn up in the comparison below.
        World.RunFor(0.1f);
        var aimed = Component.FindObjectsOfType<Lightning>().Select(b => b.end!.GetComponent<Chip>()!).ToArray();
        // Bolts may be found in any order, so both sides are sorted by hash code and compared as
        // sets.
        Assert.Equal(struck.OrderBy(c => c.GetHashCode()), aimed.OrderBy(c => c.GetHashCode()));
        World.RunUntil(() => !ultra.gameObject.activeSelf && Chip.busyList.Count == 0, 10f);

        Assert.All(struck, c => Assert.True(Gone(c)));
        // The whole strike costs the one move of the swap, however many pieces it takes.
        Assert.Equal(moves - 1, session.movesCount);
        Assert.False(session.isOnAntifreeze);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void An_ultra_colour_bomb_alone_strikes_one_colour_and_spares_stones_bombs_and_undestroyable_pieces()
    {
        // The stone only touches pieces of another colour, so no strike's blast reaches it either.
        BoardFixture.Build("R R bG S / R R R bG / R R R R");
        var session = SessionAssistant.main!;
        var fa = FieldAssistant.main!;
        var bomb = fa.AddPowerup(new int2(0, 0), "UltraColorBomb")!;
        var line = fa.AddPowerup(new int2(3, 0), "HLineBomb")!;
        var stone = Slot.GetSlot(3, 2)!.chip!;
        var held = Slot.GetSlot(0, 2)!.chip!;
        // The held piece is red and plain like the targets, so only this flag can spare it.
        held.destroyable = false;
        var green = Slot.GetSlot(2, 2)!.chip!;
        World.Steps(3);
        var reds = OfColour(0).Where(c => c != held).ToArray();
        // Nine reds at the start, less the two replaced by bombs and the one held back, leave six.
        Assert.Equal(6, reds.Length);

        session.eventCount++;
        bomb.DestroyChip();
        World.Steps(2);
        // A long strike must keep this set while it runs and clear it at the end; the check after
        // the strike covers the second half.
        Assert.True(session.isOnAntifreeze);
        World.RunFor(3f);

        Assert.All(reds, r => Assert.True(Gone(r)));
        Assert.False(Gone(stone));
        Assert.False(Gone(line));
        Assert.False(Gone(held));
        Assert.False(Gone(green));
        Assert.False(session.isOnAntifreeze);
        Assert.Empty(Chip.busyList);

        // Back in the pool it is an ultra colour bomb again: colourless, its own kind.
        Assert.False(bomb.gameObject.activeSelf);
        var next = fa.AddPowerup(new int2(1, 1), "UltraColorBomb")!;
        Assert.Equal("UltraColorBomb", next.chipType);
        Assert.Equal(Chip.uncoloredId, next.id);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void Two_overlapping_ultra_colour_strikes_hold_the_watchdog_until_both_have_ended()
    {
        BoardFixture.Build("R R R B / R R R B / R R R B");
        var session = SessionAssistant.main!;
        var fa = FieldAssistant.main!;
        // Each bomb replaces a piece of its own colour and is then given another as partner. Of
        // nine reds seven remain to be struck, of three blues one.
        var reds = fa.AddPowerup(new int2(0, 0), "UltraColorBomb")!;
        var blues = fa.AddPowerup(new int2(3, 2), "UltraColorBomb")!;
        World.Steps(3);
        session.eventCount++;

        // seven reds take longer to strike than the one blue, so the blue strike ends first
        reds.GetComponent<UltraColorBomb>()!.UltraColorMix(Slot.GetSlot(1, 1)!.chip!);
        World.RunFor(0.1f);
        blues.GetComponent<UltraColorBomb>()!.UltraColorMix(Slot.GetSlot(3, 0)!.chip!);
        World.RunUntil(() => !blues.gameObject.activeSelf, 5f);
        Assert.False(blues.gameObject.activeSelf);
        Assert.True(reds.gameObject.activeSelf);
        // The first strike to end must not release what the second still needs. A plain flag
        // cleared by whichever ends first would fail here.
        Assert.True(session.isOnAntifreeze);

        World.RunUntil(() => !reds.gameObject.activeSelf, 5f);
        Assert.False(reds.gameObject.activeSelf);
        Assert.False(session.isOnAntifreeze);
        Assert.Empty(Engine.Errors);
    }

    [Theory]
    [InlineData("HLineBomb")]
    [InlineData("SimpleBomb")]
    [InlineData("Ladybird")]
    public void An_ultra_colour_bomb_with_a_bomb_turns_the_partners_colour_into_that_bomb_and_sets_them_off(string partnerKind)
    {
        BoardFixture.Build("G R G R / R G R G / G R B R");
        var session = SessionAssistant.main!;
        var fa = FieldAssistant.main!;
        // Both in the top row, so nothing falls into the partner's cell.
        var ultra = fa.AddPowerup(new int2(0, 2), "UltraColorBomb")!;
        var partner = fa.AddPowerup(new int2(1, 2), partnerKind)!;
        World.Steps(3);
        // The partner's colour is the one struck; a coloured partner keeps it.
        partner.id = 3;
        // Cells are kept, not pieces, because the strike puts a new bomb in place of each piece.
        // Five greens less the one under the ultra bomb make four.
        var greens = OfColour(3).Select(c => c.slot!.coord).ToArray();
        Assert.Equal(4, greens.Length);
        session.eventCount++;
        partner.HideChip(false);

        ultra.GetComponent<UltraColorBomb>()!.UltraColorMix(partner);
        World.RunFor(0.3f);
        // A line bomb partner may give lines in either direction; another partner gives only its
        // own kind.
        string[] kinds = partnerKind == "HLineBomb" ? new[] { "HLineBomb", "VLineBomb" } : new[] { partnerKind };
        foreach (var c in greens) Assert.Contains(Slot.GetSlot(c)!.chip!.chipType, kinds);
        var converted = greens.Select(c => Slot.GetSlot(c)!.chip!).ToArray();
        // All four are converted before any of them goes off.
        Assert.All(converted, c => Assert.False(c.destroying));

        World.RunUntil(() => Chip.busyList.Count == 0 && !ultra.gameObject.activeSelf, 10f);
        Assert.All(converted, c => Assert.True(Gone(c)));
        Assert.False(session.isOnAntifreeze);
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void Two_ultra_colour_bombs_strike_every_eligible_piece_with_bolts_in_each_pieces_colour()
    {
        BoardFixture.Build("R G B / Y O P / R G B");
        var session = SessionAssistant.main!;
        var fa = FieldAssistant.main!;
        var ultra = fa.AddPowerup(new int2(0, 2), "UltraColorBomb")!;
        var other = fa.AddPowerup(new int2(1, 2), "UltraColorBomb")!;
        World.Steps(3);
        // Seven targets: the nine pieces of the board less the two replaced by bombs.
        var targets = BoardFixture.Pieces().Where(c => c.chipType == "SimpleChip").ToArray();
        session.eventCount++;
        other.HideChip(false);

        ultra.GetComponent<UltraColorBomb>()!.UltraColorMix(other);
        World.RunFor(0.25f);
        var bolts = Component.FindObjectsOfType<Lightning>();
        // By this time each target has its bolt and none has faded yet, so the counts can be
        // compared directly.
        Assert.Equal(targets.Length, bolts.Length);
        // The bolt's colour is looked up by the id of the piece it ends on, so a single colour for
        // all bolts would fail.
        foreach (var bolt in bolts)
            Assert.Equal(Chip.colors[bolt.end!.GetComponent<Chip>()!.id], bolt.color);

        World.RunUntil(() => Chip.busyList.Count == 0 && !ultra.gameObject.activeSelf, 10f);
        Assert.Equal(7, targets.Length);
        Assert.All(targets, c => Assert.True(Gone(c)));
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_bolt_fades_once_its_target_is_gone_and_keeps_its_last_shape()
    {
        BoardFixture.Build("R G / G R");
        var a = Slot.GetSlot(0, 0)!.chip!;
        var b = Slot.GetSlot(1, 1)!.chip!;
        var bolt = Lightning.CreateLightning(3, a.transform, b.transform, Color.white)!;
        World.Steps(2);
        var line = bolt.GetComponent<LineRenderer>()!;
        // The 3 passed at creation gives three points between the two ends, five in all; the last,
        // index 4, sits on the target.
        Assert.Equal(5, line.positionCount);
        Assert.Equal(b.transform.position, line.GetPosition(4));

        // The target goes back to the pool and is not destroyed, so the bolt has to notice an
        // inactive piece as well.
        b.ReturnToPool();
        World.Step();
        Assert.True(bolt.IsFading);
        // The shape is copied once fading has begun. A bolt that still followed its target or
        // redrew itself would differ three frames later.
        var last = Enumerable.Range(0, 5).Select(line.GetPosition).ToArray();
        World.Steps(3);
        Assert.Equal(last, Enumerable.Range(0, 5).Select(line.GetPosition).ToArray());
        // A margin of 0.1 beyond the fade time allows for the frame in which the bolt is removed.
        World.RunFor(Lightning.FadeTime + 0.1f);
        Assert.True(bolt.IsDestroyed);
    }

    /// <summary>
    /// The score is cells divided by colours: 81 / 6 = 13.5 becomes the even 14 for the colour bomb
    /// and is cut to 13 for the ultra. The 27 cell row is the one that tells this from rounding
    /// halves up, which would give 5.
    /// </summary>
    [Theory]
    [InlineData(81, 6, 14, 13)]
    [InlineData(45, 6, 8, 7)]   // 7.5 rounds to the even 8
    [InlineData(27, 6, 4, 4)]   // 4.5 rounds to the even 4
    [InlineData(10, 0, 0, 0)]   // no colours: nothing to divide by
    public void Colour_bomb_scores_round_halves_to_even_and_the_ultra_truncates(int cells, int colours, int colour, int ultra)
    {
        PlayFixture.BareCells(cells, 1);
        // The profile repeats the size of the bare board, so cells and level agree on the number
        // being divided.
        LevelProfile.main = new LevelProfile { width = cells, height = 1, colorCount = colours };
        var go = new GameObject("bombs");
        Assert.Equal(colour, go.AddComponent<ColorBomb>().GetPotencial());
        Assert.Equal(ultra, go.AddComponent<UltraColorBomb>().GetPotencial());
    }
}
