using System.Text.Json;

namespace Brambleport.Platform;

/// <summary>
/// The offline backend: accounts, display names, statistics and user data with a data version, kept as
/// JSON files in a folder on disk, so game data folders that point at the same folder share one cloud.
/// Answers come after the plan's frames; the work itself is done when the answer is due, so what another
/// data folder wrote meanwhile is seen. A damaged file fails the call and is never overwritten.
/// </summary>
public sealed class FolderBackend : IBackendClient
{
    public readonly StandInPlan login = new(), displayName = new(), statistic = new(), leaderboard = new(),
        updateData = new(), getData = new();

    /// <summary>The last requests sent, by operation name (tests read it).</summary>
    public readonly RecentList<string> requests = new();

    readonly string root;
    string? sessionPlayer;
    DeviceLogin? device;

    public FolderBackend(string folder, string titleId)
    {
        if (!IsSafeName(titleId)) throw new ArgumentException("The title id must be letters and digits", nameof(titleId));
        TitleId = titleId;
        Folder = Path.GetFullPath(folder);
        root = Path.Combine(Folder, titleId);
    }

    public string Folder { get; }
    public string TitleId { get; }
    public bool IsLoggedIn => sessionPlayer != null;
    public string? SessionPlayerId => sessionPlayer;

    /// <summary>A per-data-folder identifier, made once and kept in the data folder like a device's own id.</summary>
    public DeviceLogin Device
    {
        get
        {
            if (device != null) return device;
            const string file = "backend_device_id";
            string? id = null;
            try { id = Storage.ReadText(file)?.Trim(); } catch (ArgumentException) { }
            if (id == null || !IsSafeName(id))
            {
                id = NewId(16);
                try { Storage.WriteText(file, id); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            return device = new DeviceLogin { DeviceId = id, DeviceModel = "Desktop", OS = Environment.OSVersion.VersionString };
        }
    }

    public void ForgetSession() => sessionPlayer = null;

    // ---- logins

    public void LoginWithDevice(DeviceLogin d, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail) =>
        Login("device", d.DeviceId, createAccount, profile, ok, fail);

    public void LoginWithFacebook(string accessToken, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail) =>
        Login("facebook", Verified(StandInCredentials.Social, accessToken), createAccount, profile, ok, fail);

    public void LoginWithApple(string identityToken, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail) =>
        Login("apple", Verified(StandInCredentials.Apple, identityToken), createAccount, profile, ok, fail);

    /// <summary>The account key of a credential the sign-in stand-ins issued; null for any other text.</summary>
    static string? Verified(string provider, string? credential) =>
        StandInCredentials.TryVerify(provider, credential, out var user) ? StandInCredentials.AccountKey(provider, user) : null;

    void Login(string kind, string? secret, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail)
    {
        requests.Add("Login:" + kind);
        // the credential itself is never stored: accounts are found by its hash
        string link = kind + ":" + Hash(secret ?? "");
        bool refused = string.IsNullOrEmpty(secret);
        Run(login, () =>
        {
            if (refused) throw new BackendException("The credential is not valid");
            var index = ReadIndex();
            bool created = false;
            if (!index.TryGetValue(link, out var id) || !IsSafeName(id))
            {
                if (!createAccount) throw new BackendException("No account for this login");
                id = NewId(8);
                index[link] = id;
                WriteJson(Path.Combine(root, "accounts.json"), index);
                WriteJson(PlayerPath(id), new PlayerRecord());
                created = true;
            }
            var rec = ReadPlayer(id) ?? new PlayerRecord();
            sessionPlayer = id;
            return new LoginResult { PlayFabId = id, NewlyCreated = created, PlayerProfile = ProfileOf(id, rec, profile) };
        }, ok, fail);
    }

    // ---- display name and statistics

    public void UpdateDisplayName(string name, Action<string> ok, Action<string> fail)
    {
        requests.Add("UpdateDisplayName");
        var player = sessionPlayer;
        Run(displayName, () =>
        {
            var rec = Session(player);
            foreach (var (id, other) in AllPlayers())
                if (id != player && string.Equals(other.DisplayName, name, StringComparison.OrdinalIgnoreCase))
                    throw new BackendException("The name is taken");
            rec.DisplayName = name;
            WriteJson(PlayerPath(player!), rec);
            return name;
        }, ok, fail);
    }

    public void UpdateStatistic(string name, int value, Action ok, Action<string> fail)
    {
        requests.Add("UpdateStatistic:" + name);
        var player = sessionPlayer;
        Run(statistic, () =>
        {
            var rec = Session(player);
            rec.Statistics[name] = value;
            WriteJson(PlayerPath(player!), rec);
            return true;
        }, _ => ok(), fail);
    }

    public void GetLeaderboard(string stat, int start, int max, ProfileOptions profile, Action<List<PlayerLeaderboardEntry>> ok, Action<string> fail)
    {
        requests.Add("GetLeaderboard:" + stat);
        var player = sessionPlayer;
        Run(leaderboard, () =>
        {
            Session(player);
            var board = Board(stat, profile);
            return board.Skip(Math.Max(0, start)).Take(Math.Max(0, max)).ToList();
        }, ok, fail);
    }

    public void GetLeaderboardAroundPlayer(string stat, int max, ProfileOptions profile, Action<List<PlayerLeaderboardEntry>> ok, Action<string> fail)
    {
        requests.Add("GetLeaderboardAroundPlayer:" + stat);
        var player = sessionPlayer;
        Run(leaderboard, () =>
        {
            Session(player);
            var board = Board(stat, profile);
            int at = board.FindIndex(e => e.PlayFabId == player);
            if (at < 0 || max <= 0) return new List<PlayerLeaderboardEntry>();
            int from = Math.Max(0, at - (max - 1) / 2);
            return board.Skip(from).Take(max).ToList();
        }, ok, fail);
    }

    List<PlayerLeaderboardEntry> Board(string stat, ProfileOptions profile)
    {
        var list = new List<PlayerLeaderboardEntry>();
        foreach (var (id, rec) in AllPlayers())
            if (rec.Statistics.TryGetValue(stat, out int v))
                list.Add(new PlayerLeaderboardEntry { PlayFabId = id, DisplayName = rec.DisplayName, StatValue = v, Profile = ProfileOf(id, rec, profile) });
        list.Sort((a, b) => a.StatValue != b.StatValue ? b.StatValue.CompareTo(a.StatValue) : string.CompareOrdinal(a.PlayFabId, b.PlayFabId));
        for (int i = 0; i < list.Count; i++) list[i].Position = i;
        return list;
    }

    // ---- user data

    public void UpdateUserData(Dictionary<string, string> data, Action<int> ok, Action<string> fail)
    {
        requests.Add("UpdateUserData");
        var player = sessionPlayer;
        var copy = new Dictionary<string, string>(data);
        Run(updateData, () =>
        {
            var rec = Session(player);
            foreach (var (k, v) in copy) rec.Data[k] = v;
            rec.DataVersion++;
            WriteJson(PlayerPath(player!), rec);
            return rec.DataVersion;
        }, ok, fail);
    }

    public void GetUserData(string playFabId, Action<UserDataResult> ok, Action<string> fail)
    {
        requests.Add("GetUserData");
        var player = sessionPlayer;
        Run(getData, () =>
        {
            Session(player);
            if (!IsSafeName(playFabId)) throw new BackendException("Unknown player");
            var rec = ReadPlayer(playFabId) ?? throw new BackendException("Unknown player");
            return new UserDataResult { Data = new Dictionary<string, string>(rec.Data), DataVersion = rec.DataVersion };
        }, ok, fail);
    }

    // ---- files

    sealed class BackendException(string message) : Exception(message);

    public sealed class PlayerRecord
    {
        public string? DisplayName;
        public Dictionary<string, int> Statistics = new();
        public Dictionary<string, string> Data = new();
        public int DataVersion;
    }

    static void Run<T>(StandInPlan plan, Func<T> work, Action<T> ok, Action<string> fail)
    {
        StandInQueue.Answer(plan, () =>
        {
            T result;
            try { result = work(); }
            catch (BackendException e) { fail(e.Message); return; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                fail("The service could not be reached");
                return;
            }
            ok(result);
        }, () => fail("The service could not be reached"));
    }

    PlayerRecord Session(string? player)
    {
        if (player == null) throw new BackendException("Not logged in");
        return ReadPlayer(player) ?? throw new BackendException("Unknown player");
    }

    string PlayerPath(string id) => Path.Combine(root, "players", id + ".json");

    Dictionary<string, string> ReadIndex()
    {
        var path = Path.Combine(root, "accounts.json");
        if (!File.Exists(path)) return new Dictionary<string, string>();
        return JsonSerializer.Deserialize<Dictionary<string, string>>(ReadLimited(path), Json.Options)
            ?? throw new JsonException("accounts file is empty");
    }

    PlayerRecord? ReadPlayer(string id)
    {
        var path = PlayerPath(id);
        if (!File.Exists(path)) return null;
        return JsonSerializer.Deserialize<PlayerRecord>(ReadLimited(path), Json.Options)
            ?? throw new JsonException("player file is empty");
    }

    IEnumerable<(string id, PlayerRecord rec)> AllPlayers()
    {
        var dir = Path.Combine(root, "players");
        if (!Directory.Exists(dir)) yield break;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var id = Path.GetFileNameWithoutExtension(f);
            if (!IsSafeName(id)) continue;
            var rec = ReadPlayer(id);
            if (rec != null) yield return (id, rec);
        }
    }

    static PlayerProfileModel ProfileOf(string id, PlayerRecord rec, ProfileOptions o)
    {
        var p = new PlayerProfileModel { PlayerId = id, DisplayName = o.ShowDisplayName ? rec.DisplayName : null };
        if (o.ShowStatistics)
            foreach (var (n, v) in rec.Statistics) p.Statistics.Add(new StatisticModel { Name = n, Value = v });
        return p;
    }

    /// <summary>Largest file the backend reads or writes, the size of a save: a larger one fails the call like a damaged one.</summary>
    public const int MaxFileBytes = PrefsFile.MaxFileBytes;

    // a pipe or a device in the cloud folder fails the call unread, as a file over the limit does
    static byte[] ReadLimited(string path) => DeviceFile.ReadAllBytes(path, MaxFileBytes);

    static void WriteJson<T>(string path, T value)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, Json.Options);
        if (bytes.Length > MaxFileBytes) throw new IOException(path + " would be larger than a save may be");
        OwnerOnly.WriteAllBytes(path, bytes);
    }

    static string Hash(string text) => Convert.ToHexString(Digest.Sha256(text));

    /// <summary>
    /// A fresh id of that many bytes (at most 16) in hex. Ids only need to differ within the folder, and a
    /// GUID's random bytes do, without loading the secure random source (OpenSSL) at a start.
    /// </summary>
    static string NewId(int bytes) => Convert.ToHexString(Guid.NewGuid().ToByteArray(), 0, bytes);

    /// <summary>Ids become file names: letters and digits only, so no outside text can pick a path.</summary>
    static bool IsSafeName(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 64) return false;
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
