using Brambleport.Automation;
using System.Text.Json.Nodes;

namespace Brambleport.Tests.Services;

/// <summary>What the device store and a kept cloud copy may hold: every key the game writes, numbers in their fields' ranges.</summary>
public sealed class SaveBoundsTests : IDisposable
{
    readonly SplashWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The answer starts as null so that a callback that has not come differs from one that said
    /// false; the final assert fails on both.
    /// </summary>
    static void Answered(Action<Action<bool>> call)
    {
        bool? answer = null;
        call(ok => answer = ok);
        World.RunUntil(() => answer != null, 2f);
        Assert.True(answer);
    }

    static GameScene.Parts LoadTheGame()
    {
        // The tutorials are marked as shown before the scene loads, so none is still due during
        // play. These writes also put the MISSION_KEYBOX key in the store, which the first test
        // looks for.
        foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
        var parts = World.LoadGameScene();
        World.Steps(3);
        Assert.True(ProfileAssistant.main.IsInitialized);
        return parts;
    }

    [Fact]
    public void Every_key_the_game_writes_survives_a_start()
    {
        // a player signed in socially whose progress went to the cloud, then through every other writer of the store
        w.SignedInSocially();
        // The profile is saved before the splash starts, so that the start-up finds progress to
        // upload.
        SplashWorld.SaveDeviceProfile(level: 4, gold: 300, star: 3);
        w.StartSplash();
        SplashWorld.RunToGame();
        var fab = PlayFabAssistantS.Instance!;
        Answered(cb => fab.UpdateUserName("Bramble", cb));
        Answered(cb => fab.UpdateTotalRankStar(3, cb));
        Answered(cb => fab.UpdateLevelBoard(4, cb));
        AuthAssistantS.Instance!.OnAppleLoginComplete("apple.user");
        LoadTheGame();
        AudioAssistant.main.SetMusicOn(false);
        AudioAssistant.main.SetSfxOn(false);
        FrameAssistant.main!.SetBattery(true);
        DailyMissionAssistant.Save();
        ProfileAssistant.main.UpdateAndSave();
        // This copy has to be taken before the world is opened again, since it is the "before"
        // side of the comparison.
        var written = PlayerPrefs.Store.Keys().ToDictionary(k => k, k => PlayerPrefs.GetString(k));
        // Without this list the test could pass for nothing: a writer that stopped writing would
        // leave its key out of both snapshots, and they would still be equal.
        foreach (var key in new[]
        {
            AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID, AudioAssistant.keyMusicOn,
            AudioAssistant.keySfxOn, FrameAssistant.keyBattery, DailyMissionAssistant.keyDailyMission, PlayFabAssistantS.PLAYFAB_ID_KEY,
            PlayFabAssistantS.PLAYFAB_USER_NAME_KEY, PlayFabAssistantS.PLAYFAB_LATEST_STAR_KEY, PlayFabAssistantS.PLAYFAB_LATEST_LEVEL_KEY,
            PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, TutorialPageTab.keyShownPrefix + TutorialType.MISSION_KEYBOX,
        })
            Assert.True(written.ContainsKey(key), "the run wrote no " + key);
        // The first argument is the required subset: the store must hold the whole of DeviceKeys
        // and may hold more.
        Assert.Superset(ProfileAssistant.DeviceKeys.ToHashSet(), written.Keys.ToHashSet());

        w.Open("deviceA");
        var read = PlayerPrefs.Store.Keys().ToDictionary(k => k, k => PlayerPrefs.GetString(k));

        Assert.Equal(written, read);
        Assert.Empty(PlayerPrefs.Store.SetAside);
    }

    static void EditCloudCopy(string file, Dictionary<string, string> values)
    {
        // The user data is JSON text inside a JSON record, so it is unpacked, overlaid with the
        // given values and packed again; keys not named in values keep what they had.
        var record = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var copy = new Dictionary<string, string>();
        PlayFabAssistantS.ReadUserDataJson((string)record["Data"]![PlayFabAssistantS.PLAYFAB_USER_DATA_KEY]!, copy);
        foreach (var (k, v) in values) copy[k] = v;
        record["Data"]![PlayFabAssistantS.PLAYFAB_USER_DATA_KEY] = PlayFabAssistantS.WriteUserDataJson(copy);
        record["DataVersion"] = (int)record["DataVersion"]! + 1; // as another device's upload leaves it
        File.WriteAllText(file, record.ToJsonString());
    }

    [Fact]
    public void A_kept_cloud_copy_with_extreme_values_plays_and_a_win_wraps_nothing()
    {
        SplashWorld.SaveDeviceProfile(level: 20, gold: 900, star: 19);
        w.StartSplash();
        SplashWorld.RunToGame();
        // The file is named after the PlayFabId, which is known here because the first start has
        // logged in.
        var file = Path.Combine(w.Cloud, "T1", "players", PlayFabAssistantS.Instance!.PlayFabId + ".json");
        EditCloudCopy(file, new()
        {
            [ProfileAssistant.keyUserGold] = "2147483647",
            [ProfileAssistant.keyUserStar] = "2147483647",
            [ProfileAssistant.keyCurrentLevel] = "2147483647",
            [ProfileAssistant.keyLevelRepeat] = "100000000",
            [ProfileAssistant.keyUserHeart] = "-3",
            [ProfileAssistant.keyDecoLastIndex] = "-2147483648",
        });

        w.Open("deviceA");
        var splash = w.StartSplash();
        // True means the start stopped to ask which copy to keep; going straight to the game would
        // leave the edited values untested.
        Assert.True(SplashWorld.RunToChoiceOrGame(splash));
        SplashWorld.Choose(splash, server: true);
        SplashWorld.RunToGame();
        var parts = LoadTheGame();
        var p = ProfileAssistant.main.local_profile;
        // counters at the top of their range are kept; numbers outside their field's range read as its default
        Assert.Equal((int.MaxValue, int.MaxValue), (p.user_gold, p.user_star));
        Assert.Equal((1, 0, 5, 0), (p.current_level, p.level_repeat, p.user_heart, p.deco_lastIndex));

        World.RunFor(0.5f);
        Buttons.Named("PlayButton")!.Click();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_GOAL, parts.ui.GetCurrentNodeName());
        // The stored level 2147483647 was read as 1, so level 1 is what the play button opens.
        Assert.Equal(1, LevelProfile.main!.level);
        World.RunUntil(() => parts.ui.GetCurrentNodeName() == UIAssistant.NODE_INGAME, 5f);
        new GameObject("Player").AddComponent<AutoPlayer>();
        // Waiting for either ending lets a lost level fail at the next assert instead of using up
        // the 240 seconds.
        World.RunUntil(() => parts.ui.GetCurrentNodeName() is UIAssistant.NODE_LEVEL_CLEAR or UIAssistant.NODE_LEVEL_FAIL, 240f);
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, parts.ui.GetCurrentNodeName());

        // The win moves the level from 1 to 2, while gold and stars stay at 2147483647; adding one
        // without a limit would wrap them to -2147483648.
        Assert.Equal((int.MaxValue, int.MaxValue, 2), (p.user_gold, p.user_star, p.current_level));
        Assert.Equal("2147483647", VelbrookPrefs.GetString(ProfileAssistant.keyUserGold, ""));
        Engine.ThrowIfErrors();
    }
}
