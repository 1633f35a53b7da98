namespace Brambleport;

/// <summary>The items of the same scene that must be built before this item gets a build mark.</summary>
public class DecorationMissionCheck : Component
{
    /// <summary>Matched by object name against the items' ids.</summary>
    public List<GameObject?> decoList = new();
}

/// <summary>
/// A build mark floating over an item that may be built next: its price in stars, lit when the player
/// owns enough and dimmed otherwise. A tap on a lit mark builds the item, on a dimmed one opens the
/// need-star popup.
/// </summary>
public partial class CheckMission : Component
{
    /// <summary>Every live mark.</summary>
    public static readonly List<GameObject> all = new();

    public DecorationSetting? setting;
    public TextLabel? onStarCount, offStarCount;
    public GameObject? onObj, offObj;
    /// <summary>Every sprite renderer of the mark, tinted while it is pressed.</summary>
    public List<SpriteRenderer> layer_objs = new();
    public Tween? sequence;
    public bool isEnable;

    bool listed;

    static CheckMission()
    {
        Engine.OnReset(static () => all.Clear());
    }

    protected override void Awake()
    {
        layer_objs.AddRange(gameObject.GetComponentsInChildren<SpriteRenderer>(true));
        // listed at once, so a refresh in the same frame as the placing still removes it
        all.Add(gameObject);
        listed = true;
        TopContainer.UpdateTopInfo += UpdateTopInfo;
    }

    protected override void Start()
    {
        // a random period keeps neighbouring marks from bobbing in step
        float d = Rand.Range(0.7f, 1.3f);
        sequence = transform.DOMoveY(transform.position.Y + 0.1f, d).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        TopContainer.UpdateTopInfo -= UpdateTopInfo;
        if (listed) all.Remove(gameObject);
    }

    static int Stars => ProfileAssistant.main != null ? ProfileAssistant.main.local_profile.user_star : 0;

    public void Initialize()
    {
        string price = (setting?.star ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (onStarCount != null) onStarCount.text = price;
        if (offStarCount != null) offStarCount.text = price;
        UpdateLook();
    }

    void UpdateLook()
    {
        isEnable = setting != null && Stars >= setting.star;
        onObj?.SetActive(isEnable);
        offObj?.SetActive(!isEnable);
    }

    public void UpdateTopInfo(TopContainer.TopItem item)
    {
        if (item == TopContainer.TopItem.Star) UpdateLook();
    }

    void SetAlpha(float a)
    {
        foreach (var sr in layer_objs)
            if (sr.IsAlive()) sr.color = sr.color.WithAlpha(a);
    }

    // The pressed collider's messages, sent by name.
#pragma warning disable IDE0051
    void OnMouseDown()
    {
        if (Utils.IsPointerOverGameObject()) return;
        SetAlpha(0.5f);
    }

    void OnMouseUp() => SetAlpha(1f);

    void OnMouseUpAsButton()
    {
        if (Utils.IsPointerOverGameObject()) return;
        GetDecoration();
    }
#pragma warning restore IDE0051

    /// <summary>The tap: builds the item when the player owns its price, else opens the need-star popup.</summary>
    public void GetDecoration()
    {
        if (setting == null) return;
        if (!isEnable)
        {
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STARPOPUP, "");
            return;
        }
        var deco = DecorationAssistant.main;
        if (deco == null) return;
        string? scene = deco.currentSceneName;
        var current = DecorationProfile.main;
        // counted before the build: the first-decoration event goes with the starting scene's second item
        bool firstDeco = !string.IsNullOrEmpty(scene) && scene == (ProjectParameters.main?.start_deco_scene ?? "Facade")
            && current != null && current.CompletedCount() == 1;
        int stars = Stars;
        // a refused build (too few stars, already built) shows, sounds and reports nothing
        if (!deco.ShowObjectsRoutine(setting)) return;

        DecorationAssistant.ShowFx("fx_stars_deco", transform.position, deco.transform, 1f, -1, "");
        AudioAssistant.Shot("Deco_make");
        var tracking = TrackingAssistantS.Instance;
        if (firstDeco) tracking?.EventLoggingFirstDecoComplete(setting.id ?? "", stars);
        tracking?.EventLoggingCompleteDecoration(scene ?? "", setting.category ?? "", setting.id ?? "");
    }

    /// <summary>Destroys every mark; each leaves <see cref="all"/> when its destruction takes effect.</summary>
    public static void DestroyAll()
    {
        // last first: a destruction that takes effect at once removes its mark without skipping another
        for (int i = all.Count - 1; i >= 0; i--)
            if (i < all.Count) Destroy(all[i]);
    }
}
