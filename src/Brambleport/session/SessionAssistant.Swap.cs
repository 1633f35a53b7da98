namespace Brambleport;

// The player's move: animated exchange, slide back, bomb swap and two-piece mix dispatch.
public partial class SessionAssistant
{
    /// <summary>One row of the mix table: two kinds that combine and the routine the survivor runs.</summary>
    public class Mix
    {
        /// <summary><c>pair.a</c> is the kind that survives and runs the mix.</summary>
        public Pair pair = new("", "");
        public string function = "";

        public bool Compare(string a, string b) => pair == new Pair(a, b);

        public static Mix? FindMix(string a, string b)
        {
            var s = main;
            if (s == null) return null;
            foreach (var m in s.mixes)
                if (Same(m.pair, a, b)) return m;
            return null;
        }

        public static bool ContainsThisMix(string a, string b) => FindMix(a, b) != null;

        // Unordered comparison without making a pair per lookup (the hint search asks per neighbour).
        static bool Same(Pair p, string a, string b) =>
            (p.a == a && p.b == b) || (p.a == b && p.b == a);
    }

    /// <summary>Starts the swap routine on the session and returns at once.</summary>
    public void SwapByPlayer(Chip? a, Chip? b, bool onlyForMatching, bool byAI)
    {
        if (!isActiveAndEnabled) return;
        StartCoroutine(SwapByPlayerRoutine(a, b, onlyForMatching, byAI));
    }

    static bool Alive(Chip? c) => c != null && !c.IsDestroyed && c.gameObject.activeInHierarchy;

    static bool Gone(Chip c) => !Alive(c) || c.destroying;

    void ReleaseSwap(Chip a, Chip b)
    {
        if (!Gone(a)) a.busy = false;
        if (!Gone(b)) b.busy = false;
        swaping = false;
    }

    IEnumerator SwapByPlayerRoutine(Chip? a, Chip? b, bool onlyForMatching, bool byAI)
    {
        if (!isPlaying || !(iteraction || byAI)) yield break;
        if (swaping || a == null || b == null || Gone(a) || Gone(b) || a.busy || b.busy) yield break;
        if (a.slot == null || b.slot == null || a.slot.block != null || b.slot.block != null) yield break;
        if (!byAI)
        {
            var level = LevelProfile.main;
            if (level != null && level.limitation == Limitation.Time && timeLeft <= 0) yield break;
            if (level != null && level.limitation == Limitation.Moves && movesCount < 1) yield break;
        }

        var mix = Mix.FindMix(a.chipType, b.chipType);
        int move = 0;
        swaping = true;
        bool released = false;
        try
        {
            Vector3 posA = a.slot.transform.position;
            Vector3 posB = b.slot.transform.position;
            a.busy = true;
            b.busy = true;
            float progress = 0f;
            a.Play("basic", false);
            b.Play("basic", false);
            PlaySound("ChipDrop");

            float duration = SwapDuration;
            while (true)
            {
                if (Gone(a) || Gone(b)) { ReleaseSwap(a, b); released = true; yield break; }
                if (progress >= duration) break;
                float t = Math.Clamp(EasingFunctions.easeInOutQuad(progress / duration), 0f, 1f);
                a.transform.position = posA + t * (posB - posA);
                if (mix == null) b.transform.position = posB + t * (posA - posB);
                progress += Time.smoothDeltaTime;
                yield return null;
            }

            a.transform.position = posB;
            if (mix == null) b.transform.position = posA;
            a.movementID = ++lastMovementId;
            b.movementID = ++lastMovementId;

            if (mix != null)
            {
                swaping = false;
                a.busy = false;
                b.busy = false;
                released = true;
                MixChips(a, b);
                yield return waitMixCharge;
                movesCount--;
                swapEvent++;
                yield break;
            }

            var slotA = a.slot;
            var slotB = b.slot;
            if (Gone(a) || Gone(b) || slotA == null || slotB == null) { ReleaseSwap(a, b); released = true; yield break; }
            slotB.chip = a;
            slotA.chip = b;
            move = 1;

            if (a.IsBomb() || b.IsBomb())
            {
                eventCount++;
                yield return null;
                yield return new WaitForSeconds(FindSolutionDuration);
                swaping = false;
                released = true;
                a.busy = false;
                b.busy = false;
                if (a.IsBomb()) a.DestroyChip();
                if (b.IsBomb()) b.DestroyChip();
                movesCount--;
                swapEvent++;
                yield break;
            }

            int sum = FindCount(slotA) + FindCount(slotB);
            if (sum <= 0 && !onlyForMatching)
            {
                PlaySound("ChipDrop");
                a.Play("basic", false);
                b.Play("basic", false);
                while (true)
                {
                    if (Gone(a) || Gone(b)) { ReleaseSwap(a, b); released = true; yield break; }
                    if (progress <= 0f) break;
                    float t = Math.Clamp(EasingFunctions.easeInOutQuad(progress / duration), 0f, 1f);
                    a.transform.position = posA + t * (posB - posA);
                    b.transform.position = posB + t * (posA - posB);
                    progress -= Time.smoothDeltaTime;
                    yield return null;
                }
                a.transform.position = posA;
                b.transform.position = posB;
                a.movementID = ++lastMovementId;
                b.movementID = ++lastMovementId;
                slotB.chip = b;
                slotA.chip = a;
                move = 0;
            }

            if (!byAI)
            {
                movesCount -= move;
                if (move > 0) swapEvent++;
            }
            eventCount++;
            a.busy = false;
            b.busy = false;
            swaping = false;
            released = true;
        }
        finally
        {
            // Stopped mid-slide (new session, retry, quit, win): the next swap must not be refused.
            if (!released) swaping = false;
        }
    }

