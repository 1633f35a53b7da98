using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Brambleport;

/// <summary>
/// The backend client of the game: login with the current sign-in kind, backend id and display name,
/// the two leaderboard statistics, and the cloud copy of the profile (one user-data entry holding the
/// profile's preference keys). Holds the device copy and the server copy the start-up compares.
/// Every operation answers its callback once; one that cannot run answers false or nothing at once.
/// </summary>
public class PlayFabAssistantS : Singleton<PlayFabAssistantS>
{
    public enum DataType { String = 0, Int = 1 }

    public const string PLAYFAB_ID_KEY = "PLAYFAB_ID_KEY";
    public const string PLAYFAB_USER_NAME_KEY = "PLAYFAB_USER_NAME_KEY";
    public const string PLAYFAB_LATEST_STAR_KEY = "PLAYFAB_LATEST_STAR_KEY";
    public const string PLAYFAB_LATEST_LEVEL_KEY = "PLAYFAB_LATEST_LEVEL_KEY";
    public const string PLAYFAB_USER_DATA_VERSION_KEY = "PLAYFAB_USER_DATA_VERSION_KEY";
    public const string PLAYFAB_USER_DATA_KEY = "PLAYFAB_USER_DATA_KEY";
    public const string PLAYFAB_USER_DATA_FORMAT_VERSION_KEY = "PLAYFAB_USER_DATA_FORMAT_VERSION_KEY";
    public const string PLAYFAB_USER_DATA_FORMAT_VERSION = "20221202";
    public const string LEADERBOARD_TOTAL_RANK = "TOTAL_RANK";
    public const string LEADERBOARD_LEVEL = "LEVEL_BOARD";

    /// <summary>The profile keys of the cloud copy in upload order, with their kind and the default when absent.</summary>
    public static readonly (string key, DataType type, int intDefault)[] UserDataKeys =
    {
        (ProfileAssistant.keyDecoData, DataType.String, 0),
        (ProfileAssistant.keyUserHeart, DataType.Int, -1),
        (ProfileAssistant.keyUserGold, DataType.Int, -1),
        (ProfileAssistant.keyUserStar, DataType.Int, 0),
        (ProfileAssistant.keyDecoSceneName, DataType.String, 0),
        (ProfileAssistant.keyDecoLastIndex, DataType.Int, 0),
        (ProfileAssistant.keyMissionRefreshTime, DataType.String, 0),
        (ProfileAssistant.keyHeartIncreaseTime, DataType.String, 0),
        (ProfileAssistant.keyFreeHeartRefreshTime, DataType.String, 0),
        (ProfileAssistant.keyFreeHeartADLimit, DataType.Int, -1),
        (ProfileAssistant.keySpinWheelTime, DataType.String, 0),
        (ProfileAssistant.keyInfinityHeartTime, DataType.String, 0),
        (ProfileAssistant.keyFirstGetInfinityHeartTime, DataType.String, 0),
        (ProfileAssistant.keyInventory, DataType.String, 0),
        (ProfileAssistant.keyCurrentLevel, DataType.Int, 0),
        (ProfileAssistant.keyLevelRepeat, DataType.Int, 0),
        (ProfileAssistant.keyTermsGDPR, DataType.Int, 0),
        (ProfileAssistant.keyLastSave, DataType.String, 0),
        (ProfileAssistant.keyRateItTime, DataType.String, 0),
    };

    /// <summary>The order in which a kept server copy is written back into the preference store.</summary>
    public static readonly string[] WriteBackOrder =
    {
        ProfileAssistant.keyUserHeart, ProfileAssistant.keyUserGold, ProfileAssistant.keyUserStar,
        ProfileAssistant.keyDecoSceneName, ProfileAssistant.keyDecoLastIndex, ProfileAssistant.keyDecoData,
        ProfileAssistant.keyMissionRefreshTime, ProfileAssistant.keyHeartIncreaseTime, ProfileAssistant.keyFreeHeartRefreshTime,
        ProfileAssistant.keyFreeHeartADLimit, ProfileAssistant.keySpinWheelTime, ProfileAssistant.keyInfinityHeartTime,
        ProfileAssistant.keyFirstGetInfinityHeartTime, ProfileAssistant.keyInventory, ProfileAssistant.keyCurrentLevel,
        ProfileAssistant.keyLevelRepeat, ProfileAssistant.keyTermsGDPR, ProfileAssistant.keyLastSave, ProfileAssistant.keyRateItTime,
    };

