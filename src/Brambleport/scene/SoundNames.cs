namespace Brambleport;

/// <summary>Every sound effect and music track the game plays by name; the desktop program makes a clip for each.</summary>
public static class SoundNames
{
    /// <summary>The game's own effects, then those of the target and obstacle kinds not among them.</summary>
    public static readonly string[] Effects = Union(new[]
    {
        "AddItem", "Alarm", "BombCrush", "BoosterHand", "BoosterShaker", "BoosterSpoon",
        "BunnyCrush", "Button_1", "Button_2", "Button_3", "ChallengeResult",
        "Chip_gen", "ChipCrush", "ChipDrop", "ColorBombCrush", "CreateBomb",
        "CreateColorBomb", "CreateCrossBomb", "CrossBombCrush", "Deco_bonus", "Deco_cannon", "Deco_end",
        "Deco_explosion", "Deco_make", "Earn_coin", "Earn_energy", "Earn_star", "Earn_xp", "Box_broken",
        "GoldCoins", "LadybirdCreate",
        "LadybirdCrush", "LevelUp_1", "LevelUp_2", "LevelUp_bonus", "Merge", "Merge_coin", "Merge_energy",
        "MissionGet", "Move_star", "NoMoreMoves", "RainbowHeartCreate", "RainbowHeartCrush", "Shuffle",
        "Spin_reward", "Spin_tic", "Spin_toc", "Stamp", "StoneCrush", "SugarCreate", "SugarCrush",
        "TargetIsReached", "Unlock_bubble", "Unlock_web", "YouLose",
        "YouLoseVoice", "YouWin", "YouWinFire", "YouWinVoice",
    }, TargetKinds.sounds);

    public static readonly string[] Music = { AudioAssistant.MUSIC_Main };

    /// <summary>Effects, then music tracks.</summary>
    public static readonly string[] All = Concat(Effects, Music);

    static string[] Union(string[] own, string[] more) => own.Concat(more.Where(m => !own.Contains(m))).ToArray();

    static string[] Concat(string[] a, string[] b)
    {
        var all = new string[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }
}
