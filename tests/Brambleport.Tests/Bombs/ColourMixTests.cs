/*
 * Mixes two special pieces on a small scripted board and checks what is left once the reaction has
 * run out. Pair builds the board and places the two pieces side by side, a test starts the mix
 * through SessionAssistant.MixChips or ColorBomb.ColorMix, and World advances simulated time.
 * Chip.busyList shows whether pieces are still acting, and Kinds counts the standing pieces of one
 * kind. The field and session are reached through statics, so Pair has to run before a test reads
 * them.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Bombs;

public class ColourMixTests
{
    const string Board = "R G B Y O P / G B Y O P R / B Y O P R G / Y O P R G B / O P R G B Y";

    static (Chip kept, Chip partner) Pair(string keptKind, string partnerKind)
    {
        TextBoard.Build(Board);
        var fa = FieldAssistant.main!;
        // In the top row, so nothing falls into the cells the pair leaves.
        var kept = fa.AddPowerup(new int2(0, 4), keptKind)!;
        var partner = fa.AddPowerup(new int2(1, 4), partnerKind)!;
        World.Steps(3);
        return (kept, partner);
    }

    /// <summary>
    /// Pieces that are switched off or already being destroyed are left out, so a count taken in
    /// the middle of a reaction holds only those still standing.
    /// </summary>
    static Chip[] Kinds(string kind) => TextBoard.Pieces().Where(c => c.chipType == kind && c.gameObject.activeSelf && !c.destroying).ToArray();

    [Fact]
    public void A_colour_bomb_with_a_line_bomb_makes_one_line_bomb_per_colour_and_sets_them_off()
    {
        var (kept, partner) = Pair("ColorBomb", "HLineBomb");
        var session = SessionAssistant.main!;

        session.MixChips(partner, kept);
        World.RunFor(0.15f);
        // The first conversion comes 0.1 s after the start, the others 0.1 s apart.
        Assert.Single(Kinds("HLineBomb"));
        World.RunFor(0.6f);
        var made = Kinds("HLineBomb");
        // With 0.15 s + 0.6 s = 0.75 s run, the conversions at 0.1, 0.2 and so on up to 0.6 s are
        // done: one for each of the six colours on the board.
        Assert.Equal(6, made.Length);
        Assert.Equal(6, made.Select(c => c.slot!.coord).Distinct().Count());
        Assert.All(made, c => Assert.False(c.destroying));

        World.RunUntil(() => Chip.busyList.Count == 0 && !kept.gameObject.activeSelf, 8f);
        // A piece passes if it is switched off or if its object now serves as another kind.
        Assert.All(made, c => Assert.False(c.gameObject.activeSelf && c.chipType == "HLineBomb"));
        // Removed without going off itself: back in the pool rather than destroyed.
        Assert.False(kept.IsDestroyed);
        Assert.True(Tavrin.ObjectPool.SPManager.instance.IsPoolObject(kept.gameObject));
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_colour_bomb_with_an_ultra_colour_bomb_leaves_six_new_ultra_colour_bombs_for_the_player()
    {
        var (kept, partner) = Pair("UltraColorBomb", "ColorBomb");
        var session = SessionAssistant.main!;
        // The mix table makes the ultra colour bomb the kept piece; the colour bomb's own mix is asked here.
        session.eventCount++;
        partner.GetComponent<ColorBomb>()!.ColorMix(kept);
        World.RunUntil(() => Chip.busyList.Count == 0, 5f);
        World.RunFor(1f);

        // Six made by the mix plus the one Pair placed.
        Assert.Equal(7, Kinds("UltraColorBomb").Length);
        Assert.False(partner.gameObject.activeSelf);
        Assert.Empty(Engine.Errors);
    }

    [Theory]
    [InlineData("UltraColorBomb", "SimpleBomb")]
    [InlineData("UltraColorBomb", "UltraColorBomb")]
    [InlineData("ColorBomb", "ColorBomb")]
    [InlineData("ColorBomb", "Ladybird")]
    [InlineData("Ladybird", "CrossBomb")]
    [InlineData("Ladybird", "Ladybird")]
    public void Each_combination_runs_its_routine_and_leaves_the_board_settled(string keptKind, string partnerKind)
    {
        var (kept, partner) = Pair(keptKind, partnerKind);
        var session = SessionAssistant.main!;
        int before = TextBoard.Pieces().Count(c => c.chipType == "SimpleChip");

        session.MixChips(partner, kept);
        World.Steps(2);
        // Shows that the mix has begun, so that an empty busyList further down means finished and
        // not never started.
        Assert.NotEmpty(Chip.busyList);
        World.RunUntil(() => Chip.busyList.Count == 0 && !kept.gameObject.activeSelf, 15f);
        World.RunUntil(() => Chip.busyList.Count == 0, 5f);
        // Lightning fades after the strike, so the check for leftover Lightning needs the fade
        // time and a small margin.
        World.RunFor(Lightning.FadeTime + 0.1f);

        Assert.True(TextBoard.Pieces().Count(c => c.chipType == "SimpleChip") < before);
        // These collections are static, so an entry left behind by a routine would outlast the
        // mix.
        Assert.Empty(Chip.gravityBlockers);
        Assert.Empty(Ladybird.targetStack);
        Assert.False(session.isOnAntifreeze);
        Assert.Empty(Component.FindObjectsOfType<Lightning>());
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void A_partner_kind_the_factory_does_not_know_makes_nothing_and_the_mix_goes_on()
    {
        var (kept, _) = Pair("ColorBomb", "HLineBomb");
        int plain = Kinds("SimpleChip").Length;
        // A bare Chip that Pair did not place; only its chipType matters to this test.
        var stranger = new GameObject("stranger").AddComponent<Chip>();
        stranger.chipType = "Dragon";
        SessionAssistant.main!.eventCount++;

        kept.GetComponent<ColorBomb>()!.ColorMix(stranger);
        World.RunUntil(() => !kept.gameObject.activeSelf, 5f);
        World.RunFor(1f);

        // The six plain pieces stayed plain until the strike, which takes them as they are.
        Assert.Equal(plain - 6, Kinds("SimpleChip").Length);
        // The stranger itself carries this kind, so it is excluded and only a newly made piece can
        // fail the check.
        Assert.DoesNotContain(TextBoard.Pieces(), c => c.chipType == "Dragon" && c != stranger);
        Assert.Empty(Engine.Errors);
    }
}
