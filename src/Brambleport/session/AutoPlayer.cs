namespace Brambleport;

/// <summary>
/// Plays the current level as a patient player would: once the board has settled it takes the best
/// scored move and swaps, then waits again. It either asks the session directly, or, with an input
/// set, drags the pointer from cell to cell so the move goes through the board input like a mouse drag.
/// </summary>
public class AutoPlayer : Component
{
    /// <summary>Seconds of settled board before the next move.</summary>
    public float settleDelay = 0.25f;

    /// <summary>When set, moves are made as pointer drags through this input (and the board input).</summary>
    public ScriptedInput? input;

    /// <summary>Camera that maps cells to screen points for drags; the main camera when null.</summary>
    public Camera? dragCamera;

    public enum Strategy
    {
        /// <summary>The best scored move.</summary>
        Best,
        /// <summary>The worst scored move that still matches: a careless player, for losing runs.</summary>
        Weakest,
    }

    public Strategy strategy = Strategy.Best;

    /// <summary>Moves asked for so far.</summary>
    public int movesMade;

    float settledFor;

    protected override void Update()
    {
        var s = SessionAssistant.main;
        if (s == null || !Ready(s) || (input != null && !input.IsIdle))
        {
            settledFor = 0f;
            return;
        }
        settledFor += Time.deltaTime;
        if (settledFor < settleDelay) return;
        settledFor = 0f;

        if (!ChooseMove(s, strategy, out var from, out var to)) return;
        movesMade++;
        if (input != null) Drag(from, to);
        else s.SwapByPlayer(from.chip, to.chip, false, false);
    }

    static bool Ready(SessionAssistant s) =>
        s.CanIWait() && s.iteraction && !s.swaping && !s.isBurstTime && s.GetMovesCount() > 0;

    void Drag(Slot from, Slot to)
    {
        var cam = dragCamera != null && !dragCamera.IsDestroyed ? dragCamera : Camera.main;
        if (cam == null) return;
        var a = cam.WorldToScreenPoint(from.transform.position);
        var b = cam.WorldToScreenPoint(to.transform.position);
        input!.Drag(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 6).Idle(2);
    }

    /// <summary>
    /// The cell of the bomb worth most to set off, and its worth in <paramref name="value"/>; null for none. A lone
    /// bomb is swapped with any neighbour that holds a piece, which sets it off.
    /// </summary>
    static Slot? BestBomb(out int value)
    {
        Slot? best = null;
        value = int.MinValue;
        foreach (var c in Slot.all.Values)
        {
            var chip = c.chip;
            if (chip == null || c.block != null || chip.busy || chip.destroying || !chip.IsBomb() || Partner(c) == null) continue;
            int v = chip.GetPotencial();
            if (v > value) { value = v; best = c; }
        }
        return best;
    }

    // A bomb is set off by a swap, so it needs a neighbour that can move: the first one is taken.
    static Slot? Partner(Slot c)
    {
        foreach (var side in Utils.straightSides)
        {
            var n = c[side];
            if (n != null && n.chip != null && n.block == null && !n.chip.busy) return n;
        }
        return null;
    }

    public static bool ChooseMove(SessionAssistant s, Strategy strategy, out Slot from, out Slot to)
    {
        from = to = null!;
        int2 f, t;
        if (strategy == Strategy.Best)
        {
            bool hint = s.BestHint(out f, out t, out int hintValue);
            // A bomb whose blast is worth more than the best match is set off by swapping it.
            var bomb = BestBomb(out int bombValue);
            if (bomb != null && (!hint || bombValue > hintValue))
            {
                f = bomb.coord;
                t = int2.Null;
            }
            else if (!hint) return false;
        }
        else
        {
            SessionAssistant.Move? pick = null;
            foreach (var m in s.FindHints())
                if (pick == null || m.potencial < pick.potencial) pick = m;
            if (pick == null) return false;
            f = pick.from;
            t = pick.to;
        }

        var a = Slot.GetSlot(f);
        if (a == null || a.chip == null) return false;
        var b = (t.IsNull ? null : Slot.GetSlot(t)) ?? Partner(a);
        if (b == null || b.chip == null) return false;
        from = a;
        to = b;
        return true;
    }
}
