namespace Brambleport.Tests.Meta;

/// <summary>A game scene reduced to what the decoration screen needs, on the shipped scene data.</summary>
public sealed class DecorationWorld
{
    public DecorationScene.Parts parts = null!;
    public FlowController flow = null!;
    public GameObject blocker = null!;
    public readonly List<string> popups = new();
    public ScriptedInput input = new();

    public DecorationAssistant Deco => parts.assistant;
    public UserProfile Profile => ProfileAssistant.main.local_profile;
    public string? Node => flow.activeNode?.name;

    /// <summary>Stored progress of a player: the scene, its unlocked index and its items built so far.</summary>
    public static void Store(string scene, int lastIndex, int stars, params string[] built)
    {
        var text = Resources.LoadText("data/decoration.json")!;
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var items = new List<DecorationSetting>();
        foreach (var item in doc.RootElement.GetProperty("decorations").GetProperty(scene).GetProperty("properties").EnumerateArray())
        {
            string id = item.GetProperty("id").GetString()!;
            items.Add(new DecorationSetting
            {
                category = item.GetProperty("category").GetString(), id = id,
                xp = item.GetProperty("xp").GetInt32(), star = item.GetProperty("star").GetInt32(),
                complete = built.Contains(id),
            });
        }
        var p = new UserProfile();
        p.SetDecoData(items);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoSceneName, scene);
        VelbrookPrefs.SetInt(ProfileAssistant.keyDecoLastIndex, lastIndex);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, UserProfileUtils.WriteDecoData(p.decoData));
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, stars);
    }

    /// <summary>A fresh world; <paramref name="stored"/> writes the device save before the profile reads it.</summary>
    /// <remarks>With <paramref name="dataDir"/> the device save lives in that folder, so a second start on it is a restart.</remarks>
    public static DecorationWorld Start(Action? stored = null, string? dataDir = null)
    {
        var w = new DecorationWorld();
        World.Reset(input: w.input, dataDir: dataDir);
        stored?.Invoke();
        DecorationScene.RegisterTemplates();
        BoardScene.RegisterTemplates();

        var cam = new GameObject("DecorationCamera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.orthographicSize = 14.465f;
        cam.transform.position = new Vector3(0, 0, -10);

        using (Engine.Build()) new GameObject("FieldAssistant").AddComponent<FieldAssistant>();
        FoundationScene.Build();

        using (Engine.Build())
        {
            var shell = new GameObject("UIAssistant");
            w.flow = shell.AddComponent<FlowController>();
            var ui = shell.AddComponent<UIAssistant>();
            ui.flow = w.flow;
            w.blocker = new GameObject("TransparentView", shell.transform);
            w.blocker.SetActive(false);
            ui.transparentView = w.blocker;
            ui.playButton = new GameObject("PlayButton").transform;
            ui.playButton.position = new Vector3(0, -12, 0);
        }
        using (Engine.Build())
        {
            var top = new GameObject("TopContainer").AddComponent<TopContainer>();
            top.starIcon = new GameObject("StarIcon", top.transform).transform;
            top.starIcon.position = new Vector3(4, 13, 0);
            top.goldIcon = new GameObject("GoldIcon", top.transform).transform;
            top.goldIcon.position = new Vector3(-4, 13, 0);
        }

        var graph = new FlowGraph();
        DecorationScene.AddNodes(graph);
        graph.startNode = UIAssistant.NODE_DECORATION;
        w.parts = DecorationScene.Build();
        w.flow.graph = graph;
        foreach (var popup in new[] { "StarPopup", "RatePopup" })
        {
            string name = popup;
            new SignalReceiver(_ => w.popups.Add(name)).ConnectTo(SignalStream.Get("Show", name));
        }
        World.Steps(3);
        return w;
    }

    public List<CheckMission> Marks() =>
        CheckMission.all.Where(g => !g.IsDestroyed).Select(g => g.GetComponent<CheckMission>()!).ToList();

    public CheckMission MarkOf(string id) => Marks().Single(m => m.setting!.id == id);

    public void Settle(float seconds = 20f) => World.RunUntil(() => !Deco.isCheckMissionProcessing(), seconds);

    /// <summary>Runs from a started last build through the chest and the end-of-scene show to the continue button.</summary>
    public void CollectChestAndContinue()
    {
        World.RunUntil(() => parts.coverButton.IsInteractable(), 10f);
        Assert.True(parts.coverButton.IsInteractable(), "the chest's cover never became tappable");
        parts.coverButton.Click();
        World.RunUntil(() => Node == UIAssistant.NODE_DECOPROCESS, 10f);
        World.RunUntil(() => parts.continueButton.gameObject.activeInHierarchy && parts.continueButton.IsInteractable(), 30f);
        parts.continueButton.Click();
        World.RunFor(1f);
    }

    /// <summary>
    /// Builds the current scene to its end by tapping its first mark again and again, collecting the chest
    /// when it comes; gives the items in the order they were built.
    /// </summary>
    public List<string> BuildWholeScene()
    {
        var built = new List<string>();
        var scene = DecorationProfile.main!;
        while (built.Count <= scene.properties.Count)
        {
            World.Step(); // placed marks join the list before their first frame
            var marks = Marks();
            if (marks.Count == 0 || DecorationProfile.main != scene || Node != UIAssistant.NODE_DECORATION) break;
            var mark = marks[0];
            string id = mark.setting!.id!;
            mark.GetDecoration();
            Assert.True(DecorationProfile.main.IsCompleted(id), id + " was not built");
            built.Add(id);
            World.RunUntil(() => !Deco.isCheckMissionProcessing() || parts.coverButton.IsInteractable(), 20f);
            if (Deco.isCheckMissionProcessing()) CollectChestAndContinue();
        }
        return built;
    }
}
