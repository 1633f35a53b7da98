/*
 * Starts a level by turning the current level profile into a board model and scene objects, and
 * takes the previous board down. A start switches the session off, runs CreateField as a nested
 * coroutine, then switches the session on and hands it the level's target and limitation.
 * CreateField first calls RemoveField, then fills Slot.all with one cell per model record; the
 * wall, border and teleport steps look cells up there, so they must follow the cell step. The
 * isBuilding flag guards only the level-start routine: CreateField run on its own neither sets it
 * nor touches the session.
 */
using Tavrin.ObjectPool;

namespace Brambleport;

// Level start and the board build over five frames, and taking the board apart.
public partial class FieldAssistant
{
    /// <summary>A level-start routine is running; a second start waits for nothing and does not run.</summary>
    public bool isBuilding { get; private set; }

    partial void OnStartLevel()
    {
        // A start requested during a build is dropped, not queued. The flag is set before the
        // coroutine begins, so a second call in the same frame is refused too.
        if (isBuilding) return;
        isBuilding = true;
        StartCoroutine(StartLevelRoutine());
    }

    IEnumerator StartLevelRoutine()
    {
        // The finally block clears the flag even when a step in this routine throws; otherwise the
        // guard in OnStartLevel would refuse later starts.
        try
        {
            var session = SessionAssistant.main;
            if (session != null) session.enabled = false;
            SessionAssistant.Reset();

            yield return StartCoroutine(CreateField());

            // Looked up again because the build spans several frames and the instance may have
            // changed meanwhile. Without a session or a level nothing is started, and a session
            // switched off above stays off.
            session = SessionAssistant.main;
            var level = LevelProfile.main;
            if (session != null && level != null)
            {
                session.enabled = true;
                session.eventCount += 1;
                session.StartSession(level.target, level.limitation);
            }
        }
        finally
        {
            isBuilding = false;
        }
    }

    // Shared by every part of the type: a project setting, or its default before the settings exist,
    // and a new object from its template.
    static float Setting(Func<ProjectParameters, float> pick, float fallback) =>
        ProjectParameters.main != null ? pick(ProjectParameters.main) : fallback;

    /// <summary>
    /// Gives null when there is no ContentAssistant, so callers check the result and leave that
    /// object out.
    /// </summary>
    static GameObject? NewItem(string template) =>
        ContentAssistant.main != null ? ContentAssistant.main.GetItem(template) : null;

    /// <summary>World position of a cell's centre on a board of the given extent.</summary>
    public static Vector3 CellPosition(int2 coord, Vector3 fieldDimensions, float slotOffset) =>
        new(slotOffset * coord.x - fieldDimensions.X / 2f, slotOffset * coord.y - fieldDimensions.Y / 2f, 0);

