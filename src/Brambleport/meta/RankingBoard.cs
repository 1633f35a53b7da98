/*
 * Takes the player from the ranking button to the star leaderboard. A tap logs in if needed,
 * uploads the stars and then the level, and sends a show signal for the name popup or the board;
 * once a name is accepted, the name popup sends the board's signal itself. The board fetches the
 * leaderboard, redraws the player's own row and rebuilds the list, with the same row component
 * drawing both. The requests answer through callbacks, so public flags shut out repeated taps
 * while one is pending, and the loading view is raised around them.
 */
using System.Globalization;

namespace Brambleport;

/// <summary>The decoration screen's ranking button: logs in, sends the scores, then asks for a name or shows the board.</summary>
public class RankingButton : Component
{
    public bool canClick = true;

    public void OnClick()
    {
        if (!canClick) return;
        var backend = PlayFabAssistantS.Instance;
        var ui = UIAssistant.main;
        // Leaves before the flag drops, so a tap without a backend does not lock the button.
        if (backend == null) return;
        // held until the whole chain has answered, so a second tap never sends the scores twice
        canClick = false;
        if (backend.IsLogined) { SendScores(backend); return; }
        ui?.ShowLoadingView();
        var kind = AuthAssistantS.Instance?.currentAuthType ?? AUTHTYPE.DEVICEID;
        backend.LoginWith(kind, ok =>
        {
            // After a good login the button stays locked, because SendScores frees it at the end
            // of its own chain; a failed login frees it here so the player can try again.
            if (ok) SendScores(backend);
            else canClick = true;
            UIAssistant.main?.HideLoadingView(false);
        });
    }

    void SendScores(PlayFabAssistantS backend)
    {
        UIAssistant.main?.ShowLoadingView();
        var p = ProfileAssistant.main?.local_profile;
        // Without a loaded profile the scores sent are 0 stars and level 1.
        int stars = p?.user_star ?? 0, level = p?.current_level ?? 1;
        // The level goes out only after the star upload has answered. Both callbacks ignore their
        // argument, so the chain goes on to open a window whatever the answer was.
        backend.UpdateTotalRankStar(stars, _ => backend.UpdateLevelBoard(level, _ =>
        {
            bool noName = string.IsNullOrWhiteSpace(backend.UserName);
            Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, noName ? UIAssistant.SIGNAL_NAME_INPUTMYID : UIAssistant.SIGNAL_NAME_RANKING);
            UIAssistant.main?.HideLoadingView(false);
            canClick = true;
        }));
    }
}

/// <summary>The ranking popup: the first entries of the star leaderboard and the player's own row.</summary>
public class RankingBoard : Component
{
    public const string TEMPLATE_ROW = "RankInfo";
    public const string TEXT_CHECK_NETWORK = "TEXT_NOTI_CHECK_NETWORK";

    public ScrollRect? globalScroll;
    public RankingBoardInfo? myGlobalRankView;
    /// <summary>
    /// The last known entry of the player, kept between fetches; while it is null the own row is
    /// drawn with dashes.
    /// </summary>
    public PlayerLeaderboardEntry? myGlobalRankInfo;
    public List<PlayerLeaderboardEntry> globalRankList = new();
    public bool canRefresh;

    Transform? Content => globalScroll?.content?.transform;

