/*
 * Turns the UTF-8 JSON of an episode into LevelProfile records and, as a separate step, checks
 * that those records are playable. ParseEpisode opens the document and hands each entry of
 * "levels" to ToLevelProfile, which fills one record key by key and leaves cells and walls to
 * ReadSlots and ReadWalls. Bad numbers and malformed lists raise LevelDataException, while unknown
 * names mostly fall back to a default. Parsing does not compare levels with each other or with the
 * board size; CheckEpisode does that on the finished list, so a caller that needs those guarantees
 * must call it afterwards. Nothing is kept between calls except fixed options and lookup sets.
 */
using System.Globalization;
using System.Text.Json;

namespace Brambleport;

/// <summary>Reads level objects and episode texts into level records.</summary>
internal static class LevelJson
{
    /// <summary>Blocker templates that a level cell may name; anything else leaves the cell without one.</summary>
    internal static readonly HashSet<string> blockKinds = new(TargetKinds.blockers, StringComparer.Ordinal);

    /// <summary>Jam templates that a level cell may name.</summary>
    internal static readonly HashSet<string> jamKinds = new(TargetKinds.coats, StringComparer.Ordinal);

    /// <summary>Levels of the biscuit layer (its hit states).</summary>
    internal const int biscuitLevels = 5;

    /// <summary>
    /// Hand-edited files may hold comments and trailing commas. Nesting deeper than 32 makes the
    /// parse throw, and ParseDocument reports that like any other syntax error.
    /// </summary>
    private static readonly JsonDocumentOptions docOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>
    /// The caller must dispose the result and leave the bytes unchanged until then, because the
    /// document reads from that memory instead of copying it.
    /// </summary>
    internal static JsonDocument ParseDocument(ReadOnlyMemory<byte> utf8, string source)
    {
        try
        {
            return JsonDocument.Parse(utf8, docOptions);
        }
        catch (JsonException e)
        {
            // Changing the exception type lets a caller such as LevelFiles.LastBuiltInLevel catch
            // LevelDataException alone; the JSON error stays available as the inner exception.
            throw new LevelDataException(source + ": not valid JSON (" + e.Message + ")", e);
        }
    }

    /// <summary>The level records of an episode text, in file order.</summary>
    internal static List<LevelProfile> ParseEpisode(string text, string source, int levelRepeat) =>
        ParseEpisode(System.Text.Encoding.UTF8.GetBytes(text), source, levelRepeat);

