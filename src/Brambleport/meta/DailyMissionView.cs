/*
 * Shows the daily missions, lets the player claim them and renews the set when its time runs out.
 * Opening the window subscribes to mission updates and calls UpdateAll, which moves the bar,
 * matches the rows to the missions and starts a countdown tick that re-arms itself while the
 * window is shown. An expired tick renews the missions and runs UpdateAll again. Each row claims
 * through DailyMissionAssistant, while the button's notice dot listens to the same update event as
 * the window.
 */
using System.Globalization;

namespace Brambleport;

/// <summary>The daily mission window: the share done, one row per mission and the countdown to the refresh.</summary>
public class DailyMissionView : Component
{
    public Transform? content;
    public GameObject? finalReward;
    public Image? finalRewardImage;
    public Slider? progress;
    public Label? progressText;
    public Label? refreshTimeText;
    public Transform? bonusButton;
    public Transform? coinTarget, energyTarget;
    /// <summary>
    /// Blocks closing. UpdateAll sets it; it is cleared at once when the bar need not move, by
    /// BarDone, or when the reward's last scaling ends.
    /// </summary>
    public bool doingAnimation;
    public bool isShow;
    /// <summary>
    /// The window's own copy of the profile's refresh time; a difference between the two shows that
    /// the time was renewed elsewhere.
    /// </summary>
    public string? refreshTime;
    /// <summary>
    /// The share the bar last settled on, changed on opening and when a bar tween completes, not
    /// while it moves.
    /// </summary>
    public float progressValue;

    Tween? barTween;

    public void OnShow()
    {
        isShow = true;
        refreshTime = ProfileAssistant.main?.local_profile.mission_refresh_time;
        // Each subscription here needs its removal in OnHide, or the next opening would handle
        // every event twice.
        BackgroundView.DismissEvent += OnClickBack;
        DailyMission.UpdateDailyMission += OnUpdate;
        UpdateAll(true);
    }

    public void OnHide()
    {
        isShow = false;
        CancelInvoke(nameof(UpdateRefreshTime));
        BackgroundView.DismissEvent -= OnClickBack;
        DailyMission.UpdateDailyMission -= OnUpdate;
    }

    protected override void OnDestroy()
    {
        // Covers a window destroyed while still shown; removing a handler that is already gone
        // does nothing.
        BackgroundView.DismissEvent -= OnClickBack;
        DailyMission.UpdateDailyMission -= OnUpdate;
    }

    void OnUpdate() => UpdateAll(false);

    protected override void Update()
    {
        if (isShow && Input.GetBackKeyDown()) OnClickBack();
    }

    public void OnClickBack()
    {
        // A dismissal during the animation is dropped, not queued.
        if (isShow && !doingAnimation) UIAssistant.main?.GoBack(false);
    }

    /// <summary>
    /// On opening, the bar jumps to the current share. On a later update it runs from the old
    /// share: when a third of five missions is claimed, it moves from 0.4 to 0.6.
    /// </summary>
    public void UpdateAll(bool fromShow)
    {
        doingAnimation = true;
        var set = DailyMissionProfile.main;
        int total = set?.missions.Count ?? 0, done = 0;
        if (set != null) foreach (var m in set.missions) if (m.isDone) done++;
        // an empty set counts as nothing done rather than dividing by zero
        float share = total > 0 ? (float)done / total : 0f;
        // The cast drops the fraction, so 2 of 3 reads 66%.
        if (progressText != null) progressText.text = ((int)(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (fromShow) progressValue = share;

        // On an update progressValue still holds the old share, so the reward stays visible for
        // the animation that follows the last claim. A window opened with everything done hides it
        // at once.
        if (progressValue >= 1f) finalReward?.SetActive(false);
        else if (finalReward != null && !finalReward.activeSelf)
        {
            // An earlier flight may have left the reward at the bonus button and shrunk, so both
            // are reset before it pops in.
            finalReward.transform.localPosition = Vector3.Zero;
            finalReward.transform.localScale = Vector3.Zero;
            finalReward.SetActive(true);
            finalReward.transform.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }

        if (progressValue != share)
        {
            float from = progressValue;
            float seconds = ProjectParameters.main != null ? ProjectParameters.main.deco_progress_change_s : 0.5f;
            // Stops the previous tween so that two do not write the slider together.
            barTween?.Kill();
            barTween = Tweens.Float(from, share, seconds, v => { if (progress != null) progress.value = v; })
                .SetEase(Ease.InOutCirc)
                .OnComplete(() => BarDone(share));
        }
        else
        {
            if (progress != null) progress.value = progressValue;
            doingAnimation = false;
        }

        UpdateRows(set);
        // The call below arms a new tick, so the pending one is cancelled first; otherwise every
        // update would add another chain of ticks.
        CancelInvoke(nameof(UpdateRefreshTime));
        UpdateRefreshTime();
    }

    /// <summary>
    /// Settles the bar. Only a full share goes on to the reward, which grows to 1.5, then flies to
    /// the bonus button while shrinking.
    /// </summary>
    void BarDone(float share)
    {
        barTween = null;
        progressValue = share;
        if (share < 1f || finalReward == null)
        {
            doingAnimation = false;
            return;
        }
        AudioAssistant.Shot("Deco_bonus");
        var fr = finalReward.transform;
        fr.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // Without a bonus button the reward moves to where it already is, so the completion
            // that hides it still runs.
            var to = bonusButton != null ? bonusButton.position : fr.position;
            fr.DOMove(to, 0.7f).OnComplete(() =>
            {
                AudioAssistant.Shot("LevelUp_bonus");
                FieldAssistant.main?.ShowParticle("fx_flash_04_gold", fr.position, 1f, 1000, UIAssistant.LAYER_UI);
                finalReward.SetActive(false);
            });
            // Scaling takes 1 second and the move 0.7, so closing stays blocked a little after the
            // reward has vanished.
            fr.DOScale(new Vector3(1f / 1.5f, 1f / 1.5f, 1f / 1.5f), 1f).OnComplete(() => doingAnimation = false);
        });
    }

