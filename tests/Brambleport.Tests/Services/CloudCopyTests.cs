
/*
 * Checks PlayFabAssistantS against the simulated backend in SplashWorld: building the device copy,
 * reading and writing the cloud entry, logging in, names, statistics and failing cloud files.
 * Values move between the VelbrookPrefs store, the device and server copies that
 * GetUserDataDic(false) and GetUserDataDic(true) give out, and JSON files under w.Cloud. Backend
 * answers arrive through callbacks while the frame loop is stepped, so a test starts a call and
 * runs World until a nullable flag is set. Tests that open another device take Instance again
 * afterwards and leave the field fab alone.
 */
namespace Brambleport.Tests.Services;

/// <summary>The backend component's own rules: device copy, cloud entry text, write-back, names and statistics.</summary>
public sealed class CloudCopyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is in place when the
    /// constructor reads PlayFabAssistantS.Instance.
    /// </summary>
    readonly SplashWorld w = new();
    readonly PlayFabAssistantS fab;

    public CloudCopyTests()
    {
        fab = PlayFabAssistantS.Instance!;
        fab.Initialize();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Runs a device login to its end. The nullable flag keeps "no answer yet" apart from a
    /// refusal; if it is still null after the wait, Value throws and the test stops here instead of
    /// going on logged out.
    /// </summary>
    bool LogIn()
    {
        bool? answer = null;
        fab.LoginWith(AUTHTYPE.DEVICEID, ok => answer = ok);
        World.RunUntil(() => answer != null, 2f);
        return answer!.Value;
    }

    /// <summary>
    /// Starts a call and returns what its callback reported, or null if nothing came. The loop runs
    /// only when the call did not answer within itself, so an immediate refusal costs no frame.
    /// Assert.True and Assert.False both fail on null, so a missing answer cannot pass for a
    /// refusal.
    /// </summary>
    bool? Await(Action<Action<bool>> call)
    {
        bool? answer = null;
        call(ok => answer = ok);
        if (answer == null) World.RunUntil(() => answer != null, 2f);
        return answer;
    }

    [Fact]
    public void Device_copy_of_an_empty_store_has_the_marker_and_the_defaults_in_order()
    {
        fab.MakeUserData();
        var copy = fab.GetUserDataDic(false);

        Assert.Equal(20, copy.Count);
        // Enumeration order is checked here, so the marker has to be written ahead of the other
        // keys.
        Assert.Equal(PlayFabAssistantS.PLAYFAB_USER_DATA_FORMAT_VERSION_KEY, copy.Keys.First());
        Assert.Equal("20221202", copy[PlayFabAssistantS.PLAYFAB_USER_DATA_FORMAT_VERSION_KEY]);
        Assert.Equal("-1", copy["pf_user_heart_data"]);
        Assert.Equal("-1", copy["pf_user_gold_data"]);
        Assert.Equal("-1", copy["pf_free_heart_ad_limit"]);
        Assert.Equal("0", copy["pf_user_star_data"]);
        Assert.Equal("0", copy["pf_current_level"]);
        Assert.Equal("", copy["pf_deco_data"]);
        // The install date belongs to the device and stays out of the copy, so keeping a server
        // copy cannot change it.
        Assert.False(copy.ContainsKey("pf_install_date"));
        // A full set of keys does not make the copy valid when nothing was stored under them.
        Assert.False(fab.IsValidUserData());
    }

    [Fact]
    public void Cloud_entry_text_has_no_white_space_and_escapes_outside_printable_ascii()
    {
        var text = PlayFabAssistantS.WriteUserDataJson(new Dictionary<string, string>
        {
            ["a"] = "q\"b\\s\n\t\r\b\f",
            ["b"] = "é\u0001",
        });
        // The exact text is compared, so key order, lower-case hex digits and the lack of spaces
        // after colons and commas are all part of the rule.
        Assert.Equal("{\"a\":\"q\\\"b\\\\s\\n\\t\\r\\b\\f\",\"b\":\"\\u00e9\\u0001\"}", text);

        var back = new Dictionary<string, string>();
        PlayFabAssistantS.ReadUserDataJson(text, back);
        Assert.Equal("q\"b\\s\n\t\r\b\f", back["a"]);
        Assert.Equal("é\u0001", back["b"]);
    }

    /// <summary>
    /// The second case is valid JSON but still refused, because only an object has members to copy.
    /// A refusal must not throw.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_cloud_entry_that_is_not_an_object_leaves_the_server_copy(string entry)
    {
        // The copy already holds a value, so a reader that cleared it before finding the entry
        // unusable would fail here.
        var copy = new Dictionary<string, string> { ["pf_current_level"] = "4" };
        PlayFabAssistantS.ReadUserDataJson(entry, copy);
        Assert.Equal(new Dictionary<string, string> { ["pf_current_level"] = "4" }, copy);
    }

    [Fact]
    public void Members_of_other_kinds_are_read_as_text_and_nulls_skipped()
    {
        var copy = new Dictionary<string, string>();
        // The number 12 becomes the text "12", the nested object becomes its own compact JSON, and
        // null adds no key instead of an empty text.
        PlayFabAssistantS.ReadUserDataJson("{\"pf_user_gold_data\":12,\"pf_inventory\":null,\"x\":{\"y\":1}}", copy);
        Assert.Equal("12", copy["pf_user_gold_data"]);
        Assert.False(copy.ContainsKey("pf_inventory"));
        Assert.Equal("{\"y\":1}", copy["x"]);
    }

    [Fact]
    public void Writing_back_the_server_copy_keeps_absent_keys_and_gives_unreadable_numbers_their_default()
    {
        VelbrookPrefs.SetString("pf_inventory", "{\"cross\":3}");
        VelbrookPrefs.SetString("pf_deco_scene_name", "Harbour");
        VelbrookPrefs.SetInt("pf_user_gold_data", 40);
        VelbrookPrefs.SetString("pf_install_date", "260101");
        // The edits below are made on the live server copy, which SaveUserData(true) then writes
        // to the store. pf_inventory is left out of them on purpose: it stands for an absent key,
        // whose device value must survive.
        var server = fab.GetUserDataDic(true);
        // An empty text counts as present and overwrites "Harbour"; only a missing key leaves the
        // device value alone.
        server["pf_deco_scene_name"] = "";
        server["pf_user_gold_data"] = "12x";
        server["pf_current_level"] = "17";
        server["pf_install_date"] = "990101"; // not part of the cloud copy

        fab.SaveUserData(true);

        Assert.Equal("{\"cross\":3}", VelbrookPrefs.GetString("pf_inventory", ""));
        // HasKey and the "?" fallback tell a stored empty text from a removed key.
        Assert.True(VelbrookPrefs.HasKey("pf_deco_scene_name"));
        Assert.Equal("", VelbrookPrefs.GetString("pf_deco_scene_name", "?"));
        Assert.Equal(-1, VelbrookPrefs.GetInt("pf_user_gold_data", 0)); // the kept copy's gold is unreadable: the start gold
        Assert.Equal(17, VelbrookPrefs.GetInt("pf_current_level", 0));
        Assert.Equal("260101", VelbrookPrefs.GetString("pf_install_date", ""));
        Assert.False(fab.NeedSelectUserData);
    }

    /// <summary>
    /// The lengths lie on both sides of each limit: 2 and 3, then 15 and 16. Three spaces satisfy
    /// the length rule and are refused only for being blank.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("abcdefghijklmno", true)]
    [InlineData("abcdefghijklmnop", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void Display_names_must_be_three_to_fifteen_units_and_not_blank(string name, bool valid) =>
        Assert.Equal(valid, fab.IsValidUserName(name));

    [Fact]
    public void The_current_name_is_not_a_new_name_and_a_taken_name_is_refused()
    {
        Assert.True(LogIn());
        Assert.True(Await(cb => fab.UpdateUserName("Bramble", cb)));
        Assert.Equal("Bramble", fab.UserName);
        Assert.Equal("Bramble", VelbrookPrefs.GetString(PlayFabAssistantS.PLAYFAB_USER_NAME_KEY, ""));
        // "Bramble" meets the length and blank rules, so it is refused here only because it is
        // already the current name.
        Assert.False(fab.IsValidUserName("Bramble"));

        // another device's player asks for the same name
        w.Open("deviceB");
        var other = PlayFabAssistantS.Instance!;
        other.Initialize();
        bool? logged = null;
        other.LoginWith(AUTHTYPE.DEVICEID, ok => logged = ok);
        World.RunUntil(() => logged != null, 2f);
        bool? renamed = null;
        // The lower-case spelling shows that names clash without regard to case. A refused rename
        // must leave UserName as it was, which is empty for this account.
        other.UpdateUserName("bramble", ok => renamed = ok);
        World.RunUntil(() => renamed != null, 2f);
        Assert.False(renamed);
        Assert.Equal("", other.UserName);
    }

    [Fact]
    public void An_unchanged_statistic_is_not_sent_twice()
    {
        Assert.False(Await(cb => fab.UpdateTotalRankStar(5, cb))); // not logged in: false at once
        Assert.True(LogIn());
        // The same 5 was refused before the login and still goes out now, so a refused call must
        // not be remembered as sent.
        Assert.True(Await(cb => fab.UpdateTotalRankStar(5, cb)));
        Assert.Equal(5, VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_LATEST_STAR_KEY, -1));
        // The count is taken after the first send. The repeat answers false and leaves it
        // unchanged, so false can also mean that there was nothing new to send.
        int sent = w.Requests("UpdateStatistic:TOTAL_RANK");
        Assert.False(Await(cb => fab.UpdateTotalRankStar(5, cb)));
        Assert.Equal(sent, w.Requests("UpdateStatistic:TOTAL_RANK"));
        Assert.True(Await(cb => fab.UpdateLevelBoard(8, cb)));
        Assert.Equal(8, fab.latestLevel);
    }

    [Fact]
    public void Leaderboard_lists_players_by_star_total_and_finds_the_players_own_entry()
    {
        // The middle score goes in last, so the player's own entry is neither first nor last: 7
        // falls between 11 and 4, at position 1 counting from 0.
        int[] stars = { 4, 11, 7 };
        for (int i = 0; i < stars.Length; i++)
        {
            w.Open("device" + i);
            var p = PlayFabAssistantS.Instance!;
            p.Initialize();
            bool? ok = null;
            // The statistic is sent from the login callback because it is refused before login,
            // and ok is set only by the second answer, so one wait covers both. The lambda reads
            // the shared loop variable i when the login answers, so the wait must end before i
            // moves on.
            p.LoginWith(AUTHTYPE.DEVICEID, r => p.UpdateTotalRankStar(stars[i], s => ok = s));
            World.RunUntil(() => ok != null, 2f);
            Assert.True(ok);
        }
        // The device opened last is still the current one, so this is the player with 7 stars.
        var me = PlayFabAssistantS.Instance!;
        List<PlayerLeaderboardEntry>? top = null;
        PlayerLeaderboardEntry? mine = null;
        me.GetTotalRank(list => top = list);
        me.GetMyTotalRank(e => mine = e);
        World.RunUntil(() => top != null && mine != null, 2f);

        Assert.Equal(new[] { 11, 7, 4 }, top!.Select(e => e.StatValue));
        Assert.Equal(new[] { 0, 1, 2 }, top!.Select(e => e.Position));
        Assert.Equal(me.PlayFabId, mine!.PlayFabId);
        Assert.Equal(1, mine.Position);
    }

    [Fact]
    public void A_new_account_drops_the_cached_backend_values()
    {
        w.Open("fresh");
        // The cached values must be stored before Initialize, which loads them. The check for 6
        // proves they were in use, so the 0 further down is the login's doing.
        VelbrookPrefs.SetString(PlayFabAssistantS.PLAYFAB_USER_NAME_KEY, "Old");
        VelbrookPrefs.SetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 6);
        var p = PlayFabAssistantS.Instance!;
        p.Initialize();
        Assert.Equal(6, p.UserDataVersion);

        bool? ok = null;
        p.LoginWith(AUTHTYPE.DEVICEID, r => ok = r);
        World.RunUntil(() => ok != null, 2f);

        Assert.True(ok);
        Assert.Equal(0, p.UserDataVersion);
        Assert.Equal("", p.UserName);
        Assert.False(VelbrookPrefs.HasKey(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY));
        Assert.Equal(p.PlayFabId, VelbrookPrefs.GetString(PlayFabAssistantS.PLAYFAB_ID_KEY, ""));
    }

    [Fact]
    public void Calls_answer_later_on_the_frame_loop_fail_when_told_and_never_when_told()
    {
        bool? answer = null;
        fab.LoginWith(AUTHTYPE.DEVICEID, ok => answer = ok);
        Assert.Null(answer); // never inside the call
        // The answer arrives on exactly the third step: still null after two, true after one more.
        World.Steps(2);
        Assert.Null(answer);
        World.Step();
        Assert.True(answer);

        w.backend.getData.Set(StandInReply.Fail, 1);
        Assert.False(Await(fab.GetUserData));

        w.backend.updateData.Set(StandInReply.Never);
        // UpdateUserData sends the device copy, so the profile is stored and MakeUserData run
        // first. The flag is cleared because the login left it true. It stays null for two
        // seconds: the assistant makes up no answer in that time, and a caller has to limit its
        // own wait.
        SplashWorld.SaveDeviceProfile(2, 10, 1);
        fab.MakeUserData();
        answer = null;
        fab.UpdateUserData(ok => answer = ok);
        World.RunFor(2f);
        Assert.Null(answer);
    }

    [Theory]
    [InlineData("not JSON")]
    [InlineData("larger than a save")]
    public void A_damaged_cloud_file_fails_the_call_and_is_left_alone(string kind)
    {
        // The login comes first because the cloud file is named after the PlayFabId it gives.
        Assert.True(LogIn());
        var file = Path.Combine(w.Cloud, "T1", "players", fab.PlayFabId + ".json");
        // a whole record larger than a save may be is never read
        string damaged = kind == "not JSON" ? "{ damaged"
            : "{\"Data\":{\"" + PlayFabAssistantS.PLAYFAB_USER_DATA_KEY + "\":\"{}\",\"junk\":\"" + new string('x', FolderBackend.MaxFileBytes) + "\"},\"DataVersion\":1}";
        // The junk value alone is MaxFileBytes characters long, so the second text is over the
        // limit although it is well-formed JSON. The first is small and fails to parse.
        File.WriteAllText(file, damaged);
        SplashWorld.SaveDeviceProfile(2, 10, 1);
        fab.MakeUserData();

        // The upload must fail as well as the read, since going ahead would replace a record that
        // could not be read with a new one.
        Assert.False(Await(fab.UpdateUserData));
        Assert.False(Await(fab.GetUserData));
        Assert.Equal(damaged, File.ReadAllText(file));
    }

    [Fact]
    public void A_device_copy_too_long_to_upload_fails_at_once_and_sends_nothing()
    {
        Assert.True(LogIn());
        SplashWorld.SaveDeviceProfile(2, 10, 1, deco: "[{\"id\":\"" + new string('\u00e9', PlayFabAssistantS.MaxUserDataLength / 6) + "\"}]");
        fab.MakeUserData();

        bool? answer = null;
        fab.UpdateUserData(ok => answer = ok);

        Assert.False(answer); // within the call: the start-up does not wait on it
        Assert.Equal(0, w.Requests("UpdateUserData"));
    }

    [Theory, MemberData(nameof(HostileFile.Kinds), MemberType = typeof(HostileFile))]
    public void A_pipe_a_device_or_a_huge_cloud_file_fails_the_call_unread_and_is_left_alone(HostileFile.Kind kind)
    {
        Assert.True(LogIn());
        var file = Path.Combine(w.Cloud, "T1", "players", fab.PlayFabId + ".json");
        HostileFile.Make(kind, file);
        SplashWorld.SaveDeviceProfile(2, 10, 1);
        fab.MakeUserData();

        bool? update = null, get = null;
        // Both calls run inside the allocation count: a total under HostileFile.Unread shows the
        // contents were not loaded. The answers must be false and not null, so opening a pipe may
        // not leave a call waiting either.
        long allocated = HostileFile.Allocated(() => (update, get) = (Await(fab.UpdateUserData), Await(fab.GetUserData)));

        Assert.Equal((false, false), (update, get));
        Assert.True(HostileFile.IsAt(kind, file));
        Assert.True(allocated < HostileFile.Unread, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Builds the older credential: "EAA" and the upper-case hex SHA-256 of the provider prefix and
    /// user. No key goes into it, so a user always gets the same text, and the account test can
    /// work out the link an older login stored.
    /// </summary>
    static string Legacy(string user) =>
        "EAA" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("social:" + user)));

    /// <summary>
    /// Each row is a provider, a credential and whether it is accepted. The refused rows include a
    /// swapped user under a kept signature, a signature with its last two characters replaced,
    /// genuine credentials of the other provider, and a bare prefix with nothing after it.
    /// </summary>
    public static TheoryData<string, string, bool> Credentials => new()
    {
        { "social", SocialSdkStandIn.TokenOf("alice"), true },
        { "apple", System.Text.Encoding.UTF8.GetString(AppleAuthStandIn.TokenOf("apple.user")), true },
        { "social", Legacy("alice"), false }, // the unsigned form anyone can work out
        { "social", SocialSdkStandIn.TokenOf("alice").Replace("YWxpY2U", "Ym9i"), false }, // alice's signature on bob
        { "social", SocialSdkStandIn.TokenOf("alice")[..^2] + "00", false },
        { "social", System.Text.Encoding.UTF8.GetString(AppleAuthStandIn.TokenOf("alice")), false }, // another provider's
        { "apple", SocialSdkStandIn.TokenOf("apple.user"), false },
        { "social", "EAA.", false },
        { "social", "", false },
    };

    [Theory]
    [MemberData(nameof(Credentials))]
    public void The_offline_backend_takes_only_credentials_its_sign_in_stand_ins_issued(string provider, string credential, bool accepted)
    {
        // Both callbacks set the same flag, so a refusal ends the wait too. IsLoggedIn is then
        // compared as well, because a refused credential must not leave a session open.
        bool? answer = null;
        if (provider == "social") w.backend.LoginWithFacebook(credential, true, new ProfileOptions(), _ => answer = true, _ => answer = false);
        else w.backend.LoginWithApple(credential, true, new ProfileOptions(), _ => answer = true, _ => answer = false);
        World.RunUntil(() => answer != null, 2f);
        Assert.Equal(accepted, answer);
        Assert.Equal(accepted, w.backend.IsLoggedIn);
    }

    [Fact]
    public void A_social_account_is_found_again_from_any_device_and_from_before_the_credentials_were_signed()
    {
        // an account that a login made before the stand-ins signed their credentials
        var older = Path.Combine(w.Cloud, "T1", "accounts.json");
        Directory.CreateDirectory(Path.GetDirectoryName(older)!);
        // accounts.json maps the provider and the hash of a credential to a player id. This link
        // hashes the older credential, so a login with the signed one has to arrive at the same
        // link from the user it names.
        var link = "facebook:" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Legacy("alice"))));
        File.WriteAllText(older, "{\"" + link + "\":\"ABC123\"}");
        Directory.CreateDirectory(Path.Combine(w.Cloud, "T1", "players"));
        File.WriteAllText(Path.Combine(w.Cloud, "T1", "players", "ABC123.json"), "{}");

        var ids = new List<string>();
        foreach (var device in new[] { "deviceA", "deviceB" })
        {
            w.Open(device);
            LoginResult? result = null;
            w.backend.LoginWithFacebook(SocialSdkStandIn.TokenOf("alice"), true, new ProfileOptions(), r => result = r, _ => { });
            World.RunUntil(() => result != null, 2f);
            // This holds for the first device too, as the account was in the file before either
            // login.
            Assert.False(result!.NewlyCreated);
            ids.Add(result.PlayFabId);
        }
        Assert.Equal(new[] { "ABC123", "ABC123" }, ids);
    }

    public static TheoryData<string, string, string> ServerTexts()
    {
        string moment = Moment.ToText(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        const string deco = "[{\"category\":\"door\",\"id\":\"front_door\",\"complete\":\"1\"}]";
        // Text that suits its key is stored unchanged; anything else is stored empty. In the
        // Repeat row each item is 10 characters plus a comma, so MaxValueLength / 10 of them come
        // to about 1.1 times the limit: a well-formed array refused for its length.
        return new()
        {
            { "pf_deco_data", deco, deco },
            { "pf_deco_data", "[]", "[]" },
            { "pf_deco_data", "[{\"id\":", "" },
            { "pf_deco_data", "[1,2]", "" },
            { "pf_deco_data", "{\"id\":\"x\"}", "" },
            { "pf_deco_data", "[" + string.Join(",", Enumerable.Repeat("{\"id\":\"x\"}", PrefsFile.MaxValueLength / 10)) + "]", "" },
            { "pf_inventory", "{\"cross\":2}", "{\"cross\":2}" },
            { "pf_inventory", "[2]", "" },
            { "pf_inventory", "cross=2", "" },
            { "pf_deco_scene_name", "Harbour", "Harbour" },
            { "pf_deco_scene_name", "Har\u0001bour", "" },
            { "pf_deco_scene_name", new string('x', 200), "" },
            { "pf_mission_refresh_time", moment, moment },
            { "pf_last_save", "12x", "" },
            { "pf_spin_wheel_time", "-", "" },
            { "pf_RateItTime", "", "" },
        };
    }

    [Theory]
    [MemberData(nameof(ServerTexts))]
    public void Text_values_of_the_server_copy_are_stored_only_as_the_profile_reader_takes_them(string key, string server, string stored)
    {
        // With a device value in place the outcomes can be told apart: the server's text, an empty
        // text, an untouched device value, or "<absent>" for a removed key.
        VelbrookPrefs.SetString(key, "device value");
        fab.GetUserDataDic(true)[key] = server;
        fab.SaveUserData(true);
        Assert.Equal(stored, VelbrookPrefs.GetString(key, "<absent>"));
    }

    [Fact]
    public void A_damaged_server_copy_kept_by_the_player_reads_as_the_fields_defaults()
    {
        FoundationScene.AddProjectParameters();
        var fresh = UserProfileUtils.ReadProfileFromDevice(); // the store holds none of the keys yet
        var server = fab.GetUserDataDic(true);
        // "x9" does not parse as a number. The other text has an unclosed brace and a control
        // character, so it fails both as JSON and as a plain name.
        foreach (var (key, type, _) in PlayFabAssistantS.UserDataKeys) server[key] = type == PlayFabAssistantS.DataType.Int ? "x9" : "{damaged\u0001";
        // Set after the loop, so a readable 0 stands here whatever the loop wrote.
        server[ProfileAssistant.keyTermsGDPR] = "0";
        fab.SaveUserData(true);
        var read = UserProfileUtils.ReadProfileFromDevice();

        Assert.Equal(Json.Serialize(fresh.decoData), Json.Serialize(read.decoData));
        Assert.Equal(Json.Serialize(fresh.inventoryData), Json.Serialize(read.inventoryData));
        Assert.Equal((fresh.user_heart, fresh.user_gold, fresh.user_star, fresh.current_level, fresh.deco_sceneName),
            (read.user_heart, read.user_gold, read.user_star, read.current_level, read.deco_sceneName));
        Assert.Equal((fresh.mission_refresh_time, fresh.heart_increase_time, fresh.lastSave), (read.mission_refresh_time, read.heart_increase_time, read.lastSave));
        // and nothing damaged is left in the store to travel on with the next upload
        fab.MakeUserData();
        Assert.DoesNotContain(fab.GetUserDataDic(false).Values, v => v.Contains("damaged", StringComparison.Ordinal) || v == "x9");
    }
}
