using System.Globalization;

namespace Brambleport;

/// <summary>The game scene's first view: the first level at once on a new profile, else the decoration screen.</summary>
public class StartPoint : Component
{
    /// <summary>A level to open straight away instead (the desktop program's start option); 0 for none.</summary>
    public static int requestedLevel;

    static StartPoint()
    {
        Engine.OnReset(static () => requestedLevel = 0);
    }

    public void OnShow() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        while (ProfileAssistant.main == null || !ProfileAssistant.main.IsInitialized) yield return null;
        var ui = UIAssistant.main;
        var profile = ProfileAssistant.main.local_profile;
        if (requestedLevel > 0)
        {
            int asked = requestedLevel;
            requestedLevel = 0;
            LevelEntry.LoadStageOf(asked, false);
            if (Level.StartLevel(asked, true))
            {
                ui?.SetActiveNodeByName(UIAssistant.NODE_GOAL);
                yield break;
            }
        }
        // A stored level that cannot be used (below 1, not a number, past the range) is damaged: it reads
        // as 1, and the player starts from the decoration screen, where the play button offers level 1.
        bool damaged = profile.current_level < 1 || profile.levelUnreadable;
        if (damaged) profile.current_level = 1;
        // The first level costs no heart; the profile owner has loaded its episode. A level that cannot
        // start leaves the player on the decoration screen rather than on an empty goal view.
        if (!damaged && profile.current_level == 1 && Level.StartLevel(1, true))
            ui?.SetActiveNodeByName(UIAssistant.NODE_GOAL);
        else
            ui?.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
    }
}

/// <summary>Starting the current level for one heart, shared by the play button and the need-star popup.</summary>
public static class LevelEntry
{
    /// <summary>Text key of the message shown when the level to play cannot be opened.</summary>
    public const string TEXT_LEVEL_UNAVAILABLE = "TEXT_NOTI_LEVEL_UNAVAILABLE";

    /// <summary>Text key of the line that tells the player the levels start again from an earlier one.</summary>
    public const string TEXT_LEVELS_AGAIN = "TEXT_NOTI_LEVELS_AGAIN";

    /// <summary>The first level of a replay cycle just entered, told when it starts; 0 for none.</summary>
    static int startsAgainFrom;

    static LevelEntry()
    {
        Engine.OnReset(static () => startsAgainFrom = 0);
    }

    /// <summary>
    /// The level the player plays next, after the replay offset. Past the last shipped level the player
    /// moves on to the next replay cycle (saved before anything else happens), so the number found is
    /// always one of the shipped levels.
    /// </summary>
    public static int CurrentLevel()
    {
        var p = ProfileAssistant.main;
        if (p == null) return 1;
        var profile = p.local_profile;
        if (profile.current_level < 1) profile.current_level = 1;
        int level = LevelToOpen(out int cycles);
        if (cycles > 0)
        {
            profile.level_repeat = ProfileAssistant.RepeatField.Add(profile.level_repeat, cycles);
            startsAgainFrom = level;
            // Level records were read for the earlier cycle; replays are read again without tutorials.
            if (FieldAssistant.main != null) FieldAssistant.main.currentStage = -1;
            p.UpdateAndSave();
        }
        return level;
    }

    /// <summary>The level Play opens, without moving on to a replay cycle: what the play buttons name.</summary>
    public static int LevelToOpen() => LevelToOpen(out _);

    static int LevelToOpen(out int cycles)
    {
        cycles = 0;
        var p = ProfileAssistant.main;
        if (p == null) return 1;
        int current = Math.Max(1, p.local_profile.current_level);
        var fa = FieldAssistant.main;
        if (fa == null) return current;
        var settings = ProjectParameters.main;
        int level = current - fa.GetDiffLevel();
        int span = settings != null ? settings.totalLevels - settings.repeatLevel : 0;
        if (settings != null && level > settings.totalLevels && span > 0)
        {
            cycles = (int)(((long)level - settings.totalLevels + span - 1) / span);
            level -= cycles * span;
        }
        return level;
    }