    /// <summary>
    /// Reuses the rows in place, destroys the surplus and adds what is missing. With 3 rows and 5
    /// missions the first loop leaves k at 3 and the second adds two.
    /// </summary>
    void UpdateRows(DailyMissionProfile? set)
    {
        if (content == null) return;
        int count = set?.missions.Count ?? 0;
        int k = 0;
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            // A destroyed row can still be listed as a child; skipping it keeps k in step with the
            // living rows.
            if (row.gameObject.IsDestroyed) continue;
            if (k + 1 > count) Destroy(row.gameObject);
            else row.GetComponent<DailyMissionItem>()?.UpdateItem(set!.missions[k], coinTarget, energyTarget);
            k++;
        }
        for (; k < count; k++)
        {
            var go = ContentAssistant.main?.GetItem(DailyMissionItem.TEMPLATE_ROW);
            // Without a template the list stays short instead of failing.
            if (go == null) break;
            go.transform.SetParent(content, false);
            go.transform.localScale = Vector3.One;
            go.transform.localPosition = Vector3.Zero;
            go.GetComponent<DailyMissionItem>()?.UpdateItem(set!.missions[k], coinTarget, energyTarget);
        }
        // rows stack downwards from the top of the list
        int n = 0;
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            if (row.gameObject.IsDestroyed || n >= count) continue;
            // The third row, n = 2, lies at y = -400.
            row.localPosition = new Vector3(0, -n * DailyMissionItem.RowHeight, 0);
            n++;
        }
    }

    /// <summary>
    /// Shows the time left, or renews the missions once it is over. An empty or unreadable time
    /// counts as over.
    /// </summary>
    public void UpdateRefreshTime()
    {
        var p = ProfileAssistant.main?.local_profile;
        var now = GameClock.Now;
        if (Moment.TryParse(refreshTime, out var at) && !string.IsNullOrEmpty(refreshTime) && at > now)
        {
            var left = at - now;
            if (refreshTimeText != null)
                refreshTimeText.text = left.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
        }
        else if (p != null)
        {
            // Equal texts mean nobody has renewed the time yet, so the reset is done here.
            // Otherwise the newer time is only adopted, which avoids resetting the missions twice.
            if (refreshTime == p.mission_refresh_time)
            {
                p.ResetMissionRefreshTime();
                refreshTime = p.mission_refresh_time;
                DailyMissionProfile.main?.ResetMission();
                DailyMissionAssistant.main?.TakeRefresh(p);
            }
            else refreshTime = p.mission_refresh_time;
            // UpdateAll calls this method again, and that recursion ends only once the adopted
            // time lies ahead of the clock.
            UpdateAll(false);
            return; // UpdateAll has run the tick and armed the next one
        }
        // Re-arming only while shown ends the chain after OnHide.
        if (isShow) Invoke(nameof(UpdateRefreshTime), 0.2f);
    }
}

/// <summary>One mission row of the window.</summary>
public class DailyMissionItem : Component
{
    public const string TEMPLATE_ROW = "DailyMission";
    public const float RowHeight = 200f;

    /// <summary>
    /// Indexed by the numeric value of DAILY_MISSION, so the order must follow that enum.
    /// </summary>
    public string[] missionIcons = Array.Empty<string>();
    public string[] rewardIcons = Array.Empty<string>();
    public Image? missionIcon;
    public Slider? progress;
    public Label? progressText, missionDescription, rewardText;
    public GameObject? rewardObject, claimButton, claimButtonAD, doneObject;
    public Image? background;
    public Transform? coinTarget, energyTarget;
    public DailyMissionSettings? mission;
    public Color disabledColor = new(0f, 0f, 0f, 100f / 255f);
    public Color defaultColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Cleared by the first accepted tap so that a second cannot claim again; a failed claim or the
    /// next UpdateItem sets it back.
    /// </summary>
    public bool canClick;
    public float progressValue;

