/*
 * Runs the popup that refills hearts, and the labels that show booster counts. OnShow resets the
 * click block, writes the amounts and price, and decides whether the video offer is visible. Both
 * buttons take the click block first, then pay through EnergyAddAction, which credits the profile
 * and starts the flying heart, and then close the popup. ItemCounter stands apart: its labels
 * subscribe to a static event, and RefreshAll redraws them together.
 */
using System.Globalization;

namespace Brambleport;

/// <summary>The popup shown without hearts: hearts for gold, or a heart for a rewarded video up to a daily allowance.</summary>
public class HeartPopup : Component
{
    public GameObject? ADHeartView;
    public GameObject? ADButton;
    public Transform? goldButton;
    public GameObject? defaultADHeart, infinityADHeart;
    public Label? heartByGold, heartByAD;
    public Label? goldButtonText;
    public string heartAnimationImage = "Heart";
    public bool clickBlock;
    public bool showInfinityEnergy;

    static ProjectParameters? Settings => ProjectParameters.main;
    /// <summary>
    /// Without project settings the offer falls back to 5 hearts for 900 gold and 1 heart per
    /// video.
    /// </summary>
    static int ByGold => Settings != null ? Settings.free_heart_by_gold : 5;
    static int ByAd => Settings != null ? Settings.free_heart_by_ad : 1;
    static int CostGold => Settings != null ? Settings.free_heart_cost_gold : 900;

    /// <summary>
    /// The event is static and outlives the popup, so the handler added here has to be removed in
    /// OnDestroy, or it would go on being called for a destroyed popup.
    /// </summary>
    protected override void Awake() => AdsAssistantS.onVideoAvailabilityChanged += CheckAvailable;

    protected override void OnDestroy() => AdsAssistantS.onVideoAvailabilityChanged -= CheckAvailable;

    public void CheckAvailable(bool value) => ADButton?.SetActive(value);

    public void OnShow()
    {
        // The only release after a purchase, a rewarded video or a trip to the Shop, since those
        // paths leave the block set.
        clickBlock = false;
        if (heartByGold != null) heartByGold.text = "+" + ByGold.ToString(CultureInfo.InvariantCulture);
        if (heartByAD != null) heartByAD.text = "+" + ByAd.ToString(CultureInfo.InvariantCulture);
        if (goldButtonText != null) goldButtonText.text = CostGold.ToString(CultureInfo.InvariantCulture);
        defaultADHeart?.SetActive(true);
        infinityADHeart?.SetActive(false);
        var ads = AdsAssistantS.Instance;
        ADButton?.SetActive(ads != null && ads.RewardedVideoAvailability);
        CheckRefreshTime();
    }

    /// <summary>
    /// A missing, unreadable or already reached refresh moment triggers the reset first, and only
    /// then is the remaining allowance read, so the video offer reflects the state after the reset.
    /// Without a profile the view keeps its current state.
    /// </summary>
    public void CheckRefreshTime()
    {
        var p = ProfileAssistant.main?.local_profile;
        if (p == null) return;
        // an unreadable moment counts as passed, so the allowance is never stuck
        if (string.IsNullOrEmpty(p.free_heart_refresh_time) || !Moment.TryParse(p.free_heart_refresh_time, out var at) || at <= GameClock.Now)
            p.ResetFreeHeartRefreshTime();
        ADHeartView?.SetActive(p.free_heart_ad_limit > 0);
    }

