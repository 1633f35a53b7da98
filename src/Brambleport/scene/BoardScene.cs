using Tavrin.ObjectPool;
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// Scene data of the board: the templates of cells, marks, borders, blockers, layers, pieces and board
/// effects, the piece clip table, the piece table, and the entry that builds a playable board scene and
/// starts a level in it.
/// </summary>
public static class BoardScene
{
    /// <summary>Name of the scene that plays one level.</summary>
    public const string Name = "Board";

    /// <summary>Level the board scene starts when it is loaded.</summary>
    public static int requestedLevel = 1;

    // Distance between neighbouring cell centres as the looks are drawn (the settings' slot_offset).
    const float Cell = 0.7f;

    static readonly Color cellLight = Color.FromHex("#F6F0FF").WithAlpha(0.92f);
    static readonly Color cellDark = Color.FromHex("#DCD2F2").WithAlpha(0.92f);

    /// <summary>Clip lengths of the piece skeletons.</summary>
    public static readonly ClipTable ChipClips = new ClipTable(0.3f)
        .Add(Chip.ani_awake, 0.25f)
        .Add(Chip.ani_basic, 0.2f)
        .Add(Chip.ani_basic2, 0.5f)
        .Add(Chip.ani_hint, 0.8f)
        .Add(Chip.ani_death, 0.25f)
        .Add(Chip.ani_collect, 0.3f)
        .Add(Chip.ani_fly, 0.5f)
        .Add(Chip.ani_hit, 0.15f)
        .AddSkin("basic")
        .AddSkin("basic_bomb");

    /// <summary>The piece table: kind name, pool name and whether the pool name takes the colour.</summary>
    public static List<SessionAssistant.ChipInfo> ChipInfos()
    {
        var list = new List<SessionAssistant.ChipInfo>
        {
            new() { name = "SimpleChip", contentName = "SimpleChip", color = true },
            new() { name = "BunnyChip", contentName = "BunnyChip", color = true },
            new() { name = "Stone", contentName = "Stone", color = false },
            new() { name = "Sugar", contentName = "Sugar", color = false },
        };
        // The colour bomb strikes its own colour, so it has one pool per colour.
        foreach (var bomb in BombKinds) list.Add(new() { name = bomb, contentName = bomb, color = bomb == "ColorBomb" });
        return list;
    }

    public static readonly string[] BombKinds =
        { "SimpleBomb", "HLineBomb", "VLineBomb", "CrossBomb", "ColorBomb", "UltraColorBomb", "Ladybird" };

    /// <summary>Registers every board template; call before the pool and the template registry are made.</summary>
    public static void RegisterTemplates()
    {
        Templates.Register("SlotEmpty0", go => BuildCell(go, cellLight));
        Templates.Register("SlotEmpty1", go => BuildCell(go, cellDark));
        Templates.Register("Warp", go => Sprite(go, "Warp", "Slots", 3, new Vector2(0.5f, 0.22f)));
        Templates.Register("SugarDrop", go => Sprite(go, "SugarExit", "Slots", 2, new Vector2(0.62f, 0.62f)));
        Templates.Register("Wall", BuildBorder);
        BombScene.RegisterTemplates();
        ColorBombScene.RegisterTemplates();
        BoosterScene.RegisterTemplates();

        for (int c = 0; c < Chip.chipTypes.Length; c++)
        {
            int id = c;
            string colour = Chip.chipTypes[c];
            Templates.Register("SimpleChip" + colour, go => BuildPiece<SimpleChip>(go, id, "SimpleChip" + colour));
            Templates.Register("BunnyChip" + colour, go => BuildPiece<BunnyChip>(go, id, "BunnyChip" + colour));
        }
        Templates.Register("Stone", BuildStone);
        Templates.Register("Sugar", go => BuildPiece<SugarChip>(go, Chip.uncoloredId, "Sugar"));

        // Shown at the piece's scale setting (0.3), so it is drawn large.
        Templates.Register("fx_flash_04_gold", go =>
        {
            var view = new GameObject("View", go.transform);
            Sprite(view, "FlashGold", "SlotFront", 5, new Vector2(2.6f, 2.6f));
            go.AddComponent<BlastEffect>().Setup(0.3f, 1.6f, stretch: true);
        });
    }