    /// <summary>
    /// Keyed by enum member names, which missionType must match exactly; an unknown type shows the
    /// bare goal number.
    /// </summary>
    static readonly Dictionary<string, string> descriptions = new()
    {
        [nameof(DAILY_MISSION.USE_ENERGY)] = "Play {0} levels",
        [nameof(DAILY_MISSION.INGAME_MISSION)] = "Win {0} levels",
        [nameof(DAILY_MISSION.REWARD_AD_VIEW)] = "Watch {0} videos",
        [nameof(DAILY_MISSION.ITEM_MERGE)] = "Merge {0} items",
        [nameof(DAILY_MISSION.TIME_SKIP)] = "Skip time {0} times",
    };

    public void UpdateItem(DailyMissionSettings _mission, Transform? _coinTarget, Transform? _energyTarget)
    {
        mission = _mission;
        coinTarget = _coinTarget;
        energyTarget = _energyTarget;
        canClick = true;
        Redraw();
    }

    /// <summary>
    /// Derives the whole look from the mission: 3 of 5 gives 0.6, and a goal of zero or less gives
    /// 0, which keeps the claim buttons off.
    /// </summary>
    void Redraw()
    {
        if (mission == null) return;
        // exactly 1 once the goal is reached, so a claim never rests on a rounded share
        progressValue = mission.goal <= 0 ? 0f : mission.count >= mission.goal ? 1f : (float)mission.count / mission.goal;
        if (progress != null) progress.value = progressValue;
        // The count is capped for display, so 7 of 5 reads 5/5.
        if (progressText != null) progressText.text = Math.Min(mission.count, mission.goal) + "/" + mission.goal;
        if (missionDescription != null)
            missionDescription.text = string.Format(CultureInfo.InvariantCulture, descriptions.TryGetValue(mission.missionType, out var d) ? d : "{0}", mission.goal);
        if (rewardText != null) rewardText.text = mission.rewardCount.ToString(CultureInfo.InvariantCulture);
        // A type that does not parse, or a kind beyond the icon list, leaves the sprite unchanged.
        if (missionIcon != null && DailyMission.TryGetDailyMission(mission.missionType, out var kind) && (int)kind < missionIcons.Length)
            missionIcon.sprite = missionIcons[(int)kind];
        bool ready = progressValue == 1f && !mission.isDone;
        claimButton?.SetActive(ready);
        claimButtonAD?.SetActive(ready);
        doneObject?.SetActive(mission.isDone);
        rewardObject?.SetActive(!mission.isDone);
        if (background != null) background.color = mission.isDone ? Color.Lerp(defaultColor, disabledColor, 0.5f) : defaultColor;
    }

    bool CanClaim => canClick && mission != null && progressValue == 1f && !mission.isDone;

    public void OnClickDone()
    {
        if (!CanClaim) return;
        canClick = false;
        ClaimAction();
    }

    public void OnClickDoneAD()
    {
        if (!CanClaim) return;
        canClick = false;
        StartCoroutine(VideoRoutine());
    }

    /// <summary>
    /// Pays double only when the video reports REWARDED; any other outcome pays nothing and unlocks
    /// the buttons.
    /// </summary>
    IEnumerator VideoRoutine()
    {
        var ui = UIAssistant.main;
        ui?.ShowLoadingView();
        TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.DAILY_MISSION_AD);
        // an ad service that never started would keep the spinner up for good
        var ads = AdsAssistantS.Instance;
        bool played = ads != null && ads.IsInitialized;
        if (played) yield return ads!.ShowRewardVideo(AdsAssistantS.Placement.Daily_Mission);
        if (played && ads!.rewardStatus == AdsAssistantS.RewardStatus.REWARDED) ClaimAction(2);
        else canClick = true;
        if (ui != null) ui.loadingViewCount = 0;
        ui?.HideLoadingView(true);
    }

    /// <summary>Pays the mission (twice over after a video) and marks it done.</summary>
    void ClaimAction(int times = 1)
    {
        var assistant = DailyMissionAssistant.main;
        // Claim can refuse; the row then becomes clickable again. After a success canClick stays
        // false until the next UpdateItem.
        if (mission == null || assistant == null || !DailyMission.TryGetDailyMission(mission.missionType, out _) || !assistant.Claim(mission, times))
            canClick = true;
        else AudioAssistant.Shot(AudioAssistant.SOUND_Earn_coin);
        Redraw();
    }
}

/// <summary>The missions button's notice dot: lit while a finished mission waits for its claim.</summary>
public class InGameDailyMissionButton : Component
{
    public GameObject? noticeObj;
    /// <summary>
    /// True between Awake and OnDestroy, so only a subscription that was made is removed.
    /// </summary>
    bool listening;

    protected override void Awake()
    {
        noticeObj?.SetActive(false);
        DailyMission.UpdateDailyMission += OnShow;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) DailyMission.UpdateDailyMission -= OnShow;
        listening = false;
    }

    /// <summary>
    /// Runs on each mission update; the dot stays dark from Awake until the first one.
    /// </summary>
    public void OnShow()
    {
        var set = DailyMissionProfile.main;
        if (set == null || noticeObj == null) return;
        bool claimable = false;
        foreach (var m in set.missions)
            if (!m.isDone && m.count >= m.goal) { claimable = true; break; }
        noticeObj.SetActive(claimable);
    }
}