    /// <summary>The board build: model, cells, walls and borders, shadow map, start-up boosters; one frame each.</summary>
    public IEnumerator CreateField()
    {
        var profile = LevelProfile.main;
        // Without a level the build ends before RemoveField, so the board already standing is left
        // as it is.
        if (profile == null) yield break;

        // Step 1: model.
        RemoveField();
        field = new Field(profile.GetClone());
        if (Slot.folder != null && !Slot.folder.IsDestroyed) Slot.folder.SetActive(true);
        else Slot.folder = new GameObject("Slots");
        // RemoveField returns early when the folder is missing or destroyed and then clears
        // nothing, so the cell table is emptied here as well.
        Slot.all.Clear();
        Ladybird.targetStack.Clear();
        float offset = Setting(p => p.slot_offset, 0.7f);
        // The extent runs between the centres of the outer cells, hence width - 1. Nine columns at
        // 0.7 give 5.6, so CellPosition puts column 0 at -2.8 and column 8 at 2.8, centred on
        // zero.
        var fieldDimensions = new Vector3(offset * (field.width - 1), offset * (field.height - 1), 0);
        yield return null;

        // Step 2: cells, marks, blockers, layers and start pieces.
        var folder = Slot.folder.transform;
        var target = profile.target;
        foreach (var record in field.slots.Values)
        {
            var pos = record.position;
            // Picks template 0 or 1 in a checkerboard. In C# the remainder keeps the sign, so -3 %
            // 2 is -1; adding 2 and taking the remainder again gives 1.
            var go = NewItem("SlotEmpty" + (((pos.x + pos.y) % 2 + 2) % 2));
            var slot = go?.GetComponent<Slot>();
            if (go == null || slot == null)
            {
                // An object without a Slot component is no use as a cell. The position stays out
                // of Slot.all, so the later steps treat it as a gap.
                if (go != null) Destroy(go);
                continue;
            }
            go.transform.position = CellPosition(pos, fieldDimensions, offset);
            go.name = "Slot_" + pos.x + "x" + pos.y;
            go.transform.SetParent(folder, true);
            slot.coord = pos;
            Slot.all[pos] = slot;

            if (record.generator) go.AddComponent<SlotGenerator>();

            Side g = record.gravity;
            // int2.Null means the record has no teleport. The entrance mark stands on the side
            // gravity points to, where pieces leave the cell.
            if (record.teleport != int2.Null && slot.slotTeleport != null)
            {
                slot.slotTeleport.target_postion = record.teleport;
                PlaceMark("Warp", "Teleport", go.transform, g, Utils.SideToAngle(g) + 90f);
            }
            else if (slot.slotTeleport != null)
            {
                Destroy(slot.slotTeleport);
                // Step 3 draws an exit mark for each cell that still has a teleport, so the
                // reference is dropped along with the component.
                slot.slotTeleport = null;
            }

            if (slot.slotGravity != null) slot.slotGravity.gravityDirection = g;

            if ((target & FieldTarget.SugarDrop) != 0 && record.tags.Contains("SugarDrop"))
            {
                slot.sugarDropSlot = true;
                var mark = NewItem("SugarDrop");
                if (mark != null)
                {
                    mark.name = "SugarDrop";
                    mark.transform.position = go.transform.position;
                    mark.transform.SetParent(go.transform, true);
                    mark.transform.localPosition = Vector3.Zero;
                    mark.transform.localScale = Vector3.One;
                    mark.transform.localEulerAngles = new Vector3(0, 0, Utils.SideToAngle(g) + 90f);
                }
            }

            // The blocker comes before the start piece because it decides, through
            // CanItContainChip, whether the cell may hold one.
            if (record.block_type != "")
            {
                var b = NewItem(record.block_type);
                if (b != null)
                {
                    b.transform.SetParent(go.transform, false);
                    b.transform.localPosition = Vector3.Zero;
                    b.transform.localScale = Vector3.One * BlockScale(record.block_type);
                    b.name = record.block_type + "_" + pos.x + "x" + pos.y;
                    var block = b.GetComponent<IBlock>();
                    if (block != null)
                    {
                        slot.block = block;
                        block.slot = slot;
                        // Cell link and level are set before Initialize, so it can rely on both. A
                        // record level of 5 becomes 3.
                        block.level = Math.Clamp(record.block_level, 0, 3);
                        block.Initialize();
                    }
                }
            }

            foreach (var kind in TargetKinds.all)
            {
                if (kind.place != KindPlace.Layer || !kind.In(target)) continue;
                // The ! operators check nothing at run time: a kind placed as a layer must supply
                // layerLevel, and a template once its level is above 0.
                int layerLevel = kind.layerLevel!(record);
                if (layerLevel > 0) AddLayer(slot, kind.template!, Scale(kind), layerLevel);
            }

            if ((target & (FieldTarget.Jam | FieldTarget.Duel)) != 0) Jam.JamIt(slot, record.jam);

            if (record.chip == "" || (slot.block != null && !slot.block.CanItContainChip())) continue;
            var info = SessionAssistant.main?.FindChipInfo(record.chip);
            if (info == null) continue;
            string poolName = info.contentName;
            // Coloured kinds have one pool per colour, named by content name plus colour name. The
            // index is held to 0 to 5, so color_id 7 uses the entry at index 5.
            if (info.color) poolName += Chip.chipTypes[Math.Clamp(record.color_id, 0, 5)];
            var piece = SPManager.instance != null ? SPManager.instance.GetNextAvailablePoolItem(poolName, false) : null;
            var chip = piece?.GetComponent<Chip>();
            if (piece == null || chip == null) continue;
            piece.transform.SetParent(go.transform, false);
            // Scaled by the content name, not the pool name, because a colour suffix would miss
            // the cases in StartPieceScale.
            piece.transform.localScale = Vector3.One * StartPieceScale(info.contentName);
            if (info.contentName == "Stone")
            {
                var stone = piece.GetComponent<StoneChip>();
                if (stone != null)
                {
                    // The pooled stone may keep the level of an earlier board.
                    stone.level = Math.Max(1, record.stone_level);
                    stone.Initialize();
                }
            }
            piece.transform.localPosition = Vector3.Zero;
            slot.chip = chip;
            // Activated last, so whatever runs on activation finds the piece placed, scaled and
            // linked to its cell.
            piece.SetActive(true);
        }
        Slot.Initialize();
        yield return null;

        // Step 3: walls, teleport exit marks and borders.
        foreach (var c in field.wall_vertical) SetWallPair(c, Side.Left);
        foreach (var c in field.wall_horizontal) SetWallPair(c, Side.Bottom);

        // Edges that already have a wall object. When both cells of an edge find no neighbour
        // across it, the second finds the key taken and draws nothing.
        var drawn = new HashSet<(int2, int2)>();
        foreach (var slot in Slot.all.Values)
        {
            var tp = slot.slotTeleport;
            // A teleport whose target is not on the board gets no exit mark.
            if (tp != null && !tp.IsDestroyed && Slot.all.TryGetValue(tp.target_postion, out var targetSlot))
            {
                Side tg = targetSlot.slotGravity != null ? targetSlot.slotGravity.gravityDirection : Side.Bottom;
                // The exit mark stands opposite the target's gravity, where pieces come in: with
                // gravity towards the bottom it is at the top. Its angle still follows gravity, as
                // the entrance mark's does.
                PlaceMark("Warp", "TTarget", targetSlot.transform, Utils.MirrorSide(tg), Utils.SideToAngle(tg) + 90f);
            }

            foreach (var s in Utils.straightSides)
            {
                if (slot[s] != null) continue;
                var key = BorderKey(slot.coord, slot.coord + s);
                if (!drawn.Add(key)) continue;
                var wall = NewItem("Wall");
                if (wall == null) continue;
                wall.name = "Wall_" + s;
                wall.transform.SetParent(slot.transform, false);
                wall.transform.localPosition = new Vector3(Utils.SideOffsetX(s) * 0.8f, Utils.SideOffsetY(s) * 0.8f, 0);
                wall.transform.localScale = Vector3.One;
                wall.transform.localEulerAngles = new Vector3(0, 0, s == Side.Top || s == Side.Bottom ? 90f : 0f);
            }
        }
        yield return null;

        // Step 4: shadow map.
        SlotGravity.InitReshading();
        yield return null;

        // Step 5: boosters chosen before the level.
        SUBoosterButton.Generate(Slot.folder);
    }

