namespace Brambleport;

/// <summary>
/// Every key the game keeps in the device store, and the check each store gets as it is opened, before
/// anything reads it: keys the game does not know and values too large to save again are set aside (a
/// ".damaged" copy of the file keeps them), and a profile value the profile cannot use is taken from the
/// backup where it reads there. Either way no save of the run rotates the backup away.
/// </summary>
public static class SaveKeys
{
    static readonly HashSet<string> known = Known();

    static HashSet<string> Known()
    {
        var keys = new HashSet<string>(ProfileAssistant.DeviceKeys, StringComparer.Ordinal)
        {
            // declared profile keys that nothing writes any more; a store of an older build may hold them
            ProfileAssistant.keyDailyReward, ProfileAssistant.keyHourlyReward, ProfileAssistant.keyWeekRewardNextTime,
            ProfileAssistant.keyWeekRewardCount, ProfileAssistant.keyLevelStarsCount, ProfileAssistant.keyMovesPoint,
            ProfileAssistant.keyFirstPass, ProfileAssistant.keyGotRewards,
            PlayFabAssistantS.PLAYFAB_ID_KEY, PlayFabAssistantS.PLAYFAB_USER_NAME_KEY, PlayFabAssistantS.PLAYFAB_LATEST_STAR_KEY,
            PlayFabAssistantS.PLAYFAB_LATEST_LEVEL_KEY, PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY,
            AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID,
            AudioAssistant.keyMusicOn, AudioAssistant.keySfxOn, FrameAssistant.keyBattery,
            DailyMissionAssistant.keyDailyMission,
        };
        foreach (var name in Enum.GetNames<TutorialType>()) keys.Add(TutorialPageTab.keyShownPrefix + name);
        return keys;
    }

    /// <summary>Whether the game writes <paramref name="key"/>.</summary>
    public static bool IsKnown(string key) => known.Contains(key);

    /// <summary>The check of a store as it is opened (see the type's summary).</summary>
    public static void Check(PrefsFile store)
    {
        var setAside = store.SetAsideValues(IsKnown);
        bool damaged = false;
        foreach (var field in ProfileAssistant.DeviceFields)
        {
            if (store.TryGet(field.key, out var text) ? UserProfileUtils.Reads(field, text) : !setAside.Contains(field.key)) continue;
            damaged = true;
            if (store.TryGetBackup(field.key, out var good) && good.Length <= PrefsFile.MaxValueLength && UserProfileUtils.Reads(field, good))
                store.Set(field.key, good);
        }
        if (damaged) store.KeepBackup();
        if (setAside.Count > 0)
            Console.Error.WriteLine($"Brambleport: {setAside.Count} saved values the game does not use or cannot save again were set aside"
                + (store.SetAside.Count > 0 ? " in " + store.SetAside[^1] : ""));
    }
}