    public void OnGoldButtonClick()
    {
        if (clickBlock) return;
        clickBlock = true;
        var pa = ProfileAssistant.main;
        if (pa == null) return;
        // Holding exactly the price is enough: 900 gold buys at a cost of 900, 899 opens the Shop.
        if (pa.local_profile.user_gold < CostGold)
        {
            // the block holds while the Shop is over the popup; the popup is shown again when it closes
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STORE);
            return;
        }
        pa.IncreaseGold(-CostGold, true);
        EnergyAddAction(goldButton, ByGold);
        UIAssistant.main?.GoBack(false);
    }

    public void OnADButtonClick()
    {
        // Stops a second tap from starting another video while the first routine is still waiting.
        if (clickBlock) return;
        clickBlock = true;
        StartCoroutine(AdRoutine());
    }

    IEnumerator AdRoutine()
    {
        UIAssistant.main?.ShowLoadingView();
        TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.ADHEART);
        // an ad service that never started would keep the routine waiting with the spinner up
        var ads = AdsAssistantS.Instance;
        bool played = ads != null && ads.IsInitialized;
        if (played) yield return ads!.ShowRewardVideo(AdsAssistantS.Placement.Extra_Heart);
        // The status is read only after the wait above has ended, and only if a video was
        // requested, so a result left from an earlier video is not paid out here.
        if (played && ads!.rewardStatus == AdsAssistantS.RewardStatus.REWARDED)
        {
            var p = ProfileAssistant.main?.local_profile;
            // One use is taken per rewarded video, not per tap, and the count does not go below
            // zero.
            if (p != null && p.free_heart_ad_limit > 0) p.free_heart_ad_limit--;
            EnergyAddAction(ADButton != null ? ADButton.transform : goldButton, ByAd);
            UIAssistant.main?.GoBack(false);
        }
        else clickBlock = false;
        // Reached on both outcomes, so the loading view shown at the start is taken down whether
        // or not a reward was paid.
        var ui = UIAssistant.main;
        if (ui != null) ui.HideLoadingView(true);
    }

    /// <summary>The hearts go to the profile at once; the bar shows them when the flying heart lands.</summary>
    public void EnergyAddAction(Transform? source, int increase)
    {
        ProfileAssistant.main?.IncreaseHeart(increase, false);
        var go = new GameObject("FlyingHeart");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = heartAnimationImage;
        sr.size = new Vector2(4f, 4f);
        sr.SetSorting(UIAssistant.LAYER_UI, 1);
        var t = go.transform;
        // Without a source the heart starts at the world origin; without a heart icon in the top
        // bar the target is that same start point, so it only scales in place.
        t.position = source != null ? UIEffects.WorldPoint(source) : Vector3.Zero;
        t.localScale = Vector3.Zero;
        var top = TopContainer.main;
        var target = top != null && top.heartIcon != null ? UIEffects.WorldPoint(top.heartIcon) : t.position;
        // The flight lasts one second: 0.3 s growing, a 0.2 s pause, then 0.5 s in which the move
        // and the shrink run together because the second is joined to the first.
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.DOScale(0.4f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => AudioAssistant.Shot("Spin_reward")));
        seq.AppendInterval(0.2f);
        seq.Append(t.DOMove(target, 0.5f));
        seq.Join(t.DOScale(0.2f, 0.5f));
        seq.OnComplete(() =>
        {
            // Uses the target worked out at the start, so the flash appears where the heart
            // landed.
            FieldAssistant.main?.ShowParticle("fx_flash_04_gold", target, 1f, 1000, UIAssistant.LAYER_UI);
            Destroy(go);
            TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Heart);
        });
    }
}

/// <summary>A label showing the player's count of one booster item.</summary>
public class ItemCounter : Component
{
    public Label? label;
    public string itemID = "";

    /// <summary>Redraws every live counter.</summary>
    public static event Action refresh = delegate { };

    static ItemCounter()
    {
        // Drops the subscribers of the previous run; the empty delegate keeps the event callable
        // with no counters alive.
        Engine.OnReset(static () => refresh = delegate { });
    }

    protected override void Awake()
    {
        label = GetComponent<Label>();
        refresh += Refresh;
    }

    protected override void OnDestroy() => refresh -= Refresh;

    public void Refresh()
    {
        if (label == null) return;
        var pa = ProfileAssistant.main;
        // Shows 0 until the profile is initialized; the label changes only when Refresh runs
        // again.
        label.text = pa != null && pa.IsInitialized
            ? pa.local_profile.GetInventoryData(itemID).ToString(CultureInfo.InvariantCulture)
            : "0";
    }

    public static void RefreshAll() => refresh();
}