    /// <summary>
    /// All or nothing: the first bad entry throws and no partial list is returned. Numbers out of
    /// range or repeated pass through here and are left to CheckEpisode.
    /// </summary>
    internal static List<LevelProfile> ParseEpisode(ReadOnlyMemory<byte> utf8, string source, int levelRepeat)
    {
        // The elements are views into this document and die with it, so whatever a record keeps
        // must be copied out as a number, string or list before the method returns.
        using var doc = ParseDocument(utf8, source);
        var root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws InvalidOperationException on
        // anything but an object, which would escape the LevelDataException handling.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels)
            || levels.ValueKind != JsonValueKind.Array)
            throw new LevelDataException(source + ": no \"levels\" list");
        var list = new List<LevelProfile>(levels.GetArrayLength());
        int i = 0;
        foreach (var element in levels.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new LevelDataException(source + ": level entry " + i + " is not an object");
            try
            {
                list.Add(ToLevelProfile(element, levelRepeat));
            }
            catch (LevelDataException e)
            {
                // Adds the place to a message that only knows the key. The index counts from 0, so
                // a bad limit in the third entry reads: level entry 2: "limit" is not an integer.
                throw new LevelDataException(source + ": level entry " + i + ": " + e.Message, e);
            }
            i++;
        }
        return list;
    }

    /// <summary>
    /// Refuses an episode that would not play soundly: it must hold exactly the level numbers of episode
    /// <paramref name="ep"/>, each once, every board within <see cref="LevelProfile.maxSize"/>, with a cell,
    /// a generator, a limit of at least 1 and at least two colours, every cell inside its board and every
    /// teleport target one of the board's cells.
    /// </summary>
    internal static void CheckEpisode(List<LevelProfile> levels, int ep, int perEpisode, string source)
    {
        // With 20 levels per episode, episode 3 starts at (3 - 1) * 20 + 1 = 41 and accepts 41 to
        // 60. The cast makes the product 64-bit, so a large episode number cannot overflow.
        long first = (long)(ep - 1) * perEpisode + 1;
        var seen = new HashSet<int>();
        foreach (var p in levels)
        {
            // Add returns false for a number already seen, which catches duplicates. It runs only
            // after the range test, so the set holds nothing but numbers of this episode.
            if (p.level < first || p.level >= first + perEpisode || !seen.Add(p.level))
                throw new LevelDataException(source + ": level " + p.level + " does not belong to episode " + ep + " or is there twice");
            CheckBoard(p, source);
        }
        // The numbers seen are distinct and in range, so a matching count proves that none is
        // missing.
        if (seen.Count != perEpisode)
            throw new LevelDataException(source + ": " + seen.Count + " levels instead of " + perEpisode);
    }

    /// <summary>
    /// Throws at the first rule broken and changes nothing in the record.
    /// </summary>
    internal static void CheckBoard(LevelProfile p, string source)
    {
        string where = source + ": level " + p.level;
        if (p.width < 1 || p.width > LevelProfile.maxSize || p.height < 1 || p.height > LevelProfile.maxSize)
            throw new LevelDataException(where + ": a board of " + p.width + " x " + p.height);
        var cells = new HashSet<int2>();
        foreach (var s in p.slots)
        {
            var c = s.position;
            if (c.x < 0 || c.x >= p.width || c.y < 0 || c.y >= p.height)
                throw new LevelDataException(where + ": cell " + c.x + "," + c.y + " lies outside the board");
            cells.Add(c);
        }
        // Needs its own pass after the cells are collected, since a teleport may lead to a cell
        // that comes later in the list.
        foreach (var s in p.slots)
            if (!s.teleport.IsNull && !cells.Contains(s.teleport))
                throw new LevelDataException(where + ": a teleport leads to " + s.teleport.x + "," + s.teleport.y + ", which is no cell");
        // a board without cells is won before a move; without a generator every match leaves holes that
        // nothing fills, so no target that needs pieces can be met
        if (cells.Count == 0) throw new LevelDataException(where + ": no cells");
        if (!p.slots.Exists(s => s.generator)) throw new LevelDataException(where + ": no generator cell, so no pieces come");
        // no move to make, or only one colour, whose every piece matches at once
        if (p.limit < 1) throw new LevelDataException(where + ": a limit of " + p.limit);
        // ToLevelProfile clamps color_count to at least 1, so a file that gives 0 arrives here as
        // 1 and is still refused.
        if (p.colorCount < 2) throw new LevelDataException(where + ": " + p.colorCount + " colour");
    }

    /// <summary>Text form of a value: numbers as written, texts as themselves, "True"/"False".</summary>
    internal static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Takes a JSON number or a quoted one, so 12 and "12" both give 12. A fraction such as 2.5, a
    /// value beyond 32 bits, true or null throws. The key serves only the message.
    /// </summary>
    internal static int Int(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Number ? v.TryGetInt32(out int r)
            : v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out r))
            return r;
        throw new LevelDataException("\"" + key + "\" is not an integer: " + Text(v));
    }

    private static float Dec(JsonElement v, string key)
    {
        // Needs a start value because the conditional below may skip both parse calls, and r is
        // read after it.
        float r = 0;
        bool ok = v.ValueKind == JsonValueKind.Number ? v.TryGetSingle(out r)
            : v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out r);
        // Quoted text such as "NaN" parses as a float, so the finite test is what keeps it out of
        // the record.
        if (ok && float.IsFinite(r)) return r;
        throw new LevelDataException("\"" + key + "\" is not a decimal number: " + Text(v));
    }

    /// <summary>
    /// Unlike Int and Dec, this never rejects the level for an unknown value: text that does not
    /// parse as a T gives the fallback.
    /// </summary>
    private static T Name<T>(JsonElement v, T fallback) where T : struct, Enum =>
        EnumCommon.TryParse(Text(v), out T r) ? r : fallback;

    /// <summary>One direction of the eight, by name or number; anything else (several names, Null) gives Bottom.</summary>
    internal static Side Gravity(string text)
    {
        // The comma test turns away lists of names before parsing. The range test relies on the
        // eight directions lying between Top and BottomLeft in the enum's numeric order.
        if (text.IndexOf(',') < 0 && EnumCommon.TryParse(text, out Side s) && s >= Side.Top && s <= Side.BottomLeft)
            return s;
        return Side.Bottom;
    }

    /// <summary>
    /// Keys are matched by exact case, in file order. Unknown keys are ignored and absent ones keep
    /// the defaults of LevelProfile. If a key is repeated, the last single value wins, whereas
    /// slots and walls add up.
    /// </summary>
    internal static LevelProfile ToLevelProfile(JsonElement obj, int levelRepeat)
    {
        var p = new LevelProfile();
        bool numbered = false;
        foreach (var m in obj.EnumerateObject())
        {
            var v = m.Value;
            switch (m.Name)
            {
                case "number": p.level = Int(v, m.Name); numbered = true; break;
                case "width": p.width = Int(v, m.Name); break;
                case "height": p.height = Int(v, m.Name); break;
                // Out-of-range counts are pulled in instead of refused: 0 becomes 1 and 9 becomes
                // 6.
                case "color_count": p.colorCount = Math.Clamp(Int(v, m.Name), 1, 6); break;
                case "tutorial_outer": p.tutorial_outer = Name(v, TutorialPageOuterType.NONE); break;
                case "tutorial":
                    // The tutorial is kept only for a levelRepeat below 1; from 1 upwards the same
                    // level loads without it.
                    p.tutorial = levelRepeat < 1 ? Name(v, TutorialType.NONE) : TutorialType.NONE;
                    break;
                case "difficult": p.difficult = Name(v, Difficults.Normal); break;
                case "stones": p.stonePortion = Dec(v, m.Name); break;
                case "stoneslevel": p.stonePortionLevel = Int(v, m.Name); break;
                case "bunnyportion": p.bunnyPortion = Dec(v, m.Name); break;
                case "star1": p.firstStarScore = Int(v, m.Name); break;
                case "star2": p.secondStarScore = Int(v, m.Name); break;
                case "star3": p.thirdStarScore = Int(v, m.Name); break;
                case "limitation": p.limitation = Name(v, Limitation.Moves); break;
                case "limit": p.limit = Int(v, m.Name); break;
                case "target": p.target = Name(v, FieldTarget.None); break;
                case "target_color_count": p.targetColorCount = Int(v, m.Name); break;
                case "target_color_values": p.countOfEachTargetCount = IntList(v, m.Name); break;
                case "target_sdrop_count": p.targetSugarDropsCount = Int(v, m.Name); break;
                case "target_stone_count": p.targetStoneCount = Int(v, m.Name); break;
                case "target_lollipop_count": p.targetLollipopCount = Int(v, m.Name); break;
                case "target_bunny_count": p.targetBunnyCount = Int(v, m.Name); break;
                case "ai_difficult": p.ai_difficult = Dec(v, m.Name); break;
                case "slot": ReadSlots(v, p.slots); break;
                case "wallh": ReadWalls(v, m.Name, p.wall_horizontal); break;
                case "wallv": ReadWalls(v, m.Name, p.wall_vertical); break;
            }
        }
        // A record without a number would land on key 0, the scene's timed level.
        if (!numbered || p.level < 1)
            throw new LevelDataException("level has no \"number\" of 1 or more");
        return p;
    }

    /// <summary>
    /// Reads comma-separated text: "3,0,5" gives 3, 0 and 5, and a bare number 4 gives a single
    /// item. One bad part, as in "3,,5", throws, and so does a JSON array, whose raw text begins
    /// with a bracket.
    /// </summary>
    private static int[] IntList(JsonElement v, string key)
    {
        string[] parts = Text(v).Split(',');
        var r = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out r[i]))
                throw new LevelDataException("\"" + key + "\" holds a value that is not an integer: " + Text(v));
        }
        return r;
    }

    /// <summary>
    /// Being an iterator, it runs its checks only while the caller loops. Elements before a bad one
    /// have already been handled when it throws.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement list, string key)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new LevelDataException("\"" + key + "\" is not a list");
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw new LevelDataException("an element of \"" + key + "\" is not an object");
            yield return e;
        }
    }

    /// <summary>
    /// Here -1 means "not given", so a coordinate written as -1 also returns false. A value that is
    /// present but not an integer throws instead.
    /// </summary>
    private static bool TryCoord(JsonElement e, out int2 coord)
    {
        int x = -1, y = -1;
        foreach (var m in e.EnumerateObject())
        {
            if (m.Name == "x") x = Int(m.Value, "x");
            else if (m.Name == "y") y = Int(m.Value, "y");
        }
        coord = new int2(x, y);
        return x != -1 && y != -1;
    }

    /// <summary>
    /// Appends to the list it is given; an entry lacking x or y is skipped without an error.
    /// </summary>
    private static void ReadWalls(JsonElement list, string key, List<int2> walls)
    {
        foreach (var e in Objects(list, key))
            if (TryCoord(e, out var c)) walls.Add(c);
    }

    private static void ReadSlots(JsonElement list, List<SlotSettings> slots)
    {
        foreach (var e in Objects(list, "slot"))
        {
            // The position is read in a pass of its own because the constructor needs it, so x and
            // y may stand anywhere among the keys.
            if (!TryCoord(e, out var c)) continue;
            var s = new SlotSettings(c) { chip = "" };
            // Added before the remaining keys are read, which requires SlotSettings to be a
            // reference type; otherwise the assignments below would miss the list entry.
            slots.Add(s);
            foreach (var m in e.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    // The presence of the key is enough; its value is not read.
                    case "generator": s.generator = true; break;
                    case "biscuit": s.biscuit_level = Math.Clamp(Int(v, m.Name), 0, biscuitLevels); break;
                    case "glass_level": s.glass_level = Int(v, m.Name); break;
                    case "jam":
                    {
                        string t = Text(v);
                        // A name outside the known templates is dropped and the cell stays, with
                        // no error raised; block names are treated the same way.
                        s.jam = jamKinds.Contains(t) ? t : "";
                        break;
                    }
                    case "block":
                    {
                        string t = Text(v);
                        s.block_type = blockKinds.Contains(t) ? t : "";
                        break;
                    }
                    case "block_level": s.block_level = Int(v, m.Name); break;
                    case "teleport": s.teleport = Teleport(Text(v)); break;
                    case "gravity": s.gravity = Gravity(Text(v)); break;
                    case "tags": s.tags = new List<string>(Text(v).Split(',')); break;
                    case "chip": s.chip = Text(v); break;
                    case "color_id": s.color_id = Int(v, m.Name); break;
                    case "stone_level": s.stone_level = Int(v, m.Name); break;
                }
            }
        }
    }

    /// <summary>
    /// "3,4" gives cell 3,4, while "3", "3,4,5" and "3,x" throw. Whether that cell exists is
    /// checked later, in CheckBoard, once the whole board is known.
    /// </summary>
    private static int2 Teleport(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y))
            return new int2(x, y);
        throw new LevelDataException("\"teleport\" is not two integers \"x,y\": " + text);
    }
}
