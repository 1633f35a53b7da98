/*
 * Supplies the paint recipes for the shell's sprites. AddTo merges them into a caller's table, and
 * each recipe pairs a pixel size with a delegate that is stored here, not run. When a delegate is
 * run it layers fills on a Painter, so a later fill covers an earlier one and the order of calls
 * matters: shadow or backing first, then body, then highlights. Coordinates are centred with y up;
 * y runs from -1 to 1 and x as far as the aspect ratio, so a 512 x 128 sprite spans -4 to 4.
 */
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>Sprites of the shell: window ribbons, the halo, top-bar pills, badges, icons and the spinner frames.</summary>
public static class ShellRecipes
{
    /// <summary>Adds the shell's names to the recipe table (names already listed stay as they are).</summary>
    public static void AddTo(Dictionary<string, SpriteRecipe> table)
    {
        // The iterator's body runs only as this loop pulls on it. TryAdd never replaces an entry,
        // so recipes that must win have to be in the table before this call.
        foreach (var kv in Recipes()) table.TryAdd(kv.Key, kv.Value);
        // the window buttons, painted at start rather than on first sight
        foreach (var name in new[] { "ButtonGreen", "ButtonOrange", "ButtonBlue", "ButtonRed", "ButtonPurple" })
            table.TryAdd(name, SpriteRecipes.Resolve(name));
    }