    static void BuildCell(GameObject go, Color tint)
    {
        go.AddComponent<Slot>();
        go.AddComponent<SlotGravity>();
        go.AddComponent<SlotTeleport>();
        var sr = Sprite(go, "Cell", "Slots", 0, new Vector2(Cell * 0.92f, Cell * 0.92f));
        sr.color = tint;
        // Backings of neighbouring cells overlap into one frame that follows the board's shape.
        Sprite(new GameObject("Back", go.transform), "CellBack", "Slots", -1, new Vector2(Cell + 0.14f, Cell + 0.14f));
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(Cell, Cell);
        go.layer = LayerMask.NameToLayer("Slot");
    }

    static void BuildBorder(GameObject go)
    {
        var look = go.AddComponent<BorderLook>();
        look.halfCell = Cell / 2f;
        var bar = new GameObject("Bar", go.transform);
        Sprite(bar, "Border", "Slots", 5, new Vector2(0.09f, Cell + 0.09f));
        look.bar = bar.transform;
    }

    /// <summary>A piece of every kind, plain or bomb: piece, kind logic, clip player, sprite and clip look.</summary>
    internal static T BuildPiece<T>(GameObject go, int id, string sprite) where T : Component, IChipLogic, new()
    {
        var chip = go.AddComponent<Chip>();
        chip.id = id;
        var logic = go.AddComponent<T>();
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.clips = ChipClips;
        Sprite(go, sprite, "Chips", 0, new Vector2(Cell, Cell));
        go.AddComponent<ChipLook>();
        return logic;
    }

    static void BuildStone(GameObject go)
    {
        var stone = BuildPiece<StoneChip>(go, Chip.uncoloredId, "Stone");
        go.GetComponent<Chip>()!.skinSprites = new Dictionary<string, string> { ["basic"] = "Stone", ["basic_bomb"] = "StoneHard" };
        var area = new GameObject("Counter", go.transform);
        area.transform.localPosition = new Vector3(0.2f, -0.2f, 0);
        var label = area.AddComponent<TextLabel>();
        label.fontSize = 0.3f;
        label.bold = true;
        label.color = Color.white;
        label.outlineWidth = 0.04f;
        label.outlineColor = Color.FromHex("#3A3550");
        label.SetSorting("Chips", 2);
        area.SetActive(false);
        stone.objTextArea = area;
        stone.txtCounter = label;
    }

    /// <summary>Registers the board scene: the play services, a camera, and the level of <see cref="requestedLevel"/> started.</summary>
    public static void Register() => SceneManager.Register(Name, () =>
    {
        Build();
        // The scene's objects wake together once it is built, so the level starts on the first frame.
        new GameObject("LevelStarter").AddComponent<LevelStarter>().level = requestedLevel;
    });

    /// <summary>The field's component, with the reward icons the chest shows.</summary>
    public static FieldAssistant AddField()
    {
        var field = new GameObject("FieldAssistant").AddComponent<FieldAssistant>();
        foreach (var item in Enum.GetValues<ItemName>()) field.itemImage[item] = DecorationScene.RewardIconSprites[(int)item];
        return field;
    }

    /// <summary>Builds what a level needs to be played: settings, pool, registry, sound, session, board, animations, camera.</summary>
    public static void Build()
    {
        RegisterTemplates();
        if (ProjectParameters.main == null) FoundationScene.AddProjectParameters();
        if (SPManager.instance == null) FoundationScene.AddPool();
        if (ContentAssistant.main == null) FoundationScene.AddContent();
        if (AudioAssistant.main == null) FoundationScene.AddAudio();
        if (AnimationAssistant.main == null) new GameObject("AnimationAssistant").AddComponent<AnimationAssistant>();
        if (SessionAssistant.main == null) new GameObject("SessionAssistant").AddComponent<SessionAssistant>();
        if (FieldAssistant.main == null) AddField();
        if (Camera.main == null)
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.gameObject.tag = "MainCamera";
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = Color.FromHex("#8FB8F0");
            cam.gameObject.AddComponent<BoardCameraFit>();
        }
    }

    /// <summary>Loads the level's episodes and starts it; false when the level is not there or its data is damaged.</summary>
    public static bool StartLevel(int level)
    {
        var fa = FieldAssistant.main;
        if (fa == null) return false;
        try
        {
            fa.LoadEpisode(fa.GetStage(level), false);
        }
        catch (LevelDataException e)
        {
            Engine.ReportError(e);
            return false;
        }
        return Level.StartLevel(level, true);
    }
}
