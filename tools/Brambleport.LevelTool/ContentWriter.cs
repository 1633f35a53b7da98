/*
 * Builds the JSON text of episodes and decoration files by hand in a StringBuilder, because the
 * line layout is part of the result. Episode calls WriteLevel for each level, which uses Cell,
 * Walls and TargetText for the nested values, while Decoration writes its scenes and items itself.
 * The Member overloads turn one key and value into JSON text, independent of the machine's
 * culture. Keys and text forms have to match what ContentReader accepts, and several level and
 * cell values are left out when they hold their neutral value.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brambleport.LevelTool;

/// Writes episode and decoration files: one level member per line and one cell per line, so that a
/// change to one level shows as a readable diff.
public static class ContentWriter
{
    public static string Episode(IEnumerable<LevelData> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"levels\": [\n");
        bool firstLevel = true;
        foreach (var level in levels)
        {
            // The separator goes before each level but the first, since the length of an
            // IEnumerable is not known in advance; a comma after the last level would make the
            // JSON invalid.
            if (!firstLevel) sb.Append(",\n");
            firstLevel = false;
            WriteLevel(sb, level);
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    static void WriteLevel(StringBuilder sb, LevelData l)
    {
        var members = new List<string>
        {
            Member("number", l.Number),
            Member("width", l.Width),
            Member("height", l.Height),
            Member("color_count", l.ColorCount),
            Member("limitation", l.Limitation),
            Member("limit", l.Limit),
            Member("target", TargetText(l.Target)),
        };
        // Members that depend on another value are written only with it: the colour values need
        // the Color target, and "stoneslevel" below needs a stone portion above 0. Values set
        // without their partner are lost on writing. A key left out reads back as LevelData's
        // initial value, so a changed condition here must still agree with that value.
        if ((l.Target & Target.Color) != 0)
        {
            members.Add(Member("target_color_values", string.Join(",", l.ColorValues)));
            members.Add(Member("target_color_count", l.TargetColorCount));
        }
        if (l.SugarCount > 0) members.Add(Member("target_sdrop_count", l.SugarCount));
        if (l.StoneCount > 0) members.Add(Member("target_stone_count", l.StoneCount));
        if (l.LollipopCount > 0) members.Add(Member("target_lollipop_count", l.LollipopCount));
        if (l.BunnyCount > 0) members.Add(Member("target_bunny_count", l.BunnyCount));
        if (l.StonePortion > 0)
        {
            members.Add(Member("stones", l.StonePortion));
            members.Add(Member("stoneslevel", l.StonePortionLevel));
        }
        if (l.BunnyPortion > 0) members.Add(Member("bunnyportion", l.BunnyPortion));
        members.Add(Member("difficult", l.Difficult));
        if (l.Tutorial != "NONE") members.Add(Member("tutorial", l.Tutorial));
        members.Add(Member("star1", l.Star1));
        members.Add(Member("star2", l.Star2));
        members.Add(Member("star3", l.Star3));
        members.Add(Member("ai_difficult", l.AiDifficult));

        sb.Append("    {\n");
        // Every member can end in a comma because "slot", "wallh" and "wallv" are written after
        // them even when empty. "wallv" closes the object and so has none; anything added after it
        // must move that comma.
        foreach (var m in members) sb.Append("      ").Append(m).Append(",\n");
        sb.Append("      \"slot\": [\n");
        for (int i = 0; i < l.Cells.Count; i++)
        {
            sb.Append("        ").Append(Cell(l.Cells[i]));
            sb.Append(i + 1 < l.Cells.Count ? ",\n" : "\n");
        }
        sb.Append("      ],\n");
        sb.Append("      \"wallh\": ").Append(Walls(l.WallHorizontal)).Append(",\n");
        sb.Append("      \"wallv\": ").Append(Walls(l.WallVertical)).Append('\n');
        sb.Append("    }");
    }

    /// <summary>
    /// Writes the position and then only what differs from a plain cell. A generator at 3, 4 with
    /// gravity Left becomes { "x": 3, "y": 4, "generator": true, "gravity": "Left" }; with gravity
    /// Bottom the last member is left out. "block_level" appears only together with "block".
    /// </summary>
    static string Cell(CellData c)
    {
        var parts = new List<string> { Member("x", c.Position.X), Member("y", c.Position.Y) };
        if (c.Generator) parts.Add("\"generator\": true");
        if (c.Gravity != Side.Bottom) parts.Add(Member("gravity", c.Gravity.ToString()));
        if (c.Teleport is Coord t) parts.Add(Member("teleport", $"{t.X},{t.Y}"));
        if (c.Chip != "") parts.Add(Member("chip", c.Chip));
        if (c.ColorId != 0) parts.Add(Member("color_id", c.ColorId));
        if (c.StoneLevel != 0) parts.Add(Member("stone_level", c.StoneLevel));
        if (c.Biscuit != 0) parts.Add(Member("biscuit", c.Biscuit));
        if (c.Glass != 0) parts.Add(Member("glass_level", c.Glass));
        if (c.Jam != "") parts.Add(Member("jam", c.Jam));
        if (c.Block != "")
        {
            parts.Add(Member("block", c.Block));
            parts.Add(Member("block_level", c.BlockLevel));
        }
        if (c.Tags.Count > 0) parts.Add(Member("tags", string.Join(",", c.Tags)));
        return "{ " + string.Join(", ", parts) + " }";
    }

    static string Walls(List<Coord> walls)
    {
        if (walls.Count == 0) return "[]";
        var items = new List<string>();
        foreach (var w in walls) items.Add("{ " + Member("x", w.X) + ", " + Member("y", w.Y) + " }");
        return "[ " + string.Join(", ", items) + " ]";
    }

    public static string TargetText(Target target)
    {
        var names = new List<string>();
        // None is skipped because its test would hold for any target. Names are joined without
        // spaces since ContentReader.Targets refuses a name that contains one. With no flag set
        // the text is "None", which reads back as no target.
        foreach (Target flag in Enum.GetValues<Target>())
            if (flag != Target.None && (target & flag) == flag) names.Add(flag.ToString());
        return names.Count == 0 ? "None" : string.Join(",", names);
    }

    static string Member(string key, int value) => $"\"{key}\": {value.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Writes at least one decimal and at most three: 1 becomes 1.0, 0.25 stays 0.25 and 0.12345 is
    /// rounded to 0.123, so finer values do not survive a round trip.
    /// </summary>
    static string Member(string key, float value) => $"\"{key}\": {value.ToString("0.0##", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The serializer adds the quotes and escapes the value. The key is inserted as it stands, so
    /// it must be a literal that needs no escaping; this is why Decoration serializes the scene key
    /// itself.
    /// </summary>
    static string Member(string key, string value) => $"\"{key}\": {JsonSerializer.Serialize(value)}";

    /// <summary>
    /// Unlike levels, scenes and items are written with all their members, zeros included.
    /// </summary>
    public static string Decoration(DecorationData data)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": ").Append(data.Version.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"decorations\": {\n");
        for (int s = 0; s < data.Scenes.Count; s++)
        {
            var scene = data.Scenes[s];
            sb.Append("    ").Append(JsonSerializer.Serialize(scene.Key)).Append(": {\n");
            sb.Append("      ").Append(Member("id", scene.Id)).Append(",\n");
            sb.Append("      ").Append(Member("scene", scene.Scene)).Append(",\n");
            sb.Append("      \"properties\": [\n");
            for (int i = 0; i < scene.Items.Count; i++)
            {
                var it = scene.Items[i];
                sb.Append("        { ").Append(Member("category", it.Category)).Append(", ")
                  .Append(Member("id", it.Id)).Append(", ")
                  .Append(Member("xp", it.Xp)).Append(", ")
                  .Append(Member("star", it.Star)).Append(", ")
                  .Append("\"huddle\": ").Append(it.Huddle ? "true" : "false").Append(" }")
                  .Append(i + 1 < scene.Items.Count ? ",\n" : "\n");
            }
            sb.Append("      ]\n    }").Append(s + 1 < data.Scenes.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }
}
