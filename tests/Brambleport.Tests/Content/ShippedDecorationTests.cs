/*
 * Holds the shipped decoration file against the running game and against the pictures the desktop
 * program can paint. FileScenes reads the scenes sorted by id, and the tests use an id as an index
 * into that list, into the scene pictures and into the list rows, so ids must run from 0 without
 * gaps. One test builds each scene to its end, two compare pictures, and the last opens the scene
 * list. The tests drive shared world state, which Dispose resets.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleport.Tests.Meta;
using LT = Brambleport.LevelTool;

namespace Brambleport.Tests.Content;

/// <summary>The shipped decoration scenes: each can be finished, each item is drawn and marked, the list shows them all.</summary>
public class ShippedDecorationTests : IDisposable
{
    public void Dispose() => World.Reset();

    static string RepoRoot => LT.ShippedContent.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The scenes of the shipped decoration file: name, id and item ids in file order.</summary>
    static List<(string scene, int id, string[] items)> FileScenes()
    {
        var path = Path.Combine(LT.ShippedContent.ContentDir(RepoRoot), "data", "decoration.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToList runs the query while the document is still open; a lazy result would be read
        // after its disposal.
        return doc.RootElement.GetProperty("decorations").EnumerateObject()
            .Select(s => (s.Name, s.Value.GetProperty("id").GetInt32(),
                s.Value.GetProperty("properties").EnumerateArray().Select(i => i.GetProperty("id").GetString()!).ToArray()))
            .OrderBy(s => s.Item2).ToList();
    }

    public static TheoryData<string> SceneNames()
    {
        // Carries only the names, and the test looks up the id and items again by name.
        var data = new TheoryData<string>();
        foreach (var s in FileScenes()) data.Add(s.scene);
        return data;
    }

    /// <summary>Sprite names the desktop program paints from a recipe of its own (others get a generic tile).</summary>
    static HashSet<string> PaintedSprites()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot, "src", "Brambleport.Desktop"), "*Recipes.cs"))
        {
            var text = File.ReadAllText(file);
            // Searches the recipe source text for names written as literals, after "yield return
            // (" or "yield return new(". A name put together at run time is not seen here.
            foreach (Match m in Regex.Matches(text, "yield return (?:new)?\\(\"([^\"]+)\"")) names.Add(m.Groups[1].Value);
            // The second form is an indexer assignment, such as ["Chest"] = followed by a recipe.
            foreach (Match m in Regex.Matches(text, "\\[\"([^\"]+)\"\\] =")) names.Add(m.Groups[1].Value);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryShippedSceneCanBeBuiltToItsEndAndEachItemGetsItsMark(string scene)
    {
        var scenes = FileScenes();
        var (_, id, items) = scenes.Single(s => s.scene == scene);
        var w = DecorationWorld.Start(() => DecorationWorld.Store(scene, id, 1000));
        // Read before building, so the check below measures the net change over the whole scene:
        // exactly 1000 more gold.
        int gold = w.Profile.user_gold;

        // only items under a mark can be built, so every item built was marked first
        var built = w.BuildWholeScene();
        // Sorted on both sides because the order of building is free, while an item left out or
        // built twice still fails.
        Assert.Equal(items.Order(), built.Order());
        Assert.Equal(gold + 1000, w.Profile.user_gold);

        if (id + 1 < scenes.Count)
        {
            Assert.Equal(scenes[id + 1].scene, DecorationProfile.main!.scene);
            Assert.Equal(id + 1, DecorationProfile.main.lastIndex);
            Assert.NotEmpty(w.Marks());
        }
        else
        {
            // the last scene stays, whole and without marks
            Assert.Equal(scene, DecorationProfile.main!.scene);
            Assert.Equal(id, DecorationProfile.main.lastIndex);
            Assert.Empty(w.Marks());
            // Takes the highest alpha among an item's sprites, so one fully opaque sprite is
            // enough for it to count as shown.
            Assert.All(items, i => Assert.Equal(1f, w.Deco.currentDecoSprites[i].sprites.Max(s => s.color.a), 3));
        }
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void EveryDecorationPictureIsPaintedInTheProportionsTheSceneDrawsItAt()
    {
        int checkedPictures = 0;
        var off = new List<string>();
        foreach (var (name, recipe) in Brambleport.Desktop.SpriteRecipes.Table)
        {
            // Recipes without a scene picture size give null here and are skipped.
            if (DecorationScene.PictureSize(name) is not var (w, h)) continue;
            checkedPictures++;
            // Divides one aspect ratio by the other, so 1 means the same shape: 200x100 pixels for
            // 4x2 units gives 1, while 210x100 gives 1.05 and is reported. The absolute size is
            // not compared.
            float ratio = recipe.Width / (float)recipe.Height / (w / h);
            if (ratio < 0.97f || ratio > 1.03f) off.Add($"{name}: {recipe.Width}x{recipe.Height} for {w}x{h}");
        }
        Assert.Empty(off);
        // Without this, the test would pass if no recipe name matched a scene picture.
        Assert.NotEqual(0, checkedPictures);
    }

    [Fact]
    public void EveryShippedItemAndSceneryIsPaintedByTheDesktopProgram()
    {
        var painted = PaintedSprites();
        var w = DecorationWorld.Start();
        var missing = new List<string>();
        foreach (var (scene, id, items) in FileScenes())
        {
            Assert.True(Decoration.LoadDecoration(scene));
            w.Deco.LoadPrefabInSprites(scene, false);
            // The first argument is the allowed superset: each item needs sprites, but the scene
            // may hold further entries.
            Assert.Subset(w.Deco.currentDecoSprites.Keys.ToHashSet(), items.ToHashSet());
            // Passing true takes in inactive objects, so pictures hidden at the start are checked
            // as well.
            foreach (var sr in w.Deco.rootTransform.gameObject.GetComponentsInChildren<SpriteRenderer>(true))
                if (sr.sprite != null && !painted.Contains(sr.sprite)) missing.Add(scene + ": " + sr.sprite);
            if (!painted.Contains(DecorationScene.ScenePictures[id])) missing.Add(scene + ": " + DecorationScene.ScenePictures[id]);
        }
        foreach (var look in new[] { "MarkBubble", "MarkBubbleOff", "Chest", "ChestOpen" })
            if (!painted.Contains(look)) missing.Add(look);
        Assert.Empty(missing);
    }

    [Fact]
    public void TheSceneListShowsEveryShippedScene()
    {
        var scenes = FileScenes();
        // Starts in the scene with the highest id, so that the whole list is expected to be
        // unlocked.
        var w = DecorationWorld.Start(() => DecorationWorld.Store(scenes[^1].scene, scenes[^1].id, 0));
        Signals.Send("Show", UIAssistant.NODE_SCENELIST);
        World.Steps(2);

        var content = w.parts.sceneList.scrollContentView!;
        var rows = Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject.GetComponent<SceneListItem>()!).ToList();
        // Further rows are allowed; too few would make the index below run out of range.
        Assert.True(rows.Count >= scenes.Count, "the list is shorter than the scene file");
        foreach (var (scene, id, _) in scenes)
        {
            var row = rows[id];
            Assert.Equal(scene, row.decoration?.scene);
            Assert.True(row.isUnlocked);
            Assert.Equal(DecorationScene.ScenePictures[id], row.ingImage!.sprite);
            Assert.False(string.IsNullOrEmpty(row.title!.text));
            Assert.DoesNotContain("EPISODE_TITLE_", row.title.text); // a title text, not its key
        }
    }
}