    protected override void Awake()
    {
        var content = Content;
        // Clears the rows already under the content, last to first, because DestroyImmediate
        // shifts the indices of the children after the removed one.
        if (content != null)
            for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);
        myGlobalRankView?.UpdateView(myGlobalRankInfo, false);
        globalScroll?.onValueChanged.AddListener(OnScrolled);
    }

    protected override void OnDestroy() => globalScroll?.onValueChanged.RemoveListener(OnScrolled);

    void OnScrolled(Vector2 _) => ShowRowsInView();

    /// <summary>Only rows wholly inside the list's window are drawn; the screen has no clipping of its own.</summary>
    public void ShowRowsInView()
    {
        var content = Content;
        if (content == null || globalScroll == null) return;
        // The furthest a row's centre may lie from the window's middle, with one unit of
        // tolerance. In a window 900 high with rows of 150 it is 450 - 75 + 1 = 376, so a row
        // centred at 375, flush with the edge, is drawn and one at 377 is not.
        float half = globalScroll.size.Y * 0.5f - rowHeight * 0.5f + 1f;
        float offset = content.localPosition.Y;
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            float y = row.localPosition.Y + offset;
            bool inside = y <= half && y >= -half;
            // This runs on every scroll event, so only rows whose state changes are switched.
            if (row.gameObject.activeSelf != inside) row.gameObject.SetActive(inside);
        }
    }

    public void OnShow()
    {
        Fetch();
        canRefresh = true;
    }

    public void OnRefresh()
    {
        if (!canRefresh) return;
        // Closed before the request goes out; the leaderboard callback in Fetch opens it again.
        canRefresh = false;
        Fetch();
    }

    void Fetch()
    {
        var backend = PlayFabAssistantS.Instance;
        var ui = UIAssistant.main;
        // Without a login nothing is requested: the own row shows the last known entry, the list
        // rows stay as they are and a toast tells the player.
        if (backend == null || !backend.IsLogined)
        {
            myGlobalRankView?.UpdateView(myGlobalRankInfo, false);
            ShowToast(TEXT_CHECK_NETWORK);
            return;
        }
        ui?.ShowLoadingView();
        backend.GetTotalRank(list =>
        {
            // An empty or null answer leaves globalRankList untouched, so RebuildRows below draws
            // the earlier entries again.
            if (list != null && list.Count > 0)
            {
                globalRankList = list;
                PlayerLeaderboardEntry? mine = null;
                foreach (var e in list)
                    if (e.PlayFabId == backend.PlayFabId) { mine = e; break; }
                // An own entry found in the list saves a second request; a player outside the
                // fetched entries is asked for separately.
                if (mine != null)
                {
                    myGlobalRankInfo = mine;
                    myGlobalRankView?.UpdateView(mine, false);
                }
                else FetchMine(backend);
            }
            else FetchMine(backend);
            if (IsDestroyed) return;
            RebuildRows();
            UIAssistant.main?.HideLoadingView(false);
            canRefresh = true;
        });
    }

    void FetchMine(PlayFabAssistantS backend)
    {
        UIAssistant.main?.ShowLoadingView();
        backend.GetMyTotalRank(entry =>
        {
            // A null answer keeps the earlier entry, which is then drawn again.
            if (entry != null) myGlobalRankInfo = entry;
            if (!IsDestroyed) myGlobalRankView?.UpdateView(myGlobalRankInfo, false);
            UIAssistant.main?.HideLoadingView(false);
        });
    }

    /// <summary>Height of one row in the list; the rows stack from the top of the content.</summary>
    public float rowHeight = 150f;

    /// <summary>Reuses the rows there are, drops the extra ones and makes what is missing.</summary>
    public void RebuildRows()
    {
        var content = Content;
        if (content == null) return;
        // With 5 rows and 3 entries, reused is 3 and rows 4 and 3 are destroyed; with 3 rows and 5
        // entries, all three are refilled and two are made.
        int reused = Math.Min(content.childCount, globalRankList.Count);
        for (int c = content.childCount - 1; c >= reused; c--) DestroyImmediate(content.GetChild(c).gameObject);
        for (int i = 0; i < reused; i++) content.GetChild(i).GetComponent<RankingBoardInfo>()?.UpdateView(globalRankList[i], true);
        for (int i = reused; i < globalRankList.Count; i++)
        {
            var go = ContentAssistant.main != null && ContentAssistant.main.Has(TEMPLATE_ROW)
                ? ContentAssistant.main.GetItem(TEMPLATE_ROW) : Instantiate(TEMPLATE_ROW);
            // If no row can be made the list stays shorter; LayOut counts the actual children, so
            // it still places those that exist.
            if (go == null) break;
            go.transform.SetParent(content, false);
            go.transform.localScale = Vector3.One;
            // Only a starting value: LayOut gives each row its real position once all rows exist.
            go.transform.localPosition = Vector3.Zero;
            go.GetComponent<RankingBoardInfo>()?.UpdateView(globalRankList[i], true);
        }
        LayOut(content);
    }

    void LayOut(Transform content)
    {
        var box = globalScroll?.content;
        if (box == null) return;
        int n = content.childCount;
        // The content is never shorter than the window, so a short list still starts at the top
        // edge. In a window of 900, ten rows of 150 give a height of 1500 and centres from 675
        // down to -675; two rows give 900 and centres at 375 and 225.
        box.size = new Vector2(box.size.X, MathF.Max(n * rowHeight, globalScroll!.size.Y));
        float top = box.size.Y * 0.5f - rowHeight * 0.5f;
        for (int i = 0; i < n; i++) content.GetChild(i).localPosition = new Vector3(0f, top - i * rowHeight, 0f);
        globalScroll.verticalNormalizedPosition = 1f;
        // Called directly so that new and moved rows get the right visibility even if setting the
        // scroll position raises no event.
        ShowRowsInView();
    }

    public static void ShowToast(string key)
    {
        // With no localization loaded the raw key is shown.
        var text = LocalizationAssistant.main != null ? LocalizationAssistant.main[key] : key;
        UIAssistant.main?.ShowAlarmView(text, AlarmView.MessageType.Normal, true);
    }
}

