/*
 * Checks that decoration progress survives saving, restarting and differences between the save and
 * the shipped scene list. Most tests write a save inside the set-up action given to
 * DecorationWorld.Start, let the game load it, and then compare the current scene, its marks, the
 * profile and sometimes the save written back. The restart tests keep one temporary folder across
 * several starts, so each new world reads what the previous one saved. The last group covers
 * builds that are refused or accepted, measured by stars, sounds, effects and analytics events.
 */
using System.Text.Json;
using Brambleport.Tests.Services;

namespace Brambleport.Tests.Meta;

/// <summary>The decoration progress through saves and restarts: the scene reward, the stored items and the current scene.</summary>
public class DecorationSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and cannot read another case's save.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("brambleport-deco-").FullName;

    public void Dispose()
    {
        World.Reset();
        // An IOException while deleting is dropped, so a folder that cannot be removed does not
        // fail a test that has already passed.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The order is part of the expectation: the merge test compares this list position by position
    /// with the loaded scene.
    /// </summary>
    static readonly string[] facade =
        { "front_door", "windows", "wall_paint", "street_lamp", "flower_boxes", "shop_sign", "awning", "bench", "roof_tiles", "chimney" };
    static readonly string[] boosters = { "cross", "spoon", "finger" };

    static string[] AllBut(string id) => facade.Where(i => i != id).ToArray();

    /// <summary>
    /// Counts come back in the order of the boosters array, so two snapshots can be compared
    /// element by element.
    /// </summary>
    static int[] Boosters(DecorationWorld w) => boosters.Select(b => w.Profile.GetInventoryData(b)).ToArray();

    /// <summary>
    /// The moments follow the order of the completion flow. The payment comes with the last build,
    /// so only the first value closes the game before anything has been paid.
    /// </summary>
    public enum CloseAt { BeforeLastBuild, RightAfterLastBuild, DuringReveal, DuringChest, DuringShow, AfterContinue }

    /// <summary>The window loses focus (the profile is saved) and the game starts again on the same device save.</summary>
    DecorationWorld Restart()
    {
        // Losing focus has to come before the new start, since it is what writes the progress to
        // the shared folder; without it the new world would load an older state.
        Engine.RaiseApplicationFocus(false);
        return DecorationWorld.Start(dataDir: dir);
    }

    [Theory]
    [InlineData(CloseAt.BeforeLastBuild)]
    [InlineData(CloseAt.RightAfterLastBuild)]
    [InlineData(CloseAt.DuringReveal)]
    [InlineData(CloseAt.DuringChest)]
    [InlineData(CloseAt.DuringShow)]
    [InlineData(CloseAt.AfterContinue)]
    public void AClosedWindowAtAnyMomentOfTheCompletionPaysTheRewardOnceAndOpensTheNextScene(CloseAt at)
    {
        // Nine of the ten items are stored as built and 4 stars are left for the chimney, so a
        // single build completes the scene.
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 4, AllBut("chimney")), dir);
        int gold = w.Profile.user_gold;
        var before = Boosters(w);

        if (at != CloseAt.BeforeLastBuild)
        {
            w.MarkOf("chimney").GetDecoration();
            // paid in the step that builds the last item, before any animation
            Assert.Equal(gold + 1000, w.Profile.user_gold);
            Assert.Equal(before.Select(n => n + 1), Boosters(w));
        }
        // The first two moments need no case: one has built nothing, the other closes straight
        // after the build without a single world step.
        switch (at)
        {
            case CloseAt.DuringReveal:
                World.RunFor(0.3f);
                break;
            case CloseAt.DuringChest:
                World.RunUntil(() => w.parts.coverButton.IsInteractable(), 10f);
                Assert.True(w.parts.progress.rewardView!.IsVisible);
                break;
            // The show starts once the chest has been collected through the cover button; two more
            // seconds put the restart in the middle of it.
            case CloseAt.DuringShow:
                World.RunUntil(() => w.parts.coverButton.IsInteractable(), 10f);
                w.parts.coverButton.Click();
                World.RunUntil(() => w.Node == UIAssistant.NODE_DECOPROCESS, 10f);
                World.RunFor(2f);
                break;
            case CloseAt.AfterContinue:
                w.CollectChestAndContinue();
                Assert.Equal("Harbour", DecorationProfile.main!.scene);
                break;
        }

        w = Restart();
        // Here the restart must bring back an unfinished Facade with no reward. The scene is then
        // completed in the new session, so the checks below hold for every moment alike.
        if (at == CloseAt.BeforeLastBuild)
        {
            Assert.Equal("Facade", DecorationProfile.main!.scene);
            Assert.Equal(gold, w.Profile.user_gold);
            w.MarkOf("chimney").GetDecoration();
            w.CollectChestAndContinue();
        }

        // For the moments before the continue button, nobody has pressed it in either session: the
        // restart alone has to move on to Harbour, and without paying again.
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        Assert.Equal("Harbour", w.Deco.currentSceneName);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        World.Steps(2);
        Assert.Equal(new[] { "pier", "rowing_boat", "crates" }, w.Marks().Select(m => m.setting!.id).ToArray());
        // Gives the bar a second to settle before its text and the hidden reward view are read.
        World.RunFor(1f);
        Assert.Equal("0%", w.parts.progress.percentText!.text);
        Assert.True(w.parts.progress.rewardView!.IsHidden);
        Assert.Equal(gold + 1000, w.Profile.user_gold);
        Assert.Equal(before.Select(n => n + 1), Boosters(w));

        // and once more: nothing is paid again, the next scene stays
        w = Restart();
        World.RunFor(1f);
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(gold + 1000, w.Profile.user_gold);
        Assert.Equal(before.Select(n => n + 1), Boosters(w));
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void TheChestShowsTheAmountsThatWerePaid()
    {
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 4, AllBut("chimney")));
        int gold = w.Profile.user_gold;
        w.MarkOf("chimney").GetDecoration();
        // a settings change after the payment does not change what the chest shows
        ProjectParameters.main.reward_coin_count = 5;
        ProjectParameters.main.reward_item_count = 7;
        World.RunUntil(() => w.parts.coverButton.IsInteractable(), 10f);

        var icons = w.parts.rewardCover.mockUpItems;
        // The first three slots hold the boosters and the fourth holds the coins, each with its
        // own text field.
        Assert.Equal("x1000", icons[3]!.coinCount!.text);
        Assert.All(icons.Take(3), i => Assert.Equal("x1", i!.itemCount!.text));
        Assert.Equal(gold + 1000, w.Profile.user_gold);
    }

    // ---- the stored item list merged into the file's list --------------------------------------------

    /// <summary>One stored item: its id, the price it was saved with and whether it was built.</summary>
    public sealed record Stored(string id, int star, bool complete);

    /// <summary>
    /// Writes the save keys directly, so ids and prices can disagree with the shipped file. The
    /// items pass through a throwaway profile and WriteDecoData, which gives them the same stored
    /// form that ReadDecoData reads back later. The unlocked index is fixed at 0, so this suits
    /// saves of the first scene.
    /// </summary>
    static void StoreItems(string scene, int stars, IEnumerable<Stored> items)
    {
        var p = new UserProfile();
        p.SetDecoData(items.Select(i => new DecorationSetting { category = "x", id = i.id, star = i.star, complete = i.complete }).ToList());
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoSceneName, scene);
        VelbrookPrefs.SetInt(ProfileAssistant.keyDecoLastIndex, 0);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, UserProfileUtils.WriteDecoData(p.decoData));
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, stars);
    }

    /// <summary>The shipped Facade record with an item added that its template does not draw.</summary>
    static void FacadeWithAnUndrawnItem()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("data/decoration.json")!);
        var profile = new DecorationProfile { scene = "Facade", id = 0 };
        // Only category, id and price are copied, so the new record starts with nothing built; the
        // built flags come from the stored items when they are merged.
        foreach (var item in doc.RootElement.GetProperty("decorations").GetProperty("Facade").GetProperty("properties").EnumerateArray())
            profile.properties.Add(new DecorationSetting
            {
                category = item.GetProperty("category").GetString(), id = item.GetProperty("id").GetString(),
                star = item.GetProperty("star").GetInt32(),
            });
        // Position 3 lies between wall_paint and street_lamp. The merge test builds its expected
        // id list with the same split, so the two must change together.
        profile.properties.Insert(3, new DecorationSetting { category = "Statue", id = "statue", star = 2 });
        // the file reader keeps a scene already registered, so this record stands for the file's
        Decoration.all["Facade"] = profile;
    }

    /// <summary>
    /// The price of 3 differs from the file's prices of the first three items (1, 2 and 2), so a
    /// merge that kept stored prices would show up in the price check.
    /// </summary>
    static IEnumerable<Stored> Built(params string[] ids) => ids.Select(id => new Stored(id, 3, true));

    /// <summary>
    /// Each case carries its set-up as an action, which is handed to DecorationWorld.Start instead
    /// of being run while the cases are listed. The 100 stars make sure that prices do not stop the
    /// scene from being finished later.
    /// </summary>
    public static TheoryData<string, Action> MergeCases => new()
    {
        // the save knows front_door at an old price of 9 and windows at 7, not built
        { "stale price", () => StoreItems("Facade", 100, new[] { new Stored("front_door", 9, true), new Stored("windows", 7, false) }) },
        // the save was made before chimney was added to the file
        { "new item", () => StoreItems("Facade", 100, Built(AllBut("chimney"))) },
        // the save holds an item this file does not have
        { "unknown id", () => StoreItems("Facade", 100, Built(AllBut("chimney")).Append(new Stored("gazebo", 1, true))) },
        // the file has an item the scene template does not draw
        { "missing template child", () => { FacadeWithAnUndrawnItem(); StoreItems("Facade", 100, Built(AllBut("chimney"))); } },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void TheStoredItemsAreMergedIntoTheFilesListByIdAndTheSceneCanStillBeFinished(string name, Action stored)
    {
        var w = DecorationWorld.Start(stored);
        var scene = DecorationProfile.main!;
        Assert.Equal("Facade", scene.scene);
        // Only the undrawn-item case changes the expected list. The gazebo from the save is
        // expected nowhere, because an id missing from the file is dropped.
        var fileIds = name == "missing template child" ? facade.Take(3).Append("statue").Concat(facade.Skip(3)) : facade;
        Assert.Equal(fileIds, scene.properties.Select(p => p.id)); // the file's order, and only the file's items
        Assert.Equal(new[] { 1, 2, 2 }, scene.properties.Take(3).Select(p => p.star)); // the file's prices
        Assert.True(scene.IsCompleted("front_door"));
        // The stale save leaves windows unbuilt, so its mark can show which price won: 2 from the
        // file, not the stored 7. In the other cases the chimney is the one item left to offer;
        // neither gazebo nor statue gets a mark.
        if (name == "stale price")
        {
            Assert.False(scene.IsCompleted("windows"));
            Assert.Equal("2", w.MarkOf("windows").onStarCount!.text);
        }
        else Assert.Equal(new[] { "chimney" }, w.Marks().Select(m => m.setting!.id).ToArray());

        // the save takes the file's records
        ProfileAssistant.main.UpdateAndSave();
        var saved = UserProfileUtils.ReadDecoData(VelbrookPrefs.GetString(ProfileAssistant.keyDecoData, ""));
        Assert.Equal(fileIds, saved.Select(m => m["id"]));
        // front_door was stored at 9 or 3 depending on the case; 1 is the file's price, so the old
        // price is replaced in the save too.
        Assert.Equal("1", saved[0]["star"]);

        int gold = w.Profile.user_gold;
        // Builds whatever is still open and returns the ids. The statue stays unbuilt, yet the
        // scene must still complete, pay once and give way to Harbour.
        var built = w.BuildWholeScene();
        Assert.Contains("chimney", built);
        Assert.DoesNotContain("statue", built);
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(gold + 1000, w.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void TheBarCountsOnlyTheItemsTheSceneDraws()
    {
        var w = DecorationWorld.Start(() => { FacadeWithAnUndrawnItem(); StoreItems("Facade", 10, Built("front_door", "windows", "wall_paint", "street_lamp", "flower_boxes")); });
        World.RunFor(1f);
        // Counting the statue as well would give 5 of 11, about 45%.
        Assert.Equal("50%", w.parts.progress.percentText!.text); // 5 of 10, the undrawn statue aside
        // The statue is unbuilt and stands before shop_sign in the list, but it must not use up
        // one of the three mark slots.
        Assert.Equal(3, w.Marks().Count);
    }

    // ---- the current scene when the stored one is not in the registry -------------------------------

    public static TheoryData<string, int, string, int> CurrentSceneCases => new()
    {
        // stored scene, stored unlocked index → current scene, unlocked index
        { "Harbour", 1, "Harbour", 1 },
        { "Harbour", 7, "Harbour", 1 },   // an index past the registry comes back to the current scene
        { "Harbour", -3, "Harbour", 1 },
        { "Harbour", 0, "Harbour", 1 },   // the current scene is unlocked whatever the index says
        { "Market", 1, "Harbour", 1 },    // an unknown scene: the scene of the stored index
        { "Market", 2, "Lighthouse", 2 },
        { "Market", 4, "Facade", 0 },     // ... else the first scene
        { "Market", -1, "Facade", 0 },
    };

    [Theory]
    [MemberData(nameof(CurrentSceneCases))]
    public void AStoredSceneOutsideTheRegistryFallsBackToTheSceneOfTheStoredIndexThenToTheFirst(string stored, int lastIndex, string scene, int index)
    {
        var w = DecorationWorld.Start(() =>
        {
            // Store has to run first: the next line replaces the scene name it wrote and leaves
            // the index, the stars and the built pier in place.
            DecorationWorld.Store("Harbour", lastIndex, 5, "pier");
            VelbrookPrefs.SetString(ProfileAssistant.keyDecoSceneName, stored);
        });
        Assert.Equal(scene, DecorationProfile.main!.scene);
        Assert.Equal(index, DecorationProfile.main.lastIndex);
        Assert.Equal(scene, w.Deco.currentSceneName);
        // the stored items go with their ids: pier is a Harbour item
        Assert.Equal(scene == "Harbour", DecorationProfile.main.IsCompleted("pier"));
        Assert.Equal(3, w.Marks().Count);

        // Building one item proves that the fallback scene is playable and that its corrected name
        // and index, not the stored ones, reach the next save.
        var first = w.Marks()[0].setting!;
        w.MarkOf(first.id!).GetDecoration();
        w.Settle();
        ProfileAssistant.main.UpdateAndSave();
        // the build is in the save, under the scene that was built
        Assert.Equal(scene, VelbrookPrefs.GetString(ProfileAssistant.keyDecoSceneName, ""));
        Assert.Equal(index.ToString(), VelbrookPrefs.GetString(ProfileAssistant.keyDecoLastIndex, ""));
        var items = UserProfileUtils.ReadDecoData(VelbrookPrefs.GetString(ProfileAssistant.keyDecoData, ""));
        Assert.Equal("1", items.Single(m => m["id"] == first.id)["complete"]);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void AFinishedSceneFoundAtStartOpensTheNextSceneWithItsMarksAndTheLastSceneStays()
    {
        // All ten items are stored as built but the scene is still Facade, as if the game had
        // closed before the next scene opened.
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 5, facade));
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        Assert.Equal("Harbour", w.Deco.currentSceneName);
        Assert.Equal(3, w.Marks().Count);
        // The marks must point at items of the newly opened scene, not at leftovers from Facade.
        Assert.All(w.Marks(), m => Assert.Contains(m.setting!, DecorationProfile.main.properties));
        Assert.Equal(0f, w.Deco.currentDecoSprites["pier"].sprites.Max(s => s.color.a));
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node); // no show without the build
        World.RunFor(1f);
        Assert.Equal("0%", w.parts.progress.percentText!.text);
        Assert.Equal(0f, w.parts.progress.decoProgressRate);
    }

    // ---- refused builds -----------------------------------------------------------------------------

    public static TheoryData<string, Action<DecorationWorld, DecorationSetting>> RefusedBuilds => new()
    {
        { "too few stars", (w, item) => w.Profile.user_star = item.star - 1 },
        { "already built", (w, item) => item.complete = true },
        { "another build in progress", (w, item) => w.MarkOf("windows").GetDecoration() },
        { "not of the current scene", (w, item) => Decoration.LoadDecoration("Harbour") },
    };

    [Theory]
    [MemberData(nameof(RefusedBuilds))]
    public void ARefusedBuildPlaysNoEffectNoSoundAndSendsNoEvent(string name, Action<DecorationWorld, DecorationSetting> refuse)
    {
        var w = DecorationWorld.Start(() => VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 10));
        var tracking = ServiceWorld.StartTracking();
        var mark = w.MarkOf("front_door");
        var item = mark.setting!;
        refuse(w, item);
        var audio = Audio.Recorder!;
        // The counts are taken after the refusal is set up, because the case with another build in
        // progress spends stars and plays its own sound and effect there. From here on nothing may
        // change.
        int sounds = audio.Shots.Count, events = ServiceSdks.AnalyticsStandIn.events.Count, stars = w.Profile.user_star;
        int effects = Effects(w);
        // Compared with its earlier value instead of false, since the item that is already built
        // has to stay built.
        bool built = item.complete;

        // The refusal is checked twice, once by calling the routine directly and once through the
        // mark as a tap would do it. The case name is the message if the routine accepts the
        // build.
        Assert.False(w.Deco.ShowObjectsRoutine(item), name);
        mark.GetDecoration();
        World.Step();

        Assert.Equal(built, item.complete);
        Assert.Equal(stars, w.Profile.user_star);
        Assert.Equal(sounds, audio.Shots.Count);
        Assert.Equal(effects, Effects(w));
        // Events sent before the attempt are skipped, and other kinds of event are allowed; what
        // must be missing is a new one whose name starts with DECO.
        Assert.DoesNotContain(ServiceWorld.AnalyticsNames().Skip(events), e => e.StartsWith("DECO", StringComparison.Ordinal));
        Assert.NotNull(tracking);
    }

    /// <summary>
    /// Counts the direct children of the decoration object by a part of their name, so effects
    /// nested deeper would not be found.
    /// </summary>
    static int Effects(DecorationWorld w)
    {
        int n = 0;
        for (int i = 0; i < w.Deco.transform.childCount; i++)
            if (w.Deco.transform.GetChild(i).name.Contains("fx_stars_deco", StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void AnAcceptedBuildPlaysItsEffectAndSoundAndSendsItsEvent()
    {
        var w = DecorationWorld.Start(() => VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 10));
        ServiceWorld.StartTracking();
        int events = ServiceSdks.AnalyticsStandIn.events.Count;
        // No world step follows, so the sound, the effect and the event all have to come from this
        // call itself.
        w.MarkOf("front_door").GetDecoration();
        Assert.Equal(1, Audio.Recorder!.CountOf("Deco_make"));
        Assert.Equal(1, Effects(w));
        Assert.Contains("DECOCOMPLETE([SCENE, Facade], [CATEGORY, Door], [ID, front_door])", ServiceWorld.AnalyticsNames().Skip(events));
    }
}