    static IEnumerable<KeyValuePair<string, SpriteRecipe>> Recipes()
    {
        yield return new("WindowRibbon", new(512, 128, PaintRibbon));
        yield return new("Halo", new(256, 256, PaintHalo));
        // Slice marks 36-pixel corners that keep their shape when the pill is stretched, which
        // leaves a band 256 - 2 * 36 = 184 pixels wide to take up the extra width.
        yield return new("TopPill", new(256, 80, p =>
        {
            var box = RoundBox(3.0f, 0.78f, 0.78f);
            p.Fill(box.Move(0, -0.08f), Color.black.WithAlpha(0.25f), feather: 0.08f);
            p.Fill(box, Vertical(Hex("#6A4BB0", 0.92f), Hex("#3E2A78", 0.92f)));
            p.Fill(box.Ring(0.05f), Hex("#FFFFFF", 0.35f));
        }, Slice: 36));
        yield return new("LevelBadge", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.8f), Hex("#B57BFF"));
            p.Fill(Circle(0.8f).Ring(0.04f), Hex("#FFFFFF", 0.6f));
        }));
        yield return new("NoticeDot", new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#FF3B4E"));
            p.Fill(RoundBox(0.09f, 0.3f, 0.09f, 0, 0.12f), Color.white);
            p.Fill(Circle(0.1f, 0, -0.4f), Color.white);
        }));
        yield return new("Home", new(128, 128, p =>
        {
            var house = Polygon(-0.75f, 0.05f, 0f, 0.78f, 0.75f, 0.05f, 0.55f, 0.05f, 0.55f, -0.72f, -0.55f, -0.72f, -0.55f, 0.05f);
            p.Fill(house.Offset(0.06f), Color.black.WithAlpha(0.3f));
            p.Fill(house, Color.white);
            p.Fill(RoundBox(0.16f, 0.26f, 0.06f, 0, -0.46f), Hex("#7A4FC8"));
        }));
        yield return new("Infinity", new(128, 80, p =>
        {
            // Both rings are joined into one shape so that the dark backing, grown by 0.08, lies
            // behind the pair; painted ring by ring, the second backing could cover part of the
            // first ring.
            var loop = Circle(0.45f, -0.55f, 0).Ring(0.13f).Union(Circle(0.45f, 0.55f, 0).Ring(0.13f));
            p.Fill(loop.Offset(0.08f), Hex("#B0203A"));
            p.Fill(loop, Color.white);
        }));
        yield return new("VideoIcon", new(128, 96, p =>
        {
            var body = RoundBox(0.72f, 0.62f, 0.2f, -0.22f, 0);
            var lens = Polygon(0.5f, 0.0f, 1.2f, 0.5f, 1.2f, -0.5f);
            p.Fill(body.Union(lens).Offset(0.07f), Color.black.WithAlpha(0.25f));
            p.Fill(body.Union(lens), Color.white);
            p.Fill(Polygon(-0.45f, 0.3f, 0.15f, 0f, -0.45f, -0.3f), Hex("#3D8BFF"));
        }));
        yield return new("HeartBroken", new(128, 128, p =>
        {
            var heart = Heart(1.1f);
            // A zigzag from top to bottom, cut out of the heart's shape instead of being painted
            // over it.
            var crack = Polygon(0.02f, 0.9f, -0.14f, 0.3f, 0.12f, 0.02f, -0.1f, -0.4f, 0.03f, -0.9f, 0.16f, -0.4f, 0.28f, 0.02f, 0.06f, 0.3f, 0.2f, 0.9f);
            SpriteRecipes.Piece(p, heart.Subtract(crack), Hex("#FF4D6D"));
        }));
        for (int i = 0; i < 8; i++)
        {
            // The lambda needs its own copy, because all the lambdas would share the loop variable
            // i. Painted after the loop, each would see 8, and (i - 8 + 8) % 8 would give eight
            // equal frames.
            int frame = i;
            yield return new("Loading" + i, new(128, 128, p => PaintSpinner(p, frame)));
        }
    }

    static void PaintRibbon(Painter p)
    {
        // a banner with folded tails, as wide as the painter (x in -4..4)
        var tailL = Polygon(-3.95f, 0.35f, -3.2f, 0.35f, -3.2f, -0.75f, -3.95f, -0.75f, -3.6f, -0.2f);
        var tailR = Polygon(3.95f, 0.35f, 3.2f, 0.35f, 3.2f, -0.75f, 3.95f, -0.75f, 3.6f, -0.2f);
        // The tails go first because their inner ends, at x = 3.2 on either side, reach under the
        // body, which is painted over them.
        p.Fill(tailL.Union(tailR), Hex("#B8367A"));
        var body = RoundBox(3.4f, 0.62f, 0.22f, 0, 0.1f);
        p.Fill(body.Move(0, -0.1f), Color.black.WithAlpha(0.25f), feather: 0.06f);
        p.Fill(body, Vertical(Hex("#FF7BB5"), Hex("#D8448E"), 0.7f, -0.5f));
        p.Fill(RoundBox(3.2f, 0.16f, 0.12f, 0, 0.48f), Color.white.WithAlpha(0.3f));
        p.Fill(body.Ring(0.04f), Hex("#8A2B5E", 0.6f));
    }

    static void PaintHalo(Painter p)
    {
        const int rays = 16;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.PI * 2f / rays;
            // Each ray is 0.18 radians wide and the rays start about 0.39 apart, so clear gaps
            // stay between them.
            float a1 = a - 0.09f, a2 = a + 0.09f;
            var ray = Polygon(0f, 0f, MathF.Cos(a1) * 1.0f, MathF.Sin(a1) * 1.0f, MathF.Cos(a2) * 1.0f, MathF.Sin(a2) * 1.0f);
            p.Fill(ray.Intersect(Circle(0.98f)), (x, y) =>
            {
                // Alpha falls in a straight line with distance from the centre: 0.45 halfway out
                // and 0 at radius 1, so the rays have no hard outer edge.
                float d = MathF.Sqrt(x * x + y * y);
                return Hex("#FFF3B0", Math.Clamp(1f - d, 0f, 1f) * 0.9f);
            });
        }
        // Painted last, so the soft core covers the point where the rays meet.
        p.Fill(Circle(0.1f), Hex("#FFFBE0", 0.9f), feather: 0.5f);
    }

    static void PaintSpinner(Painter p, int frame)
    {
        for (int i = 0; i < 8; i++)
        {
            // Dot 0 sits at the top and the others follow clockwise, 45 degrees apart.
            float a = MathF.PI / 2f - i * MathF.PI / 4f;
            // Adding 8 keeps the left side of % from going negative: frame 5 with dot 2 gives (2 -
            // 5 + 8) % 8 = 5.
            int age = (i - frame + 8) % 8; // the lead dot is the frame's own
            // Dividing by 9, not 8, keeps the faintest dot visible: age 7 still has alpha 0.22 and
            // radius 0.104.
            float alpha = 1f - age / 9f;
            float r = 0.16f - age * 0.008f;
            p.Fill(Circle(r, MathF.Cos(a) * 0.7f, MathF.Sin(a) * 0.7f), Hex("#FFFFFF", alpha));
        }
    }
}