    /// <summary>The line shown as the first level of a new replay cycle starts.</summary>
    static void TellStartsAgain(int level)
    {
        if (startsAgainFrom != level) return;
        startsAgainFrom = 0;
        var l = LocalizationAssistant.main;
        string format = l != null ? l[TEXT_LEVELS_AGAIN] : TEXT_LEVELS_AGAIN;
        if (format == TEXT_LEVELS_AGAIN) format = "Levels start again from {0}";
        UIAssistant.main?.ShowAlarmView(string.Format(CultureInfo.InvariantCulture, format, level), AlarmView.MessageType.Normal, false);
    }

    /// <summary>Loads the episodes that hold a level; a damaged episode leaves the level missing.</summary>
    internal static void LoadStageOf(int level, bool showLoading)
    {
        var fa = FieldAssistant.main;
        if (fa == null) return;
        try { fa.LoadEpisode(fa.GetStage(level), showLoading); }
        catch (LevelDataException e) { Engine.ReportError(e); }
    }

    /// <summary>Tells the player that the level cannot be opened, so a tap never passes without an answer.</summary>
    internal static void ShowUnavailable()
    {
        var text = LocalizationAssistant.main != null ? LocalizationAssistant.main[TEXT_LEVEL_UNAVAILABLE] : TEXT_LEVEL_UNAVAILABLE;
        UIAssistant.main?.ShowAlarmView(text, AlarmView.MessageType.Warning, true);
    }

    /// <summary>
    /// Opens the heart popup without a heart; otherwise loads the level's stage and, when the level
    /// starts, spends a heart and opens "Goal" (a level that cannot start shows a message and costs
    /// nothing). False when no heart was left.
    /// </summary>
    public static bool StartCurrentLevel()
    {
        var profile = ProfileAssistant.main;
        if (profile == null) return false;
        int level = CurrentLevel();
        if (profile.local_profile.user_heart <= 0)
        {
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
            return false;
        }
        LoadStageOf(level, true);
        if (Level.StartLevel(level, true))
        {
            profile.IncreaseHeart(-1, true);
            UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_GOAL);
            TellStartsAgain(level);
        }
        else ShowUnavailable();
        return true;
    }

    /// <summary>
    /// Greys a play button only when there is no level to open (every shipped level done and no replay
    /// cycle): the grey material, and for renderers without materials the grey button picture.
    /// <paramref name="normalSprite"/> keeps the button's own picture.
    /// </summary>
    internal static void SetGrey(Image? image, ref string? normalSprite)
    {
        if (image == null) return;
        int total = ProjectParameters.main != null ? ProjectParameters.main.totalLevels : 1000;
        bool done = ProfileAssistant.main != null && LevelToOpen() > total;
        if (image.sprite != GreySprite) normalSprite = image.sprite;
        image.material = done ? GreyMaterial : null;
        image.sprite = done ? GreySprite : normalSprite;
    }

    public const string GreyMaterial = "Grey";
    public const string GreySprite = "ButtonGrey";
}

/// <summary>The decoration screen's play button.</summary>
public class PlayButton : Component
{
    public Label? levelText;
    public Image? buttonImage;
    public string material_gray = LevelEntry.GreyMaterial;
    string? normalSprite;

    public void OnShow()
    {
        // the level the tap opens: past the last shipped level, the one the replay cycle goes on with
        if (levelText != null && ProfileAssistant.main != null)
            levelText.text = LevelEntry.LevelToOpen().ToString(CultureInfo.InvariantCulture);
        LevelEntry.SetGrey(buttonImage, ref normalSprite);
    }

    public void StartGame()
    {
        if (ProfileAssistant.main == null || !ProfileAssistant.main.IsInitialized) return;
        StartCoroutine(StartGameRoutine());
    }

    IEnumerator StartGameRoutine()
    {
        if (LevelEntry.StartCurrentLevel()) TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.GOTOGAMEFIELD, UIAssistant.NODE_DECORATION);
        yield break;
    }
}

/// <summary>The popup shown when a build mark needs more stars: it offers to play the current level.</summary>
public class NeedStarPopup : Component
{
    public Image? buttonImage;
    string? normalSprite;

