/*
 * Parses the JSON text of episodes and decoration files into LevelData and DecorationData objects.
 * Episode and Decoration are the entry points; each walks its document from the root down and
 * hands every value to a small typed reader such as Int, Text or Targets. One problems list, owned
 * by the caller, is passed through all of them: a bad value adds a message and reading goes on
 * with a substitute, so one run can report many mistakes. A returned object is therefore only good
 * to use if the list gained no entries during the call.
 */
using System.Globalization;
using System.Text.Json;

namespace Brambleport.LevelTool;

/// Reads shipped content back for checking. Stricter than the game: an unknown key or a value the
/// game would reject or quietly replace is reported, since in shipped content it is always a mistake.
public static class ContentReader
{
    /// <summary>
    /// Gate for the switch in Level: a key missing here is reported and skipped before the switch
    /// sees it. A new level key must be added in both places, because a key listed only here would
    /// be accepted and then dropped without a message.
    /// </summary>
    static readonly HashSet<string> LevelKeys =
    [
        "number", "width", "height", "color_count", "tutorial_outer", "tutorial", "difficult", "stones", "stoneslevel",
        "bunnyportion", "star1", "star2", "star3", "limitation", "limit", "target", "target_color_count",
        "target_color_values", "target_sdrop_count", "target_stone_count", "target_lollipop_count",
        "target_bunny_count", "ai_difficult", "slot", "wallh", "wallv",
    ];

    /// <summary>
    /// Works with the switch in Cell as LevelKeys does with the one in Level. "x" and "y" are
    /// listed although that switch has no case for them, since Position has already read them;
    /// without them here each cell would report two unknown keys.
    /// </summary>
    static readonly HashSet<string> CellKeys =
    [
        "x", "y", "generator", "biscuit", "glass_level", "jam", "block", "block_level", "teleport", "gravity", "tags",
        "chip", "color_id", "stone_level",
    ];

