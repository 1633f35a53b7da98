namespace Brambleport;

/// <summary>
/// A scene of the decoration screen alone, with plain stand-ins of the shell and the top bar: the
/// decoration camera, the services, the screen and its flow. The desktop program shows it to look at
/// the scenes without the rest of the game.
/// </summary>
public static class DecorationPreview
{
    public const string Name = "DecorationPreview";

    public static void Register() => SceneManager.Register(Name, () => Build());

    public static DecorationScene.Parts Build()
    {
        DecorationScene.RegisterTemplates();
        BoardScene.RegisterTemplates();
        using (Engine.Build())
        {
            var cam = new GameObject("DecorationCamera").AddComponent<Camera>();
            cam.gameObject.tag = "MainCamera";
            cam.backgroundColor = Color.FromHex("#6EC1F0");
            cam.gameObject.AddComponent<DecorationCamera>();
        }
        using (Engine.Build()) new GameObject("FieldAssistant").AddComponent<FieldAssistant>();
        FoundationScene.Build();

        FlowController flow;
        using (Engine.Build())
        {
            var shell = new GameObject("UIAssistant");
            flow = shell.AddComponent<FlowController>();
            var ui = shell.AddComponent<UIAssistant>();
            ui.flow = flow;
            ui.transparentView = new GameObject("TransparentView", shell.transform);
            ui.transparentView.SetActive(false);
            ui.playButton = new GameObject("PlayButton").transform;
            ui.playButton.position = new Vector3(0f, -12f, 0f);
        }
        using (Engine.Build())
        {
            var top = new GameObject("TopContainer").AddComponent<TopContainer>();
            top.starIcon = new GameObject("StarIcon", top.transform).transform;
            top.starIcon.position = new Vector3(4f, 13f, 0f);
            top.goldIcon = new GameObject("GoldIcon", top.transform).transform;
            top.goldIcon.position = new Vector3(-4f, 13f, 0f);
        }
        var graph = new FlowGraph();
        DecorationScene.AddNodes(graph);
        graph.startNode = DecorationAssistant.NODE_DECORATION;
        var parts = DecorationScene.Build();
        flow.graph = graph;
        return parts;
    }
}
