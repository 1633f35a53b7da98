namespace Brambleport;

// How a level ends: the win with its end-of-level burst and skip, the lose sounds, extra moves;
// and the weed and glass turns that answer the player's moves.
public partial class SessionAssistant
{
    // Burst state.
    int newBombs;
    List<Chip> puList = new();
    readonly List<Chip> powerUp = new();
    readonly List<Chip> foundPowerups = new();

    // Weed and glass turns: swapEvent when each turn last began.
    int weedLastSwapEvent, glassLastSwapEvent;
    Func<bool>? weedMoveMade, glassMoveMade;

    // A bomb that can never start its blast (for example one held by a mix) must not keep the burst
    // going for ever: after this many detonation passes the burst gives up and the win goes on.
    internal const int MaxBurstPasses = 40;

    static readonly WaitForSeconds wait01s = new(0.1f), wait03s = new(0.3f);

    /// <summary>The win of this level has been taken; it ends once.</summary>
    public bool IsProcessWin => isProcessWin;

    static bool IsMovesLevel => LevelProfile.main != null && LevelProfile.main.limitation == Limitation.Moves;

    /// <summary>Pays the won level: a star and a heart, and the next level when this one was the current one.</summary>
    void PayTheWin()
    {
        var profile = ProfileAssistant.main;
        if (profile != null)
        {
            profile.IncreaseStar(1, false);
            profile.IncreaseHeart(1, false);
            var level = LevelProfile.main;
            // Replaying an earlier level pays the star and the heart but opens nothing. In a replay cycle
            // the current level is counted across cycles, so it is compared after the replay offset.
            int diff = FieldAssistant.main != null ? FieldAssistant.main.GetDiffLevel() : 0;
            if (level != null && profile.local_profile.current_level - diff == level.level)
                profile.local_profile.current_level = ProfileAssistant.LevelField.Add(profile.local_profile.current_level, 1);
        }
        if (TrackingAssistantS.Exists) TrackingAssistantS.Instance?.EventLoggingGameClear();
    }

    /// <summary>The end-of-level burst: bombs on the board go off, the moves left become line bombs that go off too.</summary>
    IEnumerator BurnLastMovesToPowerups()
    {
        newBombs = 0;
        var level = LevelProfile.main;
        if (level != null && level.limitation == Limitation.Time)
            newBombs = Mathf.CeilToInt(timeLeft / 3f);
        else if (level != null && level.limitation == Limitation.Moves)
        {
            isBurstTime = true;
            newBombs = movesCount;
        }

        yield return CollapseAllPowerups();

        puList = new List<Chip>();
        while (newBombs > 0)
        {
            newBombs--;
            movesCount--;
            timeLeft = MathF.Max(0f, timeLeft - 3f);
            string kind = Rand.Range(0, 2) == 1 ? "VLineBomb" : "HLineBomb";
            var bomb = FieldAssistant.main != null ? FieldAssistant.main.AddPowerup(kind) : null;
            if (bomb == null)
            {
                // No plain piece left to turn into a bomb.
                movesCount = 0;
                break;
            }
            puList.Add(bomb);
            yield return wait01s;
        }

        eventCount++;
        for (int i = 0; i < puList.Count; i++)
        {
            var p = puList[i];
            if (!p.IsAlive() || !p.gameObject.activeInHierarchy || p.destroying) continue;
            p.jamType = Jam.GetType(p.slot);
            p.DestroyChip();
            yield return wait03s;
        }

        yield return Utils.WaitFor(canIWait, 0.3f);
        yield return CollapseAllPowerups();
        isBurstTime = false;
    }

    /// <summary>Sets off every bomb on the board, pass after pass, until none is left.</summary>
    IEnumerator CollapseAllPowerups()
    {
        yield return Utils.WaitFor(canIWait, 0.1f);
        for (int pass = 0; ; pass++)
        {
            FindPowerups();
            if (foundPowerups.Count == 0 || pass >= MaxBurstPasses)
            {
                yield return Utils.WaitFor(canIWait, 0.15f);
                yield break;
            }
            powerUp.Clear();
            foreach (var b in foundPowerups)
                if (!b.destroying) powerUp.Add(b);

            if (powerUp.Count > 0)
            {
                eventCount++;
                for (int i = 0; i < powerUp.Count; i++)
                {
                    var b = powerUp[i];
                    if (!b.IsAlive() || !b.gameObject.activeInHierarchy) continue;
                    b.jamType = Jam.GetType(b.slot);
                    b.DestroyChip();
                    // A bomb that did not start its blast gets a second before the next one.
                    if (!b.destroying) yield return wait1s;
                }
            }
            yield return Utils.WaitFor(canIWait, 0.16f);
        }
    }

    /// <summary>The bombs of the board whose cell has no blocker, in registry order.</summary>
    List<Chip> FindPowerups()
    {
        foundPowerups.Clear();
        foreach (var s in Slot.all.Values)
        {
            var c = s.chip;
            if (s.block == null && c.IsAlive() && c!.IsBomb()) foundPowerups.Add(c);
        }
        return foundPowerups;
    }

