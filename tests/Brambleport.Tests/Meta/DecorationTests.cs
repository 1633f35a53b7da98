/*
 * Plays through the decoration feature as a player meets it: spending stars on items,
 * prerequisites, the chest of a finished scene, the move to the next scene and replays from the
 * scene list. Most tests start a DecorationWorld from a prepared save, act through marks, buttons
 * or taps, and let simulated time run before checking. Two tests load the real game scene instead,
 * to cover the layout and the order in which its parts start. Progress lives in shared static
 * objects such as DecorationProfile.main, so every test ends with a world reset.
 */
namespace Brambleport.Tests.Meta;

public class DecorationTests : IDisposable
{
    public void Dispose() => World.Reset();

    static readonly string[] facade =
        { "front_door", "windows", "wall_paint", "street_lamp", "flower_boxes", "shop_sign", "awning", "bench", "roof_tiles", "chimney" };

    /// <summary>
    /// Takes the highest alpha among the item's sprites: 0 proves that all of them are invisible,
    /// while 1 proves that at least one is fully shown.
    /// </summary>
    static float Alpha(DecorationWorld w, string id) => w.Deco.currentDecoSprites[id].sprites.Max(s => s.color.a);

    [Fact]
    public void AStarBuysAnItemAndTheProgressIsStored()
    {
        var w = DecorationWorld.Start(() => VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 5));
        Assert.Equal("Facade", w.Deco.currentSceneName);
        Assert.Equal(new[] { "front_door", "windows", "wall_paint" }, w.Marks().Select(m => m.setting!.id).ToArray());
        Assert.All(w.Marks(), m => Assert.True(m.isEnable));
        Assert.Equal(0f, Alpha(w, "front_door"));

        w.MarkOf("front_door").GetDecoration();
        Assert.True(w.blocker.activeSelf); // no second tap while the item is built
        // The price of 1 is taken from the 5 stars at once, before the animation has run.
        Assert.Equal(4, w.Profile.user_star);
        w.Settle();

        Assert.False(w.blocker.activeSelf);
        Assert.Equal(1f, Alpha(w, "front_door"), 3);
        // Three marks are shown at a time, in list order, so street_lamp moves into the slot that
        // front_door left.
        Assert.Equal(new[] { "windows", "wall_paint", "street_lamp" }, w.Marks().Select(m => m.setting!.id).ToArray());
        Assert.Equal("10%", w.parts.progress.percentText!.text);