    public void OnShow() => LevelEntry.SetGrey(buttonImage, ref normalSprite);

    public void OnStartClick()
    {
        var ui = UIAssistant.main;
        if (ui == null) return;
        string under = ui.GetPreviousActiveNode();
        if (under == UIAssistant.NODE_DECORATION)
        {
            if (ProfileAssistant.main != null && ProfileAssistant.main.IsInitialized) LevelEntry.StartCurrentLevel();
        }
        else if (under == UIAssistant.NODE_INGAME) ui.GoBack(false);
    }
}

/// <summary>Shows the level's targets for a moment, then opens the board or its tutorial.</summary>
public class GoalView : Component
{
    /// <summary>Opens the tutorial page of a level; false when there is none to show. The tutorials install it.</summary>
    public static Func<TutorialType, bool>? startTutorial;

    static GoalView()
    {
        Engine.OnReset(static () => startTutorial = null);
    }

    public void OnShow() => StartCoroutine(GoalRoutine());

    IEnumerator GoalRoutine()
    {
        yield return new WaitForSeconds(1.5f);
        var ui = UIAssistant.main;
        if (ui == null) yield break;
        var level = LevelProfile.main;
        if (level != null && level.tutorial != TutorialType.NONE && startTutorial != null && startTutorial(level.tutorial))
            ui.SetActiveNodeByName(UIAssistant.NODE_TUTORIAL);
        else
            ui.SetActiveNodeByName(UIAssistant.NODE_INGAME);
    }
}

/// <summary>Base of the three level windows: buttons armed once the show has finished, the back key heard while shown.</summary>
public abstract class LevelWindow : Component
{
    public bool canClick;
    public bool isShow;

    /// <summary>Name of the handler the back key calls.</summary>
    protected abstract string BackHandler { get; }

    public virtual void OnShowFinish()
    {
        canClick = true;
        isShow = true;
    }

    public virtual void OnHide() => isShow = false;

    protected override void Update()
    {
        if (!isShow || !Input.GetBackKeyDown()) return;
        // presses within 0.1 s make one call
        CancelInvoke(BackHandler);
        Invoke(BackHandler, 0.1f);
    }
}

/// <summary>The level-won window: its button goes to the decoration screen, where the star flies to the bar.</summary>
public class LevelClear : LevelWindow
{
    public Transform? imageHale;
    public Sequence? sequence;

    protected override string BackHandler => nameof(OnClickButton);

    public void OnShow()
    {
        canClick = false;
        sequence?.Kill();
        if (imageHale == null) return;
        sequence = Tweens.Sequence().SetTarget(imageHale);
        sequence.Append(imageHale.DOLocalRotate(new Vector3(0, 0, 360f), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear));
        sequence.SetLoops(-1, LoopType.Incremental);
    }

    public void OnHideFinish()
    {
        sequence?.Kill();
        sequence = null;
    }

    public void OnClickButton()
    {
        if (!canClick) return;
        canClick = false;
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
        DecorationAssistant.main?.ShowStarAnimation();
    }

    protected override void OnDestroy() => sequence?.Kill();
}

/// <summary>The out-of-moves window: more moves for gold, or once per level for a rewarded video.</summary>
public class LevelFail : LevelWindow
{
    public Label? coinButtonText;
    public GameObject? adButtonFrame;
    public int defaultCoinPrice = 900;
    public int coinPrice;
    public int coinReward = 5;
    public int adReward = 3;

    protected override string BackHandler => nameof(OnClickBackButton);