    /// <summary>
    /// Returns the levels that could be read, in file order. Text that is not JSON, or a root of
    /// the wrong shape, gives an empty list plus one problem, so an empty result alone does not
    /// tell a broken file from one with no levels.
    /// </summary>
    public static List<LevelData> Episode(string json, string source, List<string> problems)
    {
        var result = new List<LevelData>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { problems.Add($"{source}: not JSON: {e.Message}"); return result; }
        // JsonElement values are views into the document and stop working once it is disposed, so
        // all levels are built inside this block. The results hold only plain numbers, strings and
        // lists and can outlive it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{source}: root must be an object with a \"levels\" list");
                return result;
            }
            int index = 0;
            foreach (var element in levels.EnumerateArray())
            {
                // The index is zero-based and goes up for skipped elements too, so "level #2" is
                // the third element of the list. It can differ from the position in the returned
                // list and from the level's own "number".
                string where = $"{source} level #{index++}";
                if (element.ValueKind != JsonValueKind.Object) { problems.Add($"{where}: not an object"); continue; }
                result.Add(Level(element, where, problems));
            }
        }
        return result;
    }

    /// <summary>
    /// Goes through the members as they stand in the file. A key that is absent causes no message
    /// and leaves the value LevelData starts with. If a key occurs twice, the later scalar replaces
    /// the earlier one, while the cells and walls of both lists are added together.
    /// </summary>
    static LevelData Level(JsonElement obj, string where, List<string> problems)
    {
        var l = new LevelData();
        foreach (var m in obj.EnumerateObject())
        {
            string key = m.Name;
            var v = m.Value;
            string at = $"{where} \"{key}\"";
            if (!LevelKeys.Contains(key)) { problems.Add($"{where}: unknown key \"{key}\""); continue; }
            switch (key)
            {
                case "number": l.Number = Int(v, at, problems); break;
                case "width": l.Width = Int(v, at, problems); break;
                case "height": l.Height = Int(v, at, problems); break;
                case "color_count": l.ColorCount = Int(v, at, problems); break;
                case "tutorial": l.Tutorial = Name(v, Kinds.Tutorials, at, problems); break;
                // Only checked: the name is validated against this list and the result is
                // discarded, so the value does not reach LevelData and cannot be written back from
                // it.
                case "tutorial_outer": Name(v, ["NONE", "SUBOOSTER_BOMBS", "SUBOOSTER_LADYBIRD", "SUBOOSTER_RAINBOW", "SUBOOSTER_MOVE"], at, problems); break;
                case "difficult": l.Difficult = Name(v, Kinds.Difficults, at, problems); break;
                case "stones": l.StonePortion = Float(v, at, problems); break;
                case "stoneslevel": l.StonePortionLevel = Int(v, at, problems); break;
                case "bunnyportion": l.BunnyPortion = Float(v, at, problems); break;
                case "star1": l.Star1 = Int(v, at, problems); break;
                case "star2": l.Star2 = Int(v, at, problems); break;
                case "star3": l.Star3 = Int(v, at, problems); break;
                case "limitation": l.Limitation = Name(v, ["Moves", "Time"], at, problems); break;
                case "limit": l.Limit = Int(v, at, problems); break;
                case "target": l.Target = Targets(v, at, problems); break;
                case "target_color_count": l.TargetColorCount = Int(v, at, problems); break;
                case "target_color_values": l.ColorValues = IntList(v, at, problems); break;
                case "target_sdrop_count": l.SugarCount = Int(v, at, problems); break;
                case "target_stone_count": l.StoneCount = Int(v, at, problems); break;
                case "target_lollipop_count": l.LollipopCount = Int(v, at, problems); break;
                case "target_bunny_count": l.BunnyCount = Int(v, at, problems); break;
                case "ai_difficult": l.AiDifficult = Float(v, at, problems); break;
                // Cell and Position return null for an element without a usable position, and the
                // type pattern filters those out, so the lists hold only elements that have
                // coordinates. The problem has been recorded by then.
                case "slot":
                    foreach (var c in Objects(v, at, problems))
                        if (Cell(c, at, problems) is CellData cell) l.Cells.Add(cell);
                    break;
                case "wallh":
                    foreach (var c in Objects(v, at, problems))
                        if (Position(c, at, problems) is Coord p) l.WallHorizontal.Add(p);
                    break;
                case "wallv":
                    foreach (var c in Objects(v, at, problems))
                        if (Position(c, at, problems) is Coord p) l.WallVertical.Add(p);
                    break;
            }
        }
        return l;
    }

    /// <summary>
    /// Reads the position first because it names the cell in the later messages and because a cell
    /// without one is dropped whole; the other keys of a dropped cell are not checked.
    /// </summary>
    static CellData? Cell(JsonElement obj, string where, List<string> problems)
    {
        if (Position(obj, where, problems) is not Coord pos) return null;
        var c = new CellData { Position = pos };
        string at = $"{where} cell {pos}";
        foreach (var m in obj.EnumerateObject())
        {
            var v = m.Value;
            string k = $"{at} \"{m.Name}\"";
            if (!CellKeys.Contains(m.Name)) { problems.Add($"{at}: unknown key \"{m.Name}\""); continue; }
            switch (m.Name)
            {
                case "generator":
                    // The flag is set whatever the value is, so "generator": false also yields a
                    // generator. The message is there because such a file reads as the opposite of
                    // what it does.
                    if (v.ValueKind != JsonValueKind.True) problems.Add($"{k}: write true (any value makes a generator)");
                    c.Generator = true;
                    break;
                case "biscuit": c.Biscuit = Int(v, k, problems); break;
                case "glass_level": c.Glass = Int(v, k, problems); break;
                case "jam": c.Jam = Text(v, k, problems); break;
                case "block": c.Block = Text(v, k, problems); break;
                case "block_level": c.BlockLevel = Int(v, k, problems); break;
                case "teleport":
                    // Needs exactly two integers. A leading minus sign is allowed but spaces are
                    // not: "3,4" becomes Coord(3, 4), while "3, 4" and "3" are reported and leave
                    // Teleport as it was.
                    var parts = Text(v, k, problems).Split(',');
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int tx)
                        && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ty))
                        c.Teleport = new Coord(tx, ty);
                    else problems.Add($"{k}: expected \"x,y\"");
                    break;
                case "gravity":
                    string g = Text(v, k, problems);
                    // The parse is case-sensitive, so "left" fails. It accepts any member of Side,
                    // which is why the straightSides test follows. On failure the cell keeps its
                    // initial gravity.
                    if (Enum.TryParse<Side>(g, false, out var side) && Utils.straightSides.Contains(side)) c.Gravity = side;
                    else problems.Add($"{k}: \"{g}\" is not Top, Bottom, Right or Left");
                    break;
                case "tags": c.Tags = [.. Text(v, k, problems).Split(',')]; break;
                case "chip": c.Chip = Text(v, k, problems); break;
                case "color_id": c.ColorId = Int(v, k, problems); break;
                case "stone_level": c.StoneLevel = Int(v, k, problems); break;
            }
        }
        return c;
    }

    /// <summary>
    /// Uses -1 as the mark for a missing coordinate, so an explicit -1 is treated as missing too. A
    /// coordinate of the wrong type is different: Int reports it and returns 0, and the element is
    /// kept at 0. For example, "x": "5", "y": 2 gives one problem and the position (0, 2).
    /// </summary>
    static Coord? Position(JsonElement obj, string where, List<string> problems)
    {
        int x = obj.TryGetProperty("x", out var xv) ? Int(xv, where + " \"x\"", problems) : -1;
        int y = obj.TryGetProperty("y", out var yv) ? Int(yv, where + " \"y\"", problems) : -1;
        if (x == -1 || y == -1) { problems.Add($"{where}: element without \"x\" and \"y\" (the game skips it)"); return null; }
        return new Coord(x, y);
    }

    /// <summary>
    /// A lazy iterator: nothing runs, not even the list check, until the caller enumerates it, and
    /// the messages are added as the loop advances. It must be enumerated once, while the document
    /// is open; a second pass would report the same problems again.
    /// </summary>
    static IEnumerable<JsonElement> Objects(JsonElement v, string where, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Array) { problems.Add($"{where}: expected a list"); yield break; }
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Object) yield return e;
            else problems.Add($"{where}: element is not an object");
        }
    }

    /// <summary>
    /// On a wrong type this still returns the value as text, so the caller's own check runs as well
    /// and may add a second message. For "teleport": 5 the result is "5", which is reported first
    /// as not a text and then as not "x,y". A JSON null comes back as an empty string.
    /// </summary>
    static string Text(JsonElement v, string where, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        problems.Add($"{where}: expected a text");
        return v.ToString();
    }

    static int Int(JsonElement v, string where, List<string> problems)
    {
        // The kind is tested first because TryGetInt32 throws on anything that is not a number.
        // Numbers with a fraction, such as 1.5, or outside the 32-bit range fail the second test;
        // they are reported and read as 0.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        problems.Add($"{where}: expected a 32-bit integer number, got {v.GetRawText()}");
        return 0;
    }

    static float Float(JsonElement v, string where, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.Number
            && float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        problems.Add($"{where}: expected a decimal number, got {v.GetRawText()}");
        return 0;
    }

    /// <summary>
    /// The result has six slots whatever the input is; slots without an entry stay 0 and entries
    /// after the sixth are reported and ignored. NumberStyles.None allows digits only, so "10,-5,3"
    /// gives 10, 0, 3, 0, 0, 0 and one problem for "-5". A space after a comma is refused in the
    /// same way.
    /// </summary>
    static int[] IntList(JsonElement v, string where, List<string> problems)
    {
        var values = new int[6];
        var parts = Text(v, where, problems).Split(',');
        if (parts.Length > 6) problems.Add($"{where}: more than six colours");
        for (int i = 0; i < parts.Length && i < 6; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                problems.Add($"{where}: \"{parts[i]}\" is not a count");
        return values;
    }

    /// <summary>
    /// Returns the text even when it is not in the allowed list, so the caller stores the bad name;
    /// only the problems list shows that it is wrong. The comparison is case-sensitive.
    /// </summary>
    static string Name(JsonElement v, string[] allowed, string where, List<string> problems)
    {
        string s = Text(v, where, problems);
        if (!allowed.Contains(s)) problems.Add($"{where}: \"{s}\" is not one of {string.Join(", ", allowed)}");
        return s;
    }

    static Target Targets(JsonElement v, string where, List<string> problems)
    {
        var t = Target.None;
        foreach (var part in Text(v, where, problems).Split(','))
        {
            // Enum.TryParse ignores spaces around a name and also takes numbers, so it is too
            // lenient alone: IsDefined refuses numbers that match no member and the space test
            // refuses " Color". Valid names are still combined when another one fails, although
            // the message says the game would then drop the whole target.
            if (Enum.TryParse<Target>(part, false, out var flag) && Enum.IsDefined(flag) && !part.Contains(' ')) t |= flag;
            else problems.Add($"{where}: \"{part}\" is not a target name (the whole target would read as None)");
        }
        return t;
    }

    /// <summary>
    /// Returns null only if the text is not JSON or its root is not an object. If just
    /// "decorations" is missing or of the wrong type, the caller gets an object with the version
    /// and no scenes, so a non-null result still needs a look at the problems list.
    /// </summary>
    public static DecorationData? Decoration(string json, string source, List<string> problems)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { problems.Add($"{source}: not JSON: {e.Message}"); return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{source}: root is not an object"); return null; }
            var data = new DecorationData();
            if (root.TryGetProperty("version", out var ver)) data.Version = Int(ver, source + " \"version\"", problems);
            else problems.Add($"{source}: no \"version\"");
            if (!root.TryGetProperty("decorations", out var decos) || decos.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{source}: \"decorations\" must be an object");
                return data;
            }
            foreach (var sceneMember in decos.EnumerateObject())
            {
                string at = $"{source} scene \"{sceneMember.Name}\"";
                if (sceneMember.Value.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: not an object"); continue; }
                // The member name is the scene's key and is kept apart from the "id" and "scene"
                // values inside it. Scenes are added in file order, which is also the order
                // ContentWriter.Decoration writes them in.
                var scene = new DecorationScene { Key = sceneMember.Name };
                foreach (var m in sceneMember.Value.EnumerateObject())
                {
                    switch (m.Name)
                    {
                        case "id": scene.Id = Int(m.Value, at + " \"id\"", problems); break;
                        case "scene": scene.Scene = Text(m.Value, at + " \"scene\"", problems); break;
                        case "properties":
                            foreach (var item in Objects(m.Value, at + " \"properties\"", problems))
                                scene.Items.Add(Item(item, at, problems));
                            break;
                        default: problems.Add($"{at}: unknown key \"{m.Name}\""); break;
                    }
                }
                data.Scenes.Add(scene);
            }
            return data;
        }
    }

    /// <summary>
    /// The messages name the scene and the key but not which item of the scene is meant. A key that
    /// is absent keeps the initial value of DecorationItem without a message.
    /// </summary>
    static DecorationItem Item(JsonElement obj, string where, List<string> problems)
    {
        var it = new DecorationItem();
        foreach (var m in obj.EnumerateObject())
        {
            string at = $"{where} item \"{m.Name}\"";
            switch (m.Name)
            {
                case "category": it.Category = Text(m.Value, at, problems); break;
                case "id": it.Id = Text(m.Value, at, problems); break;
                case "xp": it.Xp = Int(m.Value, at, problems); break;
                case "star": it.Star = Int(m.Value, at, problems); break;
                case "huddle":
                    // GetBoolean throws on anything but true and false, so the kind is tested
                    // first; another value is reported and Huddle stays unchanged.
                    if (m.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) it.Huddle = m.Value.GetBoolean();
                    else problems.Add($"{at}: expected true or false");
                    break;
                default: problems.Add($"{where}: unknown item key \"{m.Name}\""); break;
            }
        }
        return it;
    }
}
