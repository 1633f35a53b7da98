namespace Brambleport.Platform;

/// <summary>A statistic of a player as the backend keeps it.</summary>
public sealed class StatisticModel
{
    public string Name = "";
    public int Value;
}

public sealed class LocationModel
{
    public string CountryCode = "";
}

/// <summary>What the backend tells of a player: display name, statistics and locations.</summary>
public sealed class PlayerProfileModel
{
    public string PlayerId = "";
    public string? DisplayName;
    public List<StatisticModel> Statistics = new();
    public List<LocationModel> Locations = new();
}

public sealed class PlayerLeaderboardEntry
{
    public int Position;
    public string PlayFabId = "";
    public string? DisplayName;
    public int StatValue;
    public PlayerProfileModel? Profile;
}

public sealed class LoginResult
{
    public string PlayFabId = "";
    public bool NewlyCreated;
    public PlayerProfileModel? PlayerProfile;
}

public sealed class UserDataResult
{
    /// <summary>Key to value; absent keys are not listed.</summary>
    public Dictionary<string, string> Data = new();
    /// <summary>Grows by one with every user-data update of the player.</summary>
    public int DataVersion;
}

/// <summary>Which parts of the player's profile a login or leaderboard answer carries.</summary>
public sealed class ProfileOptions
{
    public bool ShowDisplayName = true;
    public bool ShowStatistics;
    public bool ShowLocations;
}

/// <summary>Device facts the device login carries.</summary>
public sealed class DeviceLogin
{
    public string DeviceId = "";
    public string DeviceModel = "";
    public string OS = "";
}

/// <summary>
/// The backend-as-a-service client: logins (device id, social token, Apple identity token; the account is
/// created when none exists), display name, statistics and leaderboards, per-player user data with a data
/// version. Every call answers once, later, on the main thread, through one of its two callbacks.
/// </summary>
public interface IBackendClient
{
    string TitleId { get; }
    /// <summary>The device's unique identifier as the client supplies it.</summary>
    DeviceLogin Device { get; }
    bool IsLoggedIn { get; }

    void LoginWithDevice(DeviceLogin device, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail);
    void LoginWithFacebook(string accessToken, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail);
    void LoginWithApple(string identityToken, bool createAccount, ProfileOptions profile, Action<LoginResult> ok, Action<string> fail);
    void UpdateDisplayName(string displayName, Action<string> ok, Action<string> fail);
    void UpdateStatistic(string name, int value, Action ok, Action<string> fail);
    void GetLeaderboard(string statistic, int startPosition, int maxResults, ProfileOptions profile, Action<List<PlayerLeaderboardEntry>> ok, Action<string> fail);
    void GetLeaderboardAroundPlayer(string statistic, int maxResults, ProfileOptions profile, Action<List<PlayerLeaderboardEntry>> ok, Action<string> fail);
    void UpdateUserData(Dictionary<string, string> data, Action<int> ok, Action<string> fail);
    void GetUserData(string playFabId, Action<UserDataResult> ok, Action<string> fail);
    /// <summary>Forgets the session (the next call needs a login).</summary>
    void ForgetSession();
}

/// <summary>The backend client in use; a world reset puts a fresh offline one in place.</summary>
public static class Backend
{
    static IBackendClient? client;
    static Backend() => Engine.OnReset(static () => client = null);

    public static IBackendClient Client
    {
        get => client ??= (DefaultFactory ?? throw new InvalidOperationException("No backend client: the game sets Backend.DefaultFactory at start-up"))();
        set => client = value;
    }

    /// <summary>Makes the offline client with the game's settings; set once at start-up, it outlives world resets.</summary>
    public static Func<IBackendClient>? DefaultFactory { get; set; }
}
