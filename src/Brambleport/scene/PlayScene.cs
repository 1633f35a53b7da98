using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// A level ready to be played with the pointer: the board scene, the board input, and the target and
/// moves panel over the top of the screen. With <see cref="autoplay"/> set a scripted player drags the pieces.
/// </summary>
public static class PlayScene
{
    public const string Name = "Play";

    /// <summary>Level started when the scene loads.</summary>
    public static int requestedLevel = 1;

    /// <summary>When set, moves are played as pointer drags through this input.</summary>
    public static ScriptedInput? autoplay;

    public static void Register() => SceneManager.Register(Name, () =>
    {
        Build();
        // The scene's objects wake together after the builder returns; the level starts on the first frame.
        new GameObject("LevelStarter").AddComponent<LevelStarter>().level = requestedLevel;
    });

    public static void Build()
    {
        BoardScene.Build();
        if (LocalizationAssistant.main == null) FoundationScene.AddLocalization();
        if (ControlAssistant.main == null)
        {
            var control = new GameObject("ControlAssistant").AddComponent<ControlAssistant>();
            control.controlCamera = Camera.main;
        }
        BuildPanel();
        if (Component.FindObjectOfType<PlayLoop>() == null) new GameObject("PlayLoop").AddComponent<PlayLoop>();
        if (autoplay != null)
        {
            var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            player.input = autoplay;
            player.settleDelay = 0.6f;
        }
    }

    static readonly Color ink = Color.FromHex("#3B2A6B");

    /// <summary>Height of the target panel's centre above the screen centre, in reference pixels.</summary>
    public const float PanelY = 680f;

    /// <summary>The panel: moves on the left, one entry per target kind; each entry is named after what lands on it.</summary>
    public static TargetMissionListView BuildPanel()
    {
        // World space, so the entries' positions are real landing points for the pieces that fly there.
        var canvas = new GameObject("TargetPanel").AddComponent<ScreenPixels>();
        // below the strip the top bar takes when a window over the board shows it, above the board
        var back = Sprite(new GameObject("PanelBack", canvas.transform), "Panel", "UI", 0, new Vector2(1020, 250));
        back.transform.localPosition = new Vector3(0, PanelY, 0);

        var list = new GameObject("Targets", canvas.transform).AddComponent<TargetMissionListView>();
        list.transform.localPosition = new Vector3(0, PanelY, 0);
        list.moveText = Label(canvas.transform, "Moves", "", 96, new Vector2(-390, PanelY - 10));
        Label(canvas.transform, "MovesCaption", "moves", 36, new Vector2(-390, PanelY - 85));
        list.levelText = Label(canvas.transform, "LevelTitle", "", 40, new Vector2(-390, PanelY + 70));

        var entries = new List<(string name, FieldTarget target, int id, string sprite)>();
        for (int i = 0; i < Chip.chipTypes.Length; i++)
            entries.Add((Chip.chipTypes[i], FieldTarget.Color, i, "SimpleChip" + Chip.chipTypes[i]));
        foreach (var kind in TargetKinds.all)
            if (kind.entry != null && kind.icon != null) entries.Add((kind.entry, kind.target, -1, kind.icon));

        foreach (var (name, target, id, sprite) in entries)
        {
            var go = new GameObject(name, list.transform);
            var entry = go.AddComponent<TargetMission>();
            entry.target = target;
            entry.id = id;
            var icon = Sprite(new GameObject("Icon", go.transform), sprite, "UI", 1, new Vector2(110, 110));
            icon.transform.localPosition = new Vector3(0, 20, 0);
            entry.text = Label(go.transform, "Count", "", 56, new Vector2(0, -70));
            var check = Sprite(new GameObject("Check", go.transform), "Star", "UI", 3, new Vector2(64, 64));
            check.transform.localPosition = new Vector3(40, -40, 0);
            entry.checkBox = check.gameObject;
            go.SetActive(false);
        }
        SessionAssistant.UpdateTargetSession += list.OnShow;
        var layout = list.gameObject.AddComponent<TargetRow>();
        layout.spacing = 170f;
        // the entries share the panel right of the move counter: from x -280 to x 490
        layout.offsetX = 105f;
        layout.width = 770f;
        return list;
    }

    static TextLabel Label(Transform parent, string name, string text, float size, Vector2 at)
    {
        var l = new GameObject(name, parent).AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = ink;
        l.bold = true;
        l.outlineWidth = size * 0.06f;
        l.outlineColor = Color.white;
        l.transform.localPosition = new Vector3(at.X, at.Y, 0);
        l.SetSorting("UI", 2);
        return l;
    }
}
