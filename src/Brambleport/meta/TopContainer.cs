using System.Globalization;

namespace Brambleport;

/// <summary>
/// The top bar: hearts, gold and stars from the profile, counting up when an amount grows, and the
/// heart clock that gives a heart per regeneration interval while hearts are below the cap.
/// </summary>
public partial class TopContainer : Component
{
    public enum TopItem { All = 0, Gold = 1, Heart = 2, Star = 3 }

    public static TopContainer? main;

    /// <summary>Raised after every refresh of the bar; listeners add themselves when created.</summary>
    public static event Action<TopItem> UpdateTopInfo = delegate { };

    public Label? heart_number, gold_number, star_number;
    /// <summary>The counters' icons: landing points of flying rewards.</summary>
    public Transform? heartIcon, goldIcon, starIcon;
    public GameObject? timeHeart;
    public GameObject? infinityHeart;
    public Label? heartTimeText;

    public int heart, gold, star;

    Tween? goldTween, heartTween, starTween;

    static TopContainer()
    {
        Engine.OnReset(static () => { main = null; UpdateTopInfo = delegate { }; });
    }

    bool shownOnce;

    protected override void Awake() => main = this;

    // The bar wakes when it is first shown, after the profile's own first refresh: it shows the profile's
    // values from its first frame, never the empty labels it was made with.
    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        if (ProfileAssistant.main != null) TopInfoUpdate(TopItem.All);
    }

    protected override void OnDestroy()
    {
        goldTween?.Kill();
        heartTween?.Kill();
        starTween?.Kill();
        if (main == this) main = null;
    }

    static UserProfile? Profile => ProfileAssistant.main?.local_profile;

    /// <summary>The hearts the clock fills up to.</summary>
    static int Cap => ProjectParameters.main != null ? ProjectParameters.main.start_user_heart : 5;

    public void TopInfoUpdate(TopItem item)
    {
        switch (item)
        {
            case TopItem.All:
                var p = Profile;
                if (p != null)
                {
                    KillCounters();
                    heart = p.user_heart;
                    gold = p.user_gold;
                    star = p.user_star;
                    Show(heart_number, heart);
                    Show(gold_number, gold);
                    Show(star_number, star);
                }
                UpdateHeartTime();
                break;
            case TopItem.Gold:
            case TopItem.Heart:
            case TopItem.Star:
                CounterUpdate(item);
                break;
        }
        UpdateTopInfo(item);
    }

    void KillCounters()
    {
        goldTween?.Kill(); goldTween = null;
        heartTween?.Kill(); heartTween = null;
        starTween?.Kill(); starTween = null;
    }

    static int Amount(UserProfile p, TopItem item) => item switch
    {
        TopItem.Gold => p.user_gold,
        TopItem.Heart => p.user_heart,
        _ => p.user_star,
    };

    int Shown(TopItem item) => item switch { TopItem.Gold => gold, TopItem.Heart => heart, _ => star };

    void SetShown(TopItem item, int value)
    {
        switch (item)
        {
            case TopItem.Gold: gold = value; Show(gold_number, value); break;
            case TopItem.Heart:
                heart = value;
                Show(heart_number, value);
                var p = Profile;
                ShowHeartBox(p != null && p.IsInfinityHeart());
                break;
            default: star = value; Show(star_number, value); break;
        }
    }

    ref Tween? TweenOf(TopItem item)
    {
        if (item == TopItem.Gold) return ref goldTween;
        if (item == TopItem.Heart) return ref heartTween;
        return ref starTween;
    }

    void CounterUpdate(TopItem item)
    {
        var p = Profile;
        if (p == null) return;
        int target = Amount(p, item);
        ref var running = ref TweenOf(item);
        if (Shown(item) >= target)
        {
            // decreases are never animated; a count-up still running would overwrite the lower value
            running?.Kill();
            running = null;
            SetShown(item, target);
            if (item == TopItem.Heart) UpdateHeartTime();
            return;
        }
        if (running != null && running.IsActive()) return; // the running count-up starts again when it ends
        if (item == TopItem.Gold) AudioAssistant.Shot("Earn_coin");
        else if (item == TopItem.Heart && !p.IsInfinityHeart()) AudioAssistant.Shot("Earn_energy");
        float duration = item == TopItem.Star ? 0.1f : 0.5f;
        int from = Shown(item);
        var it = item;
        running = Tweens.Float(from, target, duration, v => SetShown(it, (int)v))
            .SetEase(Ease.InOutCirc).SetTarget(this)
            .OnComplete(() =>
            {
                TweenOf(it) = null;
                SetShown(it, target);
                var now = Profile;
                if (now != null && Shown(it) < Amount(now, it)) CounterUpdate(it);
            });
    }

    static void Show(Label? label, int value)
    {
        if (label != null) label.text = CountText(value);
    }

    /// <summary>
    /// A count as the bar shows it: up to six digits as they are, larger counts in millions or billions with
    /// one decimal cut off (never more than is held), so the largest count still fits its pill.
    /// </summary>
    public static string CountText(int value)
    {
        if (value < 1_000_000) return value.ToString(CultureInfo.InvariantCulture);
        var (tenths, unit) = value < 1_000_000_000 ? (value / 100_000, "M") : (value / 100_000_000, "B");
        var whole = (tenths / 10).ToString(CultureInfo.InvariantCulture);
        return (tenths % 10 == 0 ? whole : whole + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture)) + unit;
    }

    /// <summary>One tick of the heart clock; schedules the next one while it is needed.</summary>
    public void UpdateHeartTime()
    {
        var p = Profile;
        if (p == null) return;
        var settings = ProjectParameters.main;
        int cap = Cap;
        long interval = settings != null ? settings.heart_increase_time_interval_s : 1800;
        var now = GameClock.Now;

        bool u = p.IsInfinityHeart();
        infinityHeart?.SetActive(u);
        if (u)
        {
            timeHeart?.SetActive(true);
            SetTimer(FormatInfinity(p.infinity_heart_time - now));
        }

        if (p.user_heart < cap)
        {
            if (string.IsNullOrEmpty(p.heart_increase_time)) p.SetHeartIncreaseTime(0);
            if (!Moment.TryParse(p.heart_increase_time, out var due))
            {
                // an unreadable moment restarts the wait instead of stopping the clock
                p.SetHeartIncreaseTime(0);
                Moment.TryParse(p.heart_increase_time, out due);
            }
            if (due <= now)
            {
                long elapsed = Moment.SecondsBetween(due, now);
                long gained = interval > 0 ? elapsed / interval + 1 : cap - p.user_heart;
                gained = Math.Min(gained, cap - p.user_heart);
                long r = interval > 0 ? elapsed % interval : 0;
                if (!u) SetTimer("00:00");
                p.SetHeartIncreaseTime((int)r);
                ProfileAssistant.main?.IncreaseHeart((int)gained, true);
            }
            else if (!u)
            {
                SetTimer(FormatMinutes(due - now));
            }
            ShowHeartBox(u);
            CancelInvoke(nameof(UpdateHeartTime));
            Invoke(nameof(UpdateHeartTime), 0.2f);
            return;
        }

        CancelInvoke(nameof(UpdateHeartTime));
        if (!u)
        {
            ShowHeartBox(false);
            p.ResetHeartIncreaseTime();
            return;
        }
        Invoke(nameof(UpdateHeartTime), 0.2f);
    }

    /// <summary>
    /// The timer box, or "Full" in its place, follows the count the bar shows: a heart still flying to the
    /// bar keeps the box (with its last time) until the count reaches the cap.
    /// </summary>
    void ShowHeartBox(bool unlimited)
    {
        timeHeart?.SetActive(unlimited || heart < Cap);
    }

    void SetTimer(string text)
    {
        if (heartTimeText != null) heartTimeText.text = text;
    }

    /// <summary>"mm:ss" of a span (minutes beyond an hour count on).</summary>
    public static string FormatMinutes(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>"hh:mm:ss" when the span's hours component (whole days left out) is above 0, else "mm:ss".</summary>
    public static string FormatInfinity(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return span.Hours > 0
            ? span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture)
            : span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }
}