    /// <summary>Gold for a skipped burst: moves not yet made into bombs and the bombs left on the board.</summary>
    int SkipBonus()
    {
        var p = ProjectParameters.main;
        // On a Time level the moves count is the limit in seconds, not moves the player kept.
        int bonus = IsMovesLevel ? Math.Max(0, movesCount) * p.clearbonus_coins_linebomb : 0;
        foreach (var b in FindPowerups())
        {
            switch (b.chipType)
            {
                case "HLineBomb":
                case "VLineBomb": bonus += p.clearbonus_coins_linebomb; break;
                case "UltraColorBomb": bonus += p.clearbonus_coins_ultracolor; break;
                case "SimpleBomb": bonus += p.clearbonus_coins_simplebomb; break;
            }
        }
        return Math.Max(0, bonus);
    }

    /// <summary>Ends a won level once; the touch-to-skip view calls it with true to skip the burst.</summary>
    public void CompleteWin(bool bUserSkip)
    {
        if (isProcessWin) return;
        isProcessWin = true;
        StopAllCoroutines();
        HideTouchToSkip();
        if (bUserSkip)
        {
            int bonus = SkipBonus();
            if (bonus > 0) ProfileAssistant.main?.IncreaseGold(bonus, true);
            // the moves the burst had still to spend are paid: the counter shows the end of the level
            if (IsMovesLevel) movesCount = 0;
        }
        // Coins still in the air would be taken back with the board and lost: pay them now, once.
        CoinBubble.PayCoinsInFlight();
        isBurstTime = false;
        FieldAssistant.main?.RemoveField();
        StartCoroutine(IsMovesLevel ? YouWinMoves() : YouWinTime());
    }

    IEnumerator YouWinMoves()
    {
        GoToNode(UIAssistant.NODE_LEVEL_CLEAR);
        AudioAssistant.Shot("YouWin");
        AudioAssistant.Shot("YouWinFire");
        isPlaying = false;
        yield return null;
    }

    IEnumerator YouWinTime()
    {
        AudioAssistant.Shot("YouWin");
        AudioAssistant.Shot("YouWinVoice");
        AudioAssistant.Shot("YouWinFire");
        isPlaying = false;
        yield return null;
    }

    /// <summary>The lose sounds; stops play. Opens no screen.</summary>
    public void ShowLosePopup()
    {
        AudioAssistant.Shot("YouLose");
        AudioAssistant.Shot("YouLoseVoice");
        isPlaying = false;
    }

    /// <summary>Extra moves bought in the out-of-moves window; releases the move limit.</summary>
    public void AddExtraMoves(int baseSeed, bool isAD)
    {
        if (!isPlaying) return;
        if (!isAD) extraMoveCount++;
        movesCount += baseSeed;
        wait = false;
    }

    /// <summary>Releases the out-of-moves offer without adding moves.</summary>
    public void Continue() => wait = false;

    /// <summary>The weed turn: after each player move, once the board settles, weed grows by the moves since it was last hit.</summary>
    IEnumerator IllnessRoutine()
    {
        weedLastSwapEvent = swapEvent;
        Weed.seed = 0;
        Weed.lastWeedCrush = swapEvent;
        yield return wait1s;
        if (Weed.all.Count == 0) yield break;
        weedMoveMade ??= () => weedLastSwapEvent < swapEvent;
        while (true)
        {
            yield return Utils.WaitFor(weedMoveMade, 0.1f);
            weedLastSwapEvent = swapEvent;
            yield return Utils.WaitFor(canIWait, 0.1f);
            if (Weed.lastWeedCrush < swapEvent)
            {
                Weed.seed = swapEvent - Weed.lastWeedCrush;
                Weed.lastWeedCrush = swapEvent;
            }
            Weed.Grow();
            if (Weed.all.Count == 0) yield break;
        }
    }

    /// <summary>The glass turn: the same as the weed turn, for glass layers.</summary>
    IEnumerator GlassRoutine()
    {
        glassLastSwapEvent = swapEvent;
        Glass.seed = 0;
        Glass.lastJamCCrush = swapEvent;
        yield return wait1s;
        if (Glass.all.Count == 0) yield break;
        glassMoveMade ??= () => glassLastSwapEvent < swapEvent;
        while (true)
        {
            yield return Utils.WaitFor(glassMoveMade, 0.1f);
            glassLastSwapEvent = swapEvent;
            yield return Utils.WaitFor(canIWait, 0.1f);
            if (Glass.lastJamCCrush < swapEvent)
            {
                Glass.seed = swapEvent - Glass.lastJamCCrush;
                Glass.lastJamCCrush = swapEvent;
            }
            Glass.Grow();
            if (Glass.all.Count == 0) yield break;
        }
    }
}