/// <summary>One row of the ranking popup: medal or rank, flag, name, stars and level.</summary>
public class RankingBoardInfo : Component
{
    public const string STAT_LEVEL = "LEVEL_BOARD";

    /// <summary>
    /// Sprite names that end in a country code; Flag searches them by that ending.
    /// </summary>
    public List<string> countrySprites = new();
    public string defaultCountrySprite = "";
    /// <summary>
    /// Indices 0 to 2 are for the first three places, index 3 for every other rank and for the
    /// empty row.
    /// </summary>
    public List<string> rankImageSprites = new();
    public Image? rankImage;
    public Label? rankText;
    public Image? countryImage;
    public Label? userName;
    public Color myUserNameColor = Color.white, defaultUserNameColor = Color.white;
    public Label? starText;
    public Label? levelText;

    /// <summary>
    /// List rows pass true for updateNameColor because they are reused for other players and need
    /// the colour set again each time; the own row passes false and keeps its colour.
    /// </summary>
    public void UpdateView(PlayerLeaderboardEntry? entry, bool updateNameColor)
    {
        if (entry == null) { UpdateEmptyView(updateNameColor); return; }
        int pos = entry.Position;
        // Position counts from zero: 0 shows sprite 0 and hides its text "1", while 3 shows sprite
        // 3 with the text "4".
        SetRank(pos < 3 ? pos : 3, (pos + 1).ToString(CultureInfo.InvariantCulture), pos >= 3);
        string name = entry.DisplayName ?? "";
        if (updateNameColor && userName != null)
            userName.color = entry.PlayFabId == PlayFabAssistantS.Instance?.PlayFabId ? myUserNameColor : defaultUserNameColor;
        if (starText != null) starText.text = entry.StatValue.ToString(CultureInfo.InvariantCulture);
        string level = "-";
        string flag = defaultCountrySprite;
        var profile = entry.Profile;
        if (profile != null)
        {
            if (string.IsNullOrEmpty(name)) name = FallbackName(profile.PlayerId);
            if (profile.Locations.Count > 0) flag = Flag(profile.Locations[0].CountryCode);
            // The level comes from the profile's statistics, not from the entry's own value, which
            // holds the stars; without that statistic it stays "-".
            foreach (var s in profile.Statistics)
                if (s.Name == STAT_LEVEL) level = s.Value.ToString(CultureInfo.InvariantCulture);
        }
        if (userName != null) userName.text = name;
        if (levelText != null) levelText.text = level;
        if (countryImage != null) countryImage.sprite = flag;
    }