    // A teleport mark stands 0.73 from its cell's centre towards the side, turned by the given angle.
    static void PlaceMark(string template, string name, Transform cell, Side side, float angle)
    {
        var mark = NewItem(template);
        if (mark == null) return;
        mark.name = name;
        mark.transform.position = cell.position;
        mark.transform.SetParent(cell, true);
        mark.transform.localPosition = new Vector3(Utils.SideOffsetX(side) * 0.73f, Utils.SideOffsetY(side) * 0.73f, 0);
        mark.transform.localEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>
    /// Orders the two cells by x, then by y, so an edge has the same key from either side: (4,2)
    /// with (3,2) and (3,2) with (4,2) both give ((3,2), (4,2)).
    /// </summary>
    static (int2, int2) BorderKey(int2 a, int2 b)
    {
        bool aFirst = a.x < b.x || (a.x == b.x && a.y <= b.y);
        return aFirst ? (a, b) : (b, a);
    }

    /// <summary>
    /// Blocks an edge from both sides, so that the two cells agree about it. A coordinate without a
    /// cell is ignored, and at a gap only the existing cell gets the wall.
    /// </summary>
    static void SetWallPair(int2 coord, Side side)
    {
        var slot = Slot.GetSlot(coord);
        if (slot == null) return;
        // Read before SetWall, so the lookup does not depend on what the wall does to the link
        // across this side.
        var near = slot[side];
        slot.SetWall(side);
        near?.SetWall(Utils.MirrorSide(side));
    }

    /// <summary>
    /// A block type missing from the table takes the scale of the "Block" entry, which the table
    /// must therefore contain.
    /// </summary>
    static float BlockScale(string blockType) => Scale(TargetKinds.OfTemplate(blockType) ?? TargetKinds.OfTemplate("Block")!);

    static float Scale(TargetKind kind) => kind.scale != null ? Setting(kind.scale, kind.defaultScale) : 1f;

    /// <summary>
    /// Expects the content name without a colour. The fallback numbers equal those in the factory
    /// methods; change them together, or start pieces and pieces made during play will differ in
    /// size when no settings exist.
    /// </summary>
    static float StartPieceScale(string contentName) => contentName switch
    {
        "UltraColorBomb" or "HLineBomb" or "VLineBomb" or "SimpleBomb" => Setting(p => p.item_scale, 1.1f),
        "Sugar" => Setting(p => p.sugardrop_scale, 0.45f),
        "Stone" => Setting(p => p.stone_scale, 0.82f),
        "Ladybird" => Setting(p => p.ladybird_scale, 1.1f),
        "BunnyChip" => Setting(p => p.bunny_scale, 0.82f),
        _ => Setting(p => p.chip_scale, 0.89f),
    };

    static void AddLayer(Slot slot, string template, float scale, int level)
    {
        var go = NewItem(template);
        if (go == null) return;
        go.transform.SetParent(slot.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One * scale;
        go.name = template + "_" + slot.x + "x" + slot.y;
        var layer = go.GetComponent<IBiscuit>();
        // Without an IBiscuit component the object stays visible on the cell, but slot.biscuit is
        // not set, so BiscuitCrush does not reach it.
        if (layer == null) return;
        slot.biscuit = layer;
        layer.slot = slot;
        layer.level = level;
        layer.Initialize();
    }

    /// <summary>
    /// Takes the board apart: every pooled piece and effect goes back and the pools are rebuilt, the cells and
    /// everything on them are destroyed, and the board's animations and effects end with them.
    /// </summary>
    public void RemoveField()
    {
        if (Slot.folder == null || Slot.folder.IsDestroyed) return;
        AnimationAssistant.main?.StopAllCoroutines();
        var pool = SPManager.instance;
        if (pool != null)
        {
            // Start pieces are children of their cells, so the pool is dealt with before the
            // folder is emptied and the cells go.
            pool.DisableAllExistingInPoolObjects();
            pool.InstantiatePoolGameObjects();
        }
        // These effects hang under this component or a parent given by the caller, so emptying the
        // cell folder would not remove them. Some may already have ended on their own timer, hence
        // the check.
        foreach (var p in particles)
            if (!p.IsDestroyed) Destroy(p);
        particles.Clear();
        // Only the contents go; the folder itself stays, and CreateField switches it on and uses
        // it again.
        Slot.folder.transform.Clear();
        Slot.all.Clear();
        // These collections are static and outlive the cells, so they are emptied to keep entries
        // of the old board out of the next one.
        SlotGravity.generator.Clear();
        SlotGravity.slotteleports.Clear();
        SlotGravity.sgs = Array.Empty<SlotGravity>();
    }
}