    bool isInitialized;
    string playFabId = "";
    string userName = "";
    bool isLogined;
    public int latestStar = -1;
    public int latestLevel = -1;
    public readonly Dictionary<string, string> userDataDic = new();
    public readonly Dictionary<string, string> parsedUserDataDic = new();
    int userDataVersion;
    bool needSelectUserData;
    int fetchSerial;

    public bool IsInitialized => isInitialized;
    public string PlayFabId => playFabId;
    public string UserName => userName;
    public bool IsLogined => isLogined;
    public int UserDataVersion => userDataVersion;
    public bool NeedSelectUserData => needSelectUserData;

    static IBackendClient Client => Backend.Client;

    public void Initialize()
    {
        if (isInitialized) return;
        playFabId = VelbrookPrefs.GetString(PLAYFAB_ID_KEY, "");
        userName = VelbrookPrefs.GetString(PLAYFAB_USER_NAME_KEY, "");
        latestStar = VelbrookPrefs.GetInt(PLAYFAB_LATEST_STAR_KEY, -1);
        latestLevel = VelbrookPrefs.GetInt(PLAYFAB_LATEST_LEVEL_KEY, -1);
        userDataVersion = VelbrookPrefs.GetInt(PLAYFAB_USER_DATA_VERSION_KEY, 0);
        isInitialized = true;
    }

    // ---- login

    public void LoginWith(AUTHTYPE kind, Action<bool>? callback)
    {
        switch (kind)
        {
            case AUTHTYPE.APPLE: LoginWithApple(callback); break;
            case AUTHTYPE.FACEBOOK: LoginWithFacebook(callback); break;
            default: LoginWithDevice(callback); break;
        }
    }

    static ProfileOptions LoginProfile => new() { ShowDisplayName = true };

    void LoginWithDevice(Action<bool>? callback)
    {
        if (isLogined) { callback?.Invoke(true); return; }
        playFabId = VelbrookPrefs.GetString(PLAYFAB_ID_KEY, "");
        Client.LoginWithDevice(Client.Device, true, LoginProfile, r => ProcessLoginResult(r, callback), _ => callback?.Invoke(false));
    }

    void LoginWithFacebook(Action<bool>? callback)
    {
        if (isLogined) { callback?.Invoke(true); return; }
        var auth = AuthAssistantS.Instance;
        var token = auth?.AccessTokenFacebook;
        if (auth == null || !auth.IsLoggedInFacebook || string.IsNullOrEmpty(token)) { callback?.Invoke(false); return; }
        Client.LoginWithFacebook(token, true, LoginProfile, r => ProcessLoginResult(r, callback), _ => callback?.Invoke(false));
    }

    void LoginWithApple(Action<bool>? callback)
    {
        if (isLogined) { callback?.Invoke(true); return; }
        var token = AuthAssistantS.Instance?.IdentityTokenApple;
        if (string.IsNullOrEmpty(token)) { callback?.Invoke(false); return; }
        Client.LoginWithApple(token, true, LoginProfile, r => ProcessLoginResult(r, callback), _ => callback?.Invoke(false));
    }

    void ProcessLoginResult(LoginResult result, Action<bool>? callback)
    {
        playFabId = result.PlayFabId;
        VelbrookPrefs.SetString(PLAYFAB_ID_KEY, playFabId);
        var name = result.PlayerProfile?.DisplayName;
        if (string.IsNullOrWhiteSpace(userName) && !string.IsNullOrWhiteSpace(name))
        {
            userName = name;
            VelbrookPrefs.SetString(PLAYFAB_USER_NAME_KEY, userName);
        }
        if (result.NewlyCreated) ResetPrefs(false);
        isLogined = true;
        callback?.Invoke(true);
    }

