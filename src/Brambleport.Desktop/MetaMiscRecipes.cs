/*
 * Supplies sprite recipes, each a name with a pixel size and a painting callback. The callbacks
 * compose distance shapes from Shapes and fill them through the painter they receive; later fills
 * land over earlier ones, so shadows and backings come first. Helper methods make the families
 * that differ only in colour, and the rest are written inline. AddTo is the only way in: it
 * enumerates the pairs and merges them into the caller's table.
 */
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>Sprites of the ranking board, settings and fortune wheel: medals, flags, icons and the wheel parts.</summary>
public static class MetaMiscRecipes
{
    /// <summary>
    /// A name already in the table keeps its recipe, because TryAdd skips it without an error; the
    /// order in which recipe sets are added therefore decides which one wins.
    /// </summary>
    public static void AddTo(Dictionary<string, SpriteRecipe> table)
    {
        foreach (var kv in Recipes()) table.TryAdd(kv.Key, kv.Value);
    }

    /// <summary>
    /// Eight of these make a full turn. The radius is 2, so the arc peaks at (0, 1) and its ends
    /// lie near (-0.77, 0.85) and (0.77, 0.85).
    /// </summary>
    static Sdf Wedge()
    {
        // apex at the wheel's centre (bottom), 45 degrees wide, arc on top
        var pts = new List<float> { 0f, -1f };
        for (int i = 0; i <= 8; i++)
        {
            // The angle is measured from straight up, hence sine for x and cosine for y: i = 0
            // gives -22.5 degrees, i = 4 gives 0 and i = 8 gives 22.5.
            float a = (-22.5f + 45f * i / 8f) * MathF.PI / 180f;
            pts.Add(2f * MathF.Sin(a));
            pts.Add(-1f + 2f * MathF.Cos(a));
        }
        return Polygon(pts.ToArray());
    }

    /// <summary>
    /// 240 x 284 has an aspect of about 0.845, just wider than the wedge's 0.77 half width, so the
    /// slanted sides and their outline are not clipped.
    /// </summary>
    static SpriteRecipe Sector(string top, string bottom) => new(240, 284, p =>
    {
        p.Fill(Wedge(), Vertical(Hex(top), Hex(bottom)));
        p.Fill(Wedge().Ring(0.025f), Hex("#FFFFFF", 0.8f));
    });

    /// <summary>
    /// The ribbons go first so that the disc hides their upper corners: (0.45, -0.2) is about 0.60
    /// from the disc's centre, inside its 0.62 radius.
    /// </summary>
    static SpriteRecipe Medal(string c) => new(128, 128, p =>
    {
        p.Fill(Polygon(-0.45f, -0.2f, -0.15f, -0.2f, -0.3f, -0.95f), Hex("#D8344A"));
        p.Fill(Polygon(0.45f, -0.2f, 0.15f, -0.2f, 0.3f, -0.95f), Hex("#3D8BFF"));
        SpriteRecipes.Piece(p, Circle(0.62f, 0, 0.2f), Hex(c));
        p.Fill(Circle(0.45f, 0, 0.2f).Ring(0.04f), Hex("#FFFFFF", 0.55f));
    });

    /// <summary>
    /// Colours run from the top band down. Three of them give h = 0.6 and band centres at 0.6, 0
    /// and -0.6; intersecting with the box keeps its rounded outer corners.
    /// </summary>
    static SpriteRecipe Flag(params string[] stripes) => new(112, 80, p =>
    {
        var box = RoundBox(1.3f, 0.9f, 0.12f);
        p.Fill(box.Move(0, -0.06f), Color.black.WithAlpha(0.25f), feather: 0.06f);
        float h = 1.8f / stripes.Length;
        for (int i = 0; i < stripes.Length; i++)
            p.Fill(box.Intersect(RoundBox(1.4f, h / 2f, 0f, 0, 0.9f - h * (i + 0.5f))), Hex(stripes[i]));
    });