        ProfileAssistant.main.UpdateAndSave();
        // Reads the save text back, not the live profile, so the check covers writing as well as
        // building.
        var stored = UserProfileUtils.ReadDecoData(VelbrookPrefs.GetString(ProfileAssistant.keyDecoData, ""));
        Assert.Equal("1", stored.Single(m => m["id"] == "front_door")["complete"]);
        Assert.Equal("0", stored.Single(m => m["id"] == "windows")["complete"]);
        Assert.Equal("4", VelbrookPrefs.GetString(ProfileAssistant.keyUserStar, ""));
    }

    [Fact]
    public void ATapOnTheMarkThroughTheCameraBuildsAndAStoredItemShowsBuilt()
    {
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 3, "front_door"));
        Assert.Equal(1f, Alpha(w, "front_door"));
        var mark = w.MarkOf("windows");
        // Projects the mark into screen space, so the tap has to find it through the camera and
        // the input handling instead of a direct method call.
        var screen = Camera.main!.WorldToScreenPoint(mark.transform.position);
        w.input.Tap(new Vector2(screen.X, screen.Y));
        World.Steps(3);
        w.Settle();

        Assert.True(DecorationProfile.main!.IsCompleted("windows"));
        // windows costs 2 of the 3 stars, which leaves one star for a wall_paint that also costs
        // 2.
        Assert.Equal(1, w.Profile.user_star);
        // one star is short of the next price: the mark is dimmed and opens the need-star popup
        var dim = w.MarkOf("wall_paint");
        Assert.False(dim.isEnable);
        Assert.False(dim.onObj!.activeSelf);
        dim.GetDecoration();
        World.Steps(2);
        Assert.Equal(new[] { "StarPopup" }, w.popups);
        Assert.False(DecorationProfile.main.IsCompleted("wall_paint"));
        Assert.Equal(1, w.Profile.user_star);
    }

    [Fact]
    public void APrerequisiteHoldsBackItsItemAndTheScene()
    {
        // Eight of ten items are built and there are plenty of stars, so the missing chimney mark
        // can only come from its prerequisite, roof_tiles.
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 10, facade.Where(id => id != "roof_tiles" && id != "chimney").ToArray()));
        Assert.Equal(new[] { "roof_tiles" }, w.Marks().Select(m => m.setting!.id).ToArray());
        Assert.False(w.Deco.ActiveCheckMission(DecorationProfile.main!.properties.Single(p => p.id == "chimney"), true));
        Assert.Equal(0, DecorationProfile.main.lastIndex);

        w.MarkOf("roof_tiles").GetDecoration();
        w.Settle();

        Assert.Equal(new[] { "chimney" }, w.Marks().Select(m => m.setting!.id).ToArray());
        // Nine of ten items are built now; the scene is not finished, so nothing further is
        // unlocked.
        Assert.Equal(0, DecorationProfile.main.lastIndex);
    }

    [Theory]
    [InlineData("front_door", true)] // the item itself never holds it back
    [InlineData("nowhere", false)] // an object that is no item of the scene never counts as built
    [InlineData("windows", false)]
    public void APrerequisiteListEntryIsMatchedByName(string entry, bool marked)
    {
        var w = DecorationWorld.Start(() => VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 5));
        var door = w.Deco.currentDecoSprites["front_door"].selfObject;
        // Apart from the door itself, the entry is a new object that merely shares a name with a
        // scene item. The windows case therefore shows that the name decides, not the object:
        // windows is unbuilt and holds the door back.
        door.AddComponent<DecorationMissionCheck>().decoList.Add(entry == "front_door" ? door : new GameObject(entry));
        // The marks were chosen before the component was added, so they have to be worked out
        // again.
        w.Deco.RefreshCheckMissions(false);
        World.Step();

        Assert.Equal(marked, w.Marks().Any(m => m.setting!.id == "front_door"));
        Assert.Equal(3, w.Marks().Count); // a held-back item takes no slot: the next one in order gets it
    }

    [Fact]
    public void AFinishedScenePaysItsChestOnceAndOpensTheNextScene()
    {
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Facade", 0, 4, facade.Where(id => id != "chimney").ToArray()));
        int gold = w.Profile.user_gold;
        var boosters = new[] { "cross", "spoon", "finger" };
        var before = boosters.Select(b => w.Profile.GetInventoryData(b)).ToArray();

        w.MarkOf("chimney").GetDecoration();
        World.RunUntil(() => w.parts.coverButton.IsInteractable(), 10f);
        // The reward is already in the profile while the chest still waits for its tap; collecting
        // it only moves the flow on.
        Assert.Equal(gold + 1000, w.Profile.user_gold);
        Assert.Equal(before.Select(n => n + 1), boosters.Select(b => w.Profile.GetInventoryData(b)));
        Assert.True(w.blocker.activeSelf);
        Assert.Equal(0, DecorationProfile.main!.lastIndex); // unlocked only once the reward is collected

        w.parts.coverButton.Click();
        World.RunUntil(() => w.Node == UIAssistant.NODE_DECOPROCESS, 10f);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        Assert.False(w.blocker.activeSelf);
        // Waits for the button to be both shown and interactable, as a click before that would not
        // test the way on to Harbour.
        World.RunUntil(() => w.parts.continueButton.gameObject.activeInHierarchy && w.parts.continueButton.IsInteractable(), 30f);

        w.parts.continueButton.Click();
        w.parts.continueButton.Click(); // a second tap of the same showing does nothing
        World.RunFor(1f);
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        Assert.Equal("Harbour", w.Deco.currentSceneName);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.Equal(3, w.Marks().Count);
        Assert.Equal(gold + 1000, w.Profile.user_gold); // paid once
        Assert.Equal(before.Select(n => n + 1), boosters.Select(b => w.Profile.GetInventoryData(b)));
        Assert.Equal("0%", w.parts.progress.percentText!.text);

        ProfileAssistant.main.UpdateAndSave();
        Assert.Equal("Harbour", VelbrookPrefs.GetString(ProfileAssistant.keyDecoSceneName, ""));
        Assert.Equal("1", VelbrookPrefs.GetString(ProfileAssistant.keyDecoLastIndex, ""));

        // the chest goes with the bar when another screen comes (it stood over the board before)
        var chest = w.parts.progress.rewardBox!;
        // Switches to another screen and back to check that the chest hides with the bar, and that
        // showing the bar again does not pay a second time.
        w.flow.SetActiveNodeByName(UIAssistant.NODE_DECOPROCESS);
        World.RunFor(1f);
        Assert.False(chest.gameObject.activeInHierarchy);
        w.flow.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
        World.RunFor(2f);
        Assert.Equal(gold + 1000, w.Profile.user_gold);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void TheLastSceneCompletesWithoutUnlockingBeyondTheRegistry()
    {
        var all = new[] { "stone_path", "fence", "tower_door", "tower_windows", "flower_bed", "cliff_bench", "path_lamps", "tower_paint", "flags", "balcony", "lantern_room", "beacon" };
        // Lighthouse has index 2, the highest in the registry, so finishing it must leave the
        // index at 2 rather than raise it to 3.
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Lighthouse", 2, 0, all));
        Assert.Empty(w.Marks());
        Assert.Equal(2, DecorationProfile.main!.lastIndex);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node); // a refresh without the final show plays nothing
    }

    [Fact]
    public void TheSceneListReplaysAnEarlierSceneAndReturnsToTheNewest()
    {
        var w = DecorationWorld.Start(() => DecorationWorld.Store("Harbour", 1, 0, "pier"));
        Signals.Send("Show", UIAssistant.NODE_SCENELIST);
        World.Steps(2);

        var rows = Enumerable.Range(0, w.parts.sceneList.scrollContentView!.childCount)
            .Select(i => w.parts.sceneList.scrollContentView.GetChild(i).gameObject.GetComponent<SceneListItem>()!).ToList();
        // Three rows stand for real scenes and the other seven are placeholders without a
        // decoration, titled with a question mark. With the unlocked index at 1, rows 0 and 1 are
        // open and row 2 is locked.
        Assert.Equal(10, rows.Count);
        Assert.Equal(new[] { true, true, false }, rows.Take(3).Select(r => r.isUnlocked).ToArray());
        Assert.True(rows[2].lockObj!.activeSelf);
        Assert.All(rows.Skip(3), r => { Assert.Null(r.decoration); Assert.Equal("?", r.title!.text); });
        Assert.Equal("The Old Facade", rows[0].title!.text);

        rows[2].OnClick(); // locked
        Assert.Equal(UIAssistant.NODE_SCENELIST, w.Node);

        int gold = w.Profile.user_gold;
        rows[0].OnClick();
        Assert.Equal(UIAssistant.NODE_DECOPROCESS, w.Node);
        // The replay makes Facade the current scene but leaves the unlocked index at 1, which is
        // how the game finds its way back to Harbour.
        Assert.Equal("Facade", DecorationProfile.main!.scene);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        // The replay begins with the item hidden, so the full alpha checked further down must come
        // from the show itself.
        Assert.Equal(0f, Alpha(w, "front_door"));
        World.RunUntil(() => w.parts.continueButton.gameObject.activeInHierarchy, 30f);
        Assert.All(facade, id => Assert.Equal(1f, Alpha(w, id), 3)); // the show reveals the whole scene

        w.parts.continueButton.Click();
        World.RunFor(1f);
        Assert.Equal("Harbour", DecorationProfile.main!.scene);
        Assert.Equal(1, DecorationProfile.main.lastIndex);
        // The stored progress of Harbour has to survive the detour through another scene, and the
        // replay must not pay a reward.
        Assert.True(DecorationProfile.main.IsCompleted("pier"));
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.Equal(gold, w.Profile.user_gold);

        // opened again, the list reuses its rows
        var first = w.parts.sceneList.scrollContentView.GetChild(0);
        Signals.Send("Show", UIAssistant.NODE_SCENELIST);
        World.Steps(2);
        Assert.Equal(10, w.parts.sceneList.scrollContentView.childCount);
        Assert.Same(first, w.parts.sceneList.scrollContentView.GetChild(0));
    }

    [Fact]
    public void InTheGameSceneTheBarShowsTheStoredProgressBeforeItsViewWasEverShown()
    {
        World.Reset();
        // The save is written after the reset and before the scene loads, so the bar has to pick
        // it up during start-up: 3 of 10 items give 30%.
        DecorationWorld.Store("Facade", 0, 5, "front_door", "windows", "wall_paint");
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 5);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        World.RunFor(1f);

        Assert.Equal("30%", DecorationProgress.main.percentText!.text);
        Assert.Equal(0.3f, DecorationProgress.main.decoProgressRate, 3);
        Assert.NotNull(RewardCoverView.main);
        Assert.Equal(3, CheckMission.all.Count);
    }

    [Fact]
    public void InTheGameSceneTheCoverTheContinueButtonAndTheSceneListTakeTapsOverTheShell()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        DecorationWorld.Store("Facade", 0, 5, facade.Where(id => id != "chimney").ToArray());
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 5);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        World.RunFor(1f);
        var flow = Component.FindObjectOfType<FlowController>()!;

        // Single also checks that the chimney is the one mark left. The build is called directly,
        // as this test is about the taps that follow it.
        CheckMission.all.Single().GetComponent<CheckMission>()!.GetDecoration();
        World.RunUntil(() => RewardCoverView.main.coverButton!.IsInteractable(), 10f);
        // The taps in this test use fixed screen positions, so they must be adjusted whenever the
        // cover, the continue button or the scene-list button moves in the layout.
        input.Tap(new Vector2(540, 700)); // the build's input blocker is up: the cover lies above it
        World.RunUntil(() => flow.activeNode?.name == UIAssistant.NODE_DECOPROCESS, 10f);
        World.RunUntil(() => DecorationAssistant.main.decoProcessView!.processButton!.activeInHierarchy, 30f);
        // The wait above ends when the button's object becomes active, not when it accepts taps,
        // so a little more time passes first.
        World.RunFor(0.5f);

        input.Tap(new Vector2(540, 200)); // the continue button
        World.RunFor(1f);
        Assert.Equal(UIAssistant.NODE_DECORATION, flow.activeNode?.name);
        Assert.Equal("Harbour", DecorationProfile.main!.scene);

        input.Tap(new Vector2(120, 170)); // the scene-list button
        World.RunFor(1f);
        Assert.Equal(UIAssistant.NODE_SCENELIST, flow.activeNode?.name);
    }

    [Fact]
    public void EveryShippedItemHasAnAnimatedPlaceInItsSceneTemplate()
    {
        var w = DecorationWorld.Start();
        foreach (var scene in Decoration.all.Values.OrderBy(s => s.id))
        {
            Assert.True(Decoration.LoadDecoration(scene.scene));
            // Replaces the sprite lookup with that of the loaded scene; the count check below
            // would fail if entries of the previous scene remained.
            w.Deco.LoadPrefabInSprites(scene.scene, false);
            foreach (var item in scene.properties)
            {
                Assert.True(w.Deco.currentDecoSprites.TryGetValue(item.id!, out var task), item.id);
                Assert.NotEmpty(task.sprites);
                Assert.NotNull(task.targetPointParent);
                Assert.NotNull(task.selfObject.GetComponent<DecorationAnimation>());
            }
            // Together with the lookups above, equal counts mean that the template draws no extra
            // item that the scene's list does not know.
            Assert.Equal(scene.properties.Count, w.Deco.currentDecoSprites.Count);
        }
    }
}