    // ---- display name

    public bool IsValidUserName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        var settings = ProjectParameters.main;
        int min = settings != null ? settings.username_input_min : 3;
        int max = settings != null ? settings.username_input_max : 15;
        if (name.Length < min || name.Length > max) return false;
        return name != userName;
    }

    public void UpdateUserName(string name, Action<bool>? callback)
    {
        if (!isLogined || !IsValidUserName(name)) { callback?.Invoke(false); return; }
        Client.UpdateDisplayName(name, answered =>
        {
            userName = answered;
            VelbrookPrefs.SetString(PLAYFAB_USER_NAME_KEY, userName);
            callback?.Invoke(true);
        }, _ => callback?.Invoke(false));
    }

    // ---- leaderboards

    public void UpdateTotalRankStar(int star, Action<bool>? callback)
    {
        if (!isLogined || star == latestStar) { callback?.Invoke(false); return; }
        Client.UpdateStatistic(LEADERBOARD_TOTAL_RANK, star, () =>
        {
            latestStar = star;
            VelbrookPrefs.SetInt(PLAYFAB_LATEST_STAR_KEY, star);
            callback?.Invoke(true);
        }, _ => callback?.Invoke(false));
    }

    public void UpdateLevelBoard(int level, Action<bool>? callback)
    {
        if (!isLogined || level == latestLevel) { callback?.Invoke(false); return; }
        Client.UpdateStatistic(LEADERBOARD_LEVEL, level, () =>
        {
            latestLevel = level;
            VelbrookPrefs.SetInt(PLAYFAB_LATEST_LEVEL_KEY, level);
            callback?.Invoke(true);
        }, _ => callback?.Invoke(false));
    }

    public void GetTotalRank(Action<List<PlayerLeaderboardEntry>?>? callback)
    {
        if (!isLogined) { callback?.Invoke(null); return; }
        var options = new ProfileOptions { ShowDisplayName = true, ShowStatistics = true, ShowLocations = true };
        Client.GetLeaderboard(LEADERBOARD_TOTAL_RANK, 0, 100, options, list => callback?.Invoke(list), _ => callback?.Invoke(null));
    }

    public void GetMyTotalRank(Action<PlayerLeaderboardEntry?>? callback)
    {
        if (!isLogined) { callback?.Invoke(null); return; }
        var options = new ProfileOptions { ShowDisplayName = true, ShowStatistics = true };
        Client.GetLeaderboardAroundPlayer(LEADERBOARD_TOTAL_RANK, 1, options,
            list => callback?.Invoke(list.Count > 0 ? list[0] : null), _ => callback?.Invoke(null));
    }

    // ---- cloud copy

    public void MakeUserData()
    {
        userDataDic[PLAYFAB_USER_DATA_FORMAT_VERSION_KEY] = PLAYFAB_USER_DATA_FORMAT_VERSION;
        foreach (var (key, type, def) in UserDataKeys)
            userDataDic[key] = type == DataType.Int
                ? InRange(key, VelbrookPrefs.GetInt(key, def), def).ToString(CultureInfo.InvariantCulture)
                : VelbrookPrefs.GetString(key, "");
    }

    /// <summary>A number of a profile field held to the field's range: outside it, the field's default.</summary>
    static int InRange(string key, int value, int def) => ProfileAssistant.FieldOf(key) is { } f && !f.Holds(value) ? def : value;

    /// <summary>Longest cloud entry an upload sends; a longer device copy fails the upload at once.</summary>
    public const int MaxUserDataLength = 1 << 20;

    public bool IsValidUserData() =>
        userDataDic.Count > 0 && userDataDic.TryGetValue(ProfileAssistant.keyDecoData, out var deco) && !string.IsNullOrEmpty(deco);

    public void UpdateUserData(Action<bool>? callback)
    {
        var entry = isLogined && IsValidUserData() ? EntryWithinLimit(userDataDic) : null;
        if (entry == null) { callback?.Invoke(false); return; }
        var data = new Dictionary<string, string> { [PLAYFAB_USER_DATA_KEY] = entry };
        var sent = new List<KeyValuePair<string, string>>(userDataDic);
        Client.UpdateUserData(data, version =>
        {
            userDataVersion = version;
            VelbrookPrefs.SetInt(PLAYFAB_USER_DATA_VERSION_KEY, version);
            // kept at once: a run that ends before the next save must not take its own upload for another device's
            VelbrookPrefs.Save();
            parsedUserDataDic.Clear();
            foreach (var (k, v) in sent) parsedUserDataDic[k] = v;
            callback?.Invoke(true);
        }, _ => callback?.Invoke(false));
    }

    /// <summary>The cloud entry of <paramref name="members"/>, null when it would be longer than <see cref="MaxUserDataLength"/>.</summary>
    static string? EntryWithinLimit(Dictionary<string, string> members)
    {
        // every unit is written as one character or more: a copy too long is known before the entry is built
        long length = 0;
        foreach (var (k, v) in members) length += k.Length + v.Length;
        if (length > MaxUserDataLength) return null;
        var entry = WriteUserDataJson(members);
        return entry.Length <= MaxUserDataLength ? entry : null;
    }

    public void GetUserData(Action<bool>? callback)
    {
        if (!isLogined) { callback?.Invoke(false); return; }
        int serial = ++fetchSerial;
        Client.GetUserData(playFabId, result =>
        {
            // a fetch given up on must not change the copies after its caller went on without it
            if (serial != fetchSerial) { callback?.Invoke(false); return; }
            if (result.Data.TryGetValue(PLAYFAB_USER_DATA_KEY, out var entry))
            {
                if (result.DataVersion != userDataVersion)
                {
                    userDataVersion = result.DataVersion;
                    needSelectUserData = true;
                }
                ReadUserDataJson(entry, parsedUserDataDic);
            }
            callback?.Invoke(true);
        }, _ => callback?.Invoke(false));
    }

    /// <summary>Drops the answer of a fetch still in flight: it will answer false and change nothing.</summary>
    public void AbandonFetch() => fetchSerial++;

    /// <summary>
    /// The player left the choice between the copies open: the device plays on its own copy and the conflict
    /// stays, so nothing is uploaded over the other device's copy and the next start asks again.
    /// </summary>
    public void KeepDeviceCopyUnchosen()
    {
        userDataVersion = VelbrookPrefs.GetInt(PLAYFAB_USER_DATA_VERSION_KEY, 0);
        needSelectUserData = true;
    }

    /// <summary>
    /// Uploads the device copy only over the cloud copy this device last saw or wrote (or when the account has
    /// none): another device's newer copy is never replaced without the player's choice.
    /// </summary>
    public void UpdateUserDataIfCurrent(Action<bool>? callback)
    {
        if (!isLogined || needSelectUserData || !IsValidUserData()) { callback?.Invoke(false); return; }
        int seen = userDataVersion;
        Client.GetUserData(playFabId, result =>
        {
            bool current = !result.Data.ContainsKey(PLAYFAB_USER_DATA_KEY) || result.DataVersion == seen;
            if (current && seen == userDataVersion) UpdateUserData(callback);
            else callback?.Invoke(false);
        }, _ => callback?.Invoke(false));
    }

    public IEnumerator WaitForUpdateUserData()
    {
        MakeUserData();
        bool answered = false;
        UpdateUserData(_ => answered = true);
        while (!answered) yield return null;
    }

    public Dictionary<string, string> GetUserDataDic(bool isServerData) => isServerData ? parsedUserDataDic : userDataDic;

    public void SaveUserData(bool isServerData)
    {
        VelbrookPrefs.SetInt(PLAYFAB_USER_DATA_VERSION_KEY, userDataVersion);
        needSelectUserData = false;
        if (!isServerData) { parsedUserDataDic.Clear(); return; }
        foreach (var key in WriteBackOrder)
        {
            if (!parsedUserDataDic.TryGetValue(key, out var text)) continue;
            if (TypeOf(key) == DataType.String) { VelbrookPrefs.SetString(key, CheckedText(key, text)); continue; }
            int n = VelbrookPrefs.TryParseInt(text, out int read) ? InRange(key, read, IntDefault(key)) : IntDefault(key);
            // the terms answer is the player's own choice, not progress: a kept copy never takes back one given here
            if (key == ProfileAssistant.keyTermsGDPR) n = Math.Max(n, VelbrookPrefs.GetInt(key, 0));
            VelbrookPrefs.SetInt(key, n);
        }
        VelbrookPrefs.Save();
    }

    /// <summary>
    /// A text value of the server copy as the profile reader can take it: what it could not read becomes the
    /// empty text, which the reader turns into the field's default, as it does with the damaged value.
    /// </summary>
    public static string CheckedText(string key, string text)
    {
        if (text.Length > PrefsFile.MaxValueLength) return "";
        switch (key)
        {
            case ProfileAssistant.keyDecoData:
                return IsDecoData(text) ? text : "";
            case ProfileAssistant.keyInventory:
                return Json.TryParse(text) is JsonObject ? text : "";
            case ProfileAssistant.keyDecoSceneName:
                if (text.Length > 128) return "";
                foreach (char c in text) if (char.IsControl(c)) return "";
                return text;
            default:
                // every other text key holds a moment
                return text.Length > 0 && Moment.TryParse(text, out _) ? text : "";
        }
    }

    static bool IsDecoData(string text)
    {
        if (text.Length == 0) return true;
        if (Json.TryParse(text) is not JsonArray items) return false;
        foreach (var item in items) if (item is not JsonObject) return false;
        return true;
    }

    static int IntDefault(string key)
    {
        foreach (var (k, _, d) in UserDataKeys) if (k == key) return d;
        return 0;
    }

    public void ResetPrefs(bool resetLogin)
    {
        VelbrookPrefs.DeleteKey(PLAYFAB_USER_NAME_KEY);
        userName = "";
        VelbrookPrefs.DeleteKey(PLAYFAB_LATEST_STAR_KEY);
        latestStar = -1;
        VelbrookPrefs.DeleteKey(PLAYFAB_LATEST_LEVEL_KEY);
        latestLevel = -1;
        VelbrookPrefs.DeleteKey(PLAYFAB_USER_DATA_VERSION_KEY);
        userDataVersion = 0;
        userDataDic.Clear();
        parsedUserDataDic.Clear();
        // a conflict left open belonged to the copies just forgotten, not to the next account's
        needSelectUserData = false;
        if (resetLogin)
        {
            isLogined = false;
            Client.ForgetSession();
        }
    }

    static DataType TypeOf(string key)
    {
        foreach (var (k, t, _) in UserDataKeys) if (k == key) return t;
        return DataType.String;
    }

    /// <summary>The cloud entry: a JSON object of texts without white space, non-printable characters as \u escapes.</summary>
    public static string WriteUserDataJson(IEnumerable<KeyValuePair<string, string>> members)
    {
        var sb = new StringBuilder(1024).Append('{');
        bool first = true;
        foreach (var (k, v) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            Quote(sb, k).Append(':');
            Quote(sb, v);
        }
        return sb.Append('}').ToString();
    }

    static StringBuilder Quote(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"');
    }

    /// <summary>Sets each member of a cloud entry into <paramref name="into"/>; an entry that is not an object changes nothing.</summary>
    public static void ReadUserDataJson(string? text, Dictionary<string, string> into)
    {
        if (Json.TryParse(text) is not JsonObject obj) return;
        foreach (var (name, value) in obj)
        {
            if (value == null) continue;
            into[name] = value is JsonValue v && v.TryGetValue(out string? s) ? s : value.ToJsonString();
        }
    }
}