    public void UpdateEmptyView(bool updateNameColor)
    {
        SetRank(3, "-", true);
        if (countryImage != null) countryImage.sprite = defaultCountrySprite;
        if (userName != null)
        {
            userName.text = "-";
            if (updateNameColor) userName.color = defaultUserNameColor;
        }
        if (starText != null) starText.text = "-";
        if (levelText != null) levelText.text = "-";
    }

    void SetRank(int sprite, string text, bool showText)
    {
        // A sprite list too short for the index leaves the image unchanged.
        if (rankImage != null && sprite < rankImageSprites.Count) rankImage.sprite = rankImageSprites[sprite];
        if (rankText != null)
        {
            rankText.text = text;
            rankText.gameObject.SetActive(showText);
        }
    }

    /// <summary>"PLAYER" with the id's last four characters; an id shorter than that is used whole.</summary>
    public static string FallbackName(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return "PLAYER";
        return "PLAYER_" + (playerId.Length > 4 ? playerId[^4..] : playerId);
    }

    string Flag(string? code)
    {
        if (string.IsNullOrEmpty(code)) return defaultCountrySprite;
        // The first sprite with the right ending wins and case counts: "KR" matches "flag_KR" but
        // not "flag_kr".
        foreach (var s in countrySprites)
            if (s.EndsWith(code, StringComparison.Ordinal)) return s;
        return defaultCountrySprite;
    }
}

/// <summary>The player-name popup: a checked display name goes to the backend, then the board opens.</summary>
public class InputMyID : Component
{
    public const string TEXT_INVALID_ID = "TEXT_NOTI_INVALID_ID";

    public InputField? inputField;
    /// <summary>
    /// False until OnShow runs, so clicks before that are ignored.
    /// </summary>
    public bool canClick;
    /// <summary>
    /// Set once the character limit has been applied; without an input field it stays false, so a
    /// later enable tries again.
    /// </summary>
    bool limited;

    protected override void OnEnable()
    {
        if (limited || inputField == null) return;
        limited = true;
        inputField.characterLimit = ProjectParameters.main != null ? ProjectParameters.main.username_input_max : 15;
    }

    public void OnShow() => canClick = true;

    public void OnClick()
    {
        if (!canClick) return;
        var backend = PlayFabAssistantS.Instance;
        // the edges are trimmed so a name of spaces around two letters cannot pass the length check
        string name = (inputField?.text ?? "").Trim();
        if (backend == null || !backend.IsValidUserName(name))
        {
            RankingBoard.ShowToast(TEXT_INVALID_ID);
            return;
        }
        // Closed only after the name has passed the check, so a rejected name can be corrected and
        // sent at once.
        canClick = false;
        UIAssistant.main?.ShowLoadingView();
        backend.UpdateUserName(name, ok =>
        {
            if (ok)
            {
                // The name popup is left before the board's signal goes out; on failure it stays
                // open with the typed name for another try.
                UIAssistant.main?.GoBack(false);
                Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_RANKING);
            }
            else RankingBoard.ShowToast(RankingBoard.TEXT_CHECK_NETWORK);
            UIAssistant.main?.HideLoadingView(false);
            canClick = true;
        });
    }
}

/// <summary>Shows the player's backend id on the label of its object.</summary>
public class UserID : Component
{
    protected override void Start()
    {
        var label = GetComponent<Label>();
        // Read once at start; without a backend or an id only the prefix is shown.
        if (label != null) label.text = "UID : " + (PlayFabAssistantS.Instance?.PlayFabId ?? "");
    }
}