    public void OnShow()
    {
        canClick = false;
        var s = SessionAssistant.main;
        adButtonFrame?.SetActive(s == null || !s.extraVideoDone);
        coinPrice = defaultCoinPrice * (s != null ? s.extraMoveCount : 1);
        if (coinButtonText != null) coinButtonText.text = coinPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickCoinButton()
    {
        var p = ProfileAssistant.main;
        var s = SessionAssistant.main;
        if (p == null) return;
        if (p.local_profile.user_gold < coinPrice)
        {
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STORE);
            return;
        }
        if (s == null || !s.isPlaying || !canClick) return;
        canClick = false;
        p.IncreaseGold(-coinPrice, true);
        s.AddExtraMoves(coinReward, false);
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_INGAME);
    }

    public void OnClickADButton()
    {
        var s = SessionAssistant.main;
        if (s == null || !s.isPlaying || !canClick) return;
        canClick = false;
        StartCoroutine(VideoRoutine());
    }

    IEnumerator VideoRoutine()
    {
        var ui = UIAssistant.main;
        ui?.ShowLoadingView();
        TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.ADMOVE, ui != null ? ui.GetCurrentNodeName() : null);
        // an ad service that never started would keep the routine waiting with the spinner up
        var ads = AdsAssistantS.Instance;
        bool played = ads != null && ads.IsInitialized;
        if (played) yield return ads!.ShowRewardVideo(AdsAssistantS.Placement.Extra_Moves);
        var s = SessionAssistant.main;
        if (played && ads!.rewardStatus == AdsAssistantS.RewardStatus.REWARDED && s != null)
        {
            s.extraVideoDone = true;
            s.AddExtraMoves(adReward, true);
            UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_INGAME);
        }
        else canClick = true;
        UIAssistant.main?.HideLoadingView(true);
    }

    public void OnClickBackButton()
    {
        if (!canClick) return;
        canClick = false;
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_LEVEL_RETRY);
    }
}

/// <summary>The retry window: play the level again for a heart, or go back to the decoration screen.</summary>
public class LevelRetry : LevelWindow
{
    public Label? txtViewTitle;

    protected override string BackHandler => nameof(OnClickBackButton);

    public void OnShow()
    {
        canClick = false;
        var p = ProfileAssistant.main;
        if (txtViewTitle != null)
            txtViewTitle.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", CommonExit.Localized("TEXT_LEVEL"),
                p != null ? p.local_profile.current_level : 1);
    }

    public void OnClickButton()
    {
        var p = ProfileAssistant.main;
        if (p == null) return;
        int level = LevelEntry.CurrentLevel();
        if (p.local_profile.user_heart <= 0)
        {
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_HEARTPOPUP);
            return;
        }
        if (!canClick) return;
        LevelEntry.LoadStageOf(level, true);
        // Only a level that is there is started, paid for and entered; otherwise the window stays armed.
        if (!Level.all.ContainsKey(level))
        {
            LevelEntry.ShowUnavailable();
            return;
        }
        canClick = false;
        SessionAssistant.main?.RestartLevel();
        Level.StartLevel(level, true);
        p.IncreaseHeart(-1, true);
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_INGAME);
        TrackingAssistantS.Instance?.EventLoggingGameOver();
    }

    public void OnClickBackButton()
    {
        if (!canClick) return;
        canClick = false;
        UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
        TrackingAssistantS.Instance?.EventLoggingGameOver();
    }
}

/// <summary>The board's exit button, with a dot when one of the next build marks can be afforded.</summary>
public class InGameExitButton : Component
{
    public GameObject? noticeObj;

    protected override void Awake()
    {
        noticeObj?.SetActive(false);
        TopContainer.UpdateTopInfo += UpdateTopInfo;
    }

    protected override void OnDestroy() => TopContainer.UpdateTopInfo -= UpdateTopInfo;

    public void UpdateTopInfo(TopContainer.TopItem item)
    {
        if (item == TopContainer.TopItem.Star) RefreshNotice();
    }

    public void OnShow() => RefreshNotice();

    public void OnClick() => TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.GOTODECORATION, UIAssistant.NODE_INGAME);

    void RefreshNotice()
    {
        var scene = DecorationProfile.main;
        var deco = DecorationAssistant.main;
        var p = ProfileAssistant.main;
        if (scene == null || p == null) return;
        int stars = p.local_profile.user_star, seen = 0;
        bool on = false;
        foreach (var setting in scene.properties)
        {
            if (setting.complete) continue;
            if (deco != null && !deco.ActiveCheckMission(setting, true)) continue;
            if (setting.star <= stars) { on = true; break; }
            if (++seen >= 3) break;
        }
        noticeObj?.SetActive(on);
    }
}