    // Only the counts are read, so the finds go into the hint scan's scratch records.
    int FindCount(Slot slot) =>
        (LineFind(slot, hintScratch[0])?.count ?? 0) + (SquareFind(slot, hintScratch[1])?.count ?? 0);

    /// <summary>Combines two special pieces by the mix table; the survivor takes the moved-onto cell.</summary>
    public void MixChips(Chip a, Chip b)
    {
        var mix = Mix.FindMix(a.chipType, b.chipType);
        if (mix == null) return;
        Chip survivor, partner;
        if (b.chipType == mix.pair.a) { survivor = b; partner = a; }
        else if (a.chipType == mix.pair.a) { survivor = a; partner = b; }
        else return;

        var target = b.slot;
        eventCount++;
        if (target != null) target.chip = survivor;
        partner.HideChip(false);
        if (survivor.jamType == "") survivor.jamType = partner.jamType;
        if (!string.IsNullOrEmpty(mix.function)) SendMixMessage(survivor, mix.function, partner);
    }

    // A mix whose routine is not built answers nothing; it must not stop the board.
    static void SendMixMessage(Chip survivor, string function, Chip partner)
    {
        try { survivor.gameObject.SendMessage(function, partner); }
        catch (Exception e) { Engine.ReportError(e); }
    }

    /// <summary>Plain exchange for the reshuffle: two new stamps, the pieces fall to their new cells.</summary>
    public void Swap(Chip? a, Chip? b)
    {
        if (a == null || b == null || a == b) return;
        var sa = a.slot;
        var sb = b.slot;
        if (sa == null || sb == null || sa.block != null || sb.block != null) return;
        a.movementID = lastMovementId + 1;
        b.movementID = lastMovementId + 2;
        lastMovementId += 2;
        sb.chip = a;
        sa.chip = b;
    }

    /// <summary>Trial exchange for the hint search: no animation, no stamp; a second call undoes it.</summary>
    /// <remarks>Takes the cells the scan already holds rather than looking the move's coordinates up again.</remarks>
    void AnalizSwap(Slot sa, Slot sb)
    {
        var a = sa.chip;
        var b = sb.chip;
        if (a == null || b == null) return;
        // Re-parenting keeps world places, so undoing it leaves resting pieces exactly at rest.
        sa.chip = b;
        sb.chip = a;
    }

    // The same trial in the analyses' view only (pieces, cell links and transforms untouched): for
    // scans that only ask whether, or which, move there is, many times per move of the player.
    void VirtualSwap(Slot sa, Slot sb)
    {
        if (sa.chip == null || sb.chip == null) return;
        if (trialA == sa && trialB == sb) trialA = trialB = null;
        else { trialA = sa; trialB = sb; }
    }
}