    static IEnumerable<KeyValuePair<string, SpriteRecipe>> Recipes()
    {
        yield return new("WheelSectorA", Sector("#FF8FB8", "#E0457B"));
        yield return new("WheelSectorB", Sector("#9BD0FF", "#3D8BFF"));
        yield return new("WheelSectorGold", Sector("#FFE27A", "#F2A516"));
        yield return new("WheelRim", new(256, 256, p =>
        {
            // The shadow is a whole disc, so it also darkens the open middle of the rim.
            p.Fill(Circle(0.98f).Move(0, -0.03f), Color.black.WithAlpha(0.3f), feather: 0.04f);
            p.Fill(Circle(0.96f).Ring(0.05f), Vertical(Hex("#FFD54F"), Hex("#E08A00")));
            // The bulbs sit on the ring's centre line, and their 0.035 radius stays within its
            // 0.05 half width.
            foreach (var (x, y) in Bulbs(16, 0.96f)) p.Fill(Circle(0.035f, x, y), Hex("#FFFDE7"));
        }));
        yield return new("WheelHub", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.75f), Hex("#7A4FC8"));
            p.Fill(Polygon(StarVertices(5, 0.45f, 0.2f)), Hex("#FFD54F"));
        }));
        yield return new("WheelPointer", new(112, 128, p =>
        {
            // The triangle's base is the circle's horizontal diameter, so the two join into a drop
            // pointing up.
            var tip = Polygon(-0.7f, -0.3f, 0f, 1f, 0.7f, -0.3f).Union(Circle(0.7f, 0, -0.3f));
            SpriteRecipes.Piece(p, tip, Hex("#D8344A"));
            p.Fill(Circle(0.25f, 0, -0.3f), Hex("#FFFFFF", 0.8f));
        }));
        yield return new("WheelIcon", new(128, 128, p =>
        {
            p.Fill(Circle(0.85f), Hex("#FFD54F"));
            for (int i = 0; i < 8; i++)
            {
                // Each triangle spans about 45 degrees, so eight close the circle; their corners
                // reach 0.78, leaving a yellow border inside the 0.85 disc.
                var wedge = Polygon(0f, 0f, -0.3f, 0.72f, 0.3f, 0.72f).Rotate(45f * i);
                p.Fill(wedge, Hex(i % 2 == 0 ? "#E0457B" : "#3D8BFF"));
            }
            p.Fill(Circle(0.18f), Color.white);
        }));
        yield return new("Gear", new(128, 128, p =>
        {
            var gear = Circle(0.6f);
            // Rotate turns about the sprite's centre, which carries the tooth at y = 0.7 around
            // the disc. Its lower end at 0.48 is sunk into the 0.6 disc, so no gap shows.
            for (int i = 0; i < 8; i++) gear = gear.Union(RoundBox(0.16f, 0.22f, 0.05f, 0, 0.7f).Rotate(45f * i));
            gear = gear.Subtract(Circle(0.25f));
            // Growing the shape by 0.06 also narrows the hole, from 0.25 to 0.19, so the dark edge
            // shows inside it too.
            p.Fill(gear.Offset(0.06f), Color.black.WithAlpha(0.3f));
            p.Fill(gear, Color.white);
        }));
        yield return new("Trophy", new(128, 128, p =>
        {
            // The clipped circle rounds the cup's bottom down to y = -0.22, overlapping the stem,
            // which starts at -0.05.
            var cup = Polygon(-0.6f, 0.8f, 0.6f, 0.8f, 0.4f, 0.0f, -0.4f, 0.0f).Union(Circle(0.42f, 0, 0.2f).Intersect(RoundBox(1f, 0.5f, 0, 0, -0.1f)));
            var stem = RoundBox(0.1f, 0.25f, 0f, 0, -0.3f).Union(RoundBox(0.4f, 0.1f, 0.05f, 0, -0.62f));
            var handles = Circle(0.25f, -0.6f, 0.45f).Ring(0.07f).Union(Circle(0.25f, 0.6f, 0.45f).Ring(0.07f));
            var all = cup.Union(stem).Union(handles);
            p.Fill(all.Offset(0.06f), Color.black.WithAlpha(0.3f));
            p.Fill(all, Hex("#FFD54F"));
        }));
        yield return new("MusicIcon", new(128, 128, p =>
        {
            // Each stem's right side lines up with the right edge of its head (-0.10 and 0.70),
            // and the slanted beam joins their tops.
            var note = Circle(0.25f, -0.35f, -0.5f).Union(Circle(0.25f, 0.45f, -0.35f))
                .Union(RoundBox(0.06f, 0.55f, 0f, -0.16f, 0.1f)).Union(RoundBox(0.06f, 0.55f, 0f, 0.64f, 0.25f))
                .Union(Polygon(-0.22f, 0.65f, 0.7f, 0.85f, 0.7f, 0.65f, -0.22f, 0.45f));
            SpriteRecipes.Piece(p, note, Hex("#7A4FC8"));
        }));
        yield return new("SfxIcon", new(128, 128, p =>
        {
            var speaker = RoundBox(0.18f, 0.22f, 0.04f, -0.5f, 0).Union(Polygon(-0.4f, 0.22f, 0.05f, 0.6f, 0.05f, -0.6f, -0.4f, -0.22f));
            // The intersection applies to both rings, leaving only the arcs within the triangle
            // that opens to the right from their shared centre.
            var waves = Circle(0.45f, 0.05f, 0).Ring(0.06f).Union(Circle(0.75f, 0.05f, 0).Ring(0.06f))
                .Intersect(Polygon(0.05f, 0f, 1f, 0.8f, 1f, -0.8f));
            SpriteRecipes.Piece(p, speaker.Union(waves), Hex("#7A4FC8"));
        }));
        yield return new("Chest", new(128, 128, p =>
        {
            var body = RoundBox(0.75f, 0.4f, 0.08f, 0, -0.3f);
            var lid = RoundBox(0.75f, 0.28f, 0.2f, 0, 0.3f);
            SpriteRecipes.Piece(p, body.Union(lid), Hex("#B5652B"));
            // Covers the overlap of lid and body, y = 0.02 to 0.1, and sticks out 0.05 on either
            // side.
            p.Fill(RoundBox(0.8f, 0.06f, 0f, 0, 0.05f), Hex("#FFD54F"));
            p.Fill(RoundBox(0.12f, 0.16f, 0.04f, 0, 0.0f), Hex("#FFD54F"));
        }));
        yield return new("Medal0", Medal("#FFD54F"));
        yield return new("Medal1", Medal("#CFD8DC"));
        yield return new("Medal2", Medal("#E0965A"));
        yield return new("RankBadge", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.75f), Hex("#9C7BD8"));
        }));
        yield return new("Flag", Flag("#B0BEC5", "#ECEFF1"));
        yield return new("Flag_US", Flag("#D8344A", "#FFFFFF", "#D8344A", "#FFFFFF", "#3D5AFE"));
        yield return new("Flag_GB", Flag("#1F3A93", "#FFFFFF", "#D8344A", "#FFFFFF", "#1F3A93"));
        yield return new("Flag_KR", Flag("#FFFFFF", "#D8344A", "#1F4FA8", "#FFFFFF"));
        yield return new("Flag_DE", Flag("#222222", "#D8344A", "#FFCE00"));
        yield return new("Flag_FR", Flag("#1F4FA8", "#FFFFFF", "#D8344A"));
    }

    /// <summary>
    /// Points go counter-clockwise from (r, 0). The step is a full turn over n, so the last point
    /// does not repeat the first; with n = 16, i = 4 gives (0, r).
    /// </summary>
    static IEnumerable<(float, float)> Bulbs(int n, float r)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            yield return (r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }
}
