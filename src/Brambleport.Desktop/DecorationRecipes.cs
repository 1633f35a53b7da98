/*
 * Fills the game's sprite table with recipes that draw decoration and menu pictures out of
 * distance-field shapes. AddToTable runs when the module loads: it lists the pairs that All
 * yields, sorts them by height and stores each under its name. R turns a world size from the scene
 * tables into pixels, while the menu sprites give their pixels directly. Paint delegates work in a
 * space where y runs from -1 at the bottom to 1 at the top and x from -Aspect to Aspect. Later
 * fills cover earlier ones, so the order inside a delegate is part of the picture.
 */
using System.Runtime.CompilerServices;
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>
/// Sprites of the decoration game: the skies, sea and streets of the three harbour-town scenes, every
/// buildable item, the build mark, the completion bar, the chest and the scene-list cards. Each recipe
/// is sized from the item's size in world units, so a sprite keeps the item's proportions.
/// </summary>
public static class DecorationRecipes
{
    /// <summary>
    /// The runtime calls this once, before other code in the module is used, so nothing has to
    /// register the sprites by hand. Copying All() into a list runs the whole iterator, including
    /// its Size lookups, so a picture name that is missing from the scene tables throws here, at
    /// load time, and not when the sprite is first shown.
    /// </summary>
    [ModuleInitializer]
    internal static void AddToTable()
    {
        // tallest first: the atlas packs in rows, so similar heights waste the least space
        var recipes = new List<(string name, SpriteRecipe recipe)>(All());
        // Comparing b with a gives descending pixel height. List.Sort is not stable, so recipes of
        // equal height may land in the table in a different order than All yields them.
        recipes.Sort((a, b) => b.recipe.Height.CompareTo(a.recipe.Height));
        foreach (var (name, recipe) in recipes) SpriteRecipes.Table[name] = recipe;
    }

    // palette
    static readonly Color plaster = Hex("#F2A99A"), cream = Hex("#FFF1D6"), teal = Hex("#3FA7A0"), navy = Hex("#2F4B7C");
    static readonly Color wood = Hex("#B0703D"), darkWood = Hex("#6E4024"), terracotta = Hex("#D65F3C"), stone = Hex("#B8B2C2");
    static readonly Color leaf = Hex("#5DBB63"), pink = Hex("#FF7AA2"), sun = Hex("#FFD166"), glass = Hex("#9FD8F5");
    static readonly Color iron = Hex("#2E3A46"), white = Hex("#FDFBF7"), red = Hex("#E4504B"), grass = Hex("#7CCB5B");

    /// <summary>A recipe whose pixels keep the proportions of a w x h item (world units).</summary>
    static SpriteRecipe R(float w, float h, Action<Painter> paint, float density = 26f, int max = 256)
    {
        // the atlas is shared with the whole game: scenery is painted coarse, items finer but capped
        float k = MathF.Min(density, max / MathF.Max(w, h));
        // Both sides use the same factor k, which keeps the proportions. A 16 x 4 item at density
        // 26 and max 256 gets k = min(26, 256 / 16) = 16 and so 256 x 64 pixels; a 2 x 1 item is
        // not capped and gets 52 x 26. The floor of 8 pixels keeps a very thin item from shrinking
        // to nothing, at the price of its exact proportions.
        return new SpriteRecipe(Math.Max(8, (int)(w * k)), Math.Max(8, (int)(h * k)), paint);
    }

    /// <summary>
    /// Takes the tuple that Size returns, so a recipe can pass its scene-table size straight
    /// through.
    /// </summary>
    static SpriteRecipe R((float w, float h) size, Action<Painter> paint, float density = 26f, int max = 256) =>
        R(size.w, size.h, paint, density, max);

    /// <summary>The size the game draws a decoration picture at, from its scene tables.</summary>
    static (float w, float h) Size(string sprite) =>
        DecorationScene.PictureSize(sprite) ?? throw new InvalidOperationException("no decoration table draws " + sprite);

    /// <summary>
    /// Distance to a line segment with round ends: negative inside the stroke, zero on its edge. r
    /// is half the stroke's thickness; callers often give it as a multiple of p.Pixel so that a
    /// line keeps its width in pixels whatever the sprite's size.
    /// </summary>
    static Sdf Seg(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        float px = x - x0, py = y - y0, dx = x1 - x0, dy = y1 - y0;
        // t is the position along the segment of the point nearest to (x, y), clamped so that
        // points past an end measure to that end. The tiny addend avoids 0 / 0 when both ends
        // coincide, in which case the shape is a disc. For a segment from (0, 0) to (1, 0) with r
        // = 0.1, the point (2, 0) projects to 2, is clamped to 1 and gets the distance 1 - 0.1 =
        // 0.9.
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy + 1e-9f), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    };

    /// <summary>
    /// Converts two corners into the half sizes and centre that RoundBox takes. The lower left
    /// corner must come first, or the half sizes turn negative. Box(-0.2, -1, 0.2, -0.3) becomes
    /// half sizes 0.2 and 0.35 around the centre (0, -0.65).
    /// </summary>
    static Sdf Box(float x0, float y0, float x1, float y1, float r = 0f) =>
        RoundBox((x1 - x0) * 0.5f, (y1 - y0) * 0.5f, r, (x0 + x1) * 0.5f, (y0 + y1) * 0.5f);

    /// <summary>A solid shape: dark rim, gradient body.</summary>
    static void Body(Painter p, Sdf s, Color c, float rim = 3f, float light = 0.2f, float dark = 0.85f)
    {
        // The rim is the same shape grown by rim pixels and painted first; the body then covers
        // its middle and leaves just the border dark. The rim therefore reaches outside the shape,
        // and a shape that touches the sprite's edge loses it there.
        p.Fill(s.Offset(p.Pixel * rim), Shade(c, 0.55f));
        p.Fill(s, Vertical(Tint(c, light), Shade(c, dark)));
    }

    /// <summary>
    /// Paints a soft, see-through black copy shifted down by dy. Call it before painting the shape
    /// itself, or the shadow lies on top of it.
    /// </summary>
    static void Drop(Painter p, Sdf s, float dy = 0.05f, float alpha = 0.25f) =>
        p.Fill(s.Move(0, -dy), Color.black.WithAlpha(alpha), feather: 0.04f);

    /// <summary>
    /// An iterator, so nothing here runs until AddToTable enumerates it. Each step only builds a
    /// recipe around a paint delegate; the drawing happens when that delegate is called with a
    /// Painter. The name in a pair is the table key and the name passed to Size is the scene-table
    /// key, so the two are kept equal.
    /// </summary>
    static IEnumerable<(string, SpriteRecipe)> All()
    {
        // ---- skies, sea, ground -----------------------------------------------------------
        yield return ("DecoSky_Day", R(Size("DecoSky_Day"), p =>
        {
            // A density of 5 pixels per world unit is enough for the skies because they hold
            // little but gradients and soft shapes.
            p.Fill(Everywhere, Vertical(Hex("#6EC1F0"), Hex("#DDF4FF")));
            foreach (var (x, y, s) in new[] { (-0.25f, 0.78f, 1f), (0.38f, 0.64f, 0.8f), (-0.05f, 0.9f, 0.6f) })
            {
                // One long ellipse with two discs on top, joined before filling so that the
                // see-through white does not double up where they overlap. s scales the sizes and
                // the inner offsets but not the position, so a cloud can be resized without
                // moving.
                var cloud = Ellipse(0.14f * s, 0.035f * s, x, y).Union(Circle(0.05f * s, x - 0.04f * s, y + 0.03f * s)).Union(Circle(0.065f * s, x + 0.04f * s, y + 0.035f * s));
                p.Fill(cloud, Color.white.WithAlpha(0.85f), feather: 0.01f);
            }
            // The wide feathered disc is the glow and has to come before the smaller, sharper sun
            // that sits on the same centre.
            p.Fill(Circle(0.09f, 0.4f, 0.86f), Hex("#FFF3B0").WithAlpha(0.9f), feather: 0.12f);
            p.Fill(Circle(0.06f, 0.4f, 0.86f), Hex("#FFF7CC"));
        }, density: 5f));

        yield return ("DecoSky_Dusk", R(Size("DecoSky_Dusk"), p =>
        {
            // Two gradients that meet at y = 0.2 on the same colour, so no seam shows. From below,
            // (0.2 + 1) / 1.2 = 1 gives #F7A8A0 and from above, (0.2 - 0.2) / 0.8 = 0 gives the
            // same. If one of the numbers changes, its divisor must change too: each one is the
            // height of its part.
            p.Fill(Everywhere, (x, y) => y > 0.2f
                ? Color.Lerp(Hex("#F7A8A0"), Hex("#6B5BA8"), (y - 0.2f) / 0.8f)
                : Color.Lerp(Hex("#FFD29A"), Hex("#F7A8A0"), (y + 1f) / 1.2f));
            p.Fill(Circle(0.11f, -0.35f, 0.45f), Hex("#FFE6A0").WithAlpha(0.8f), feather: 0.15f);
            p.Fill(Circle(0.075f, -0.35f, 0.45f), Hex("#FFF0C0"));
            foreach (var (x, y) in new[] { (0.3f, 0.9f), (-0.1f, 0.82f), (0.45f, 0.72f), (-0.45f, 0.93f), (0.1f, 0.95f) })
                p.Fill(Polygon(StarVertices(4, 0.012f, 0.004f, x, y)), Color.white.WithAlpha(0.8f));
            var cloud = Ellipse(0.18f, 0.03f, 0.2f, 0.55f).Union(Ellipse(0.12f, 0.025f, 0.32f, 0.6f));
            p.Fill(cloud, Hex("#FFC4B8").WithAlpha(0.7f), feather: 0.01f);
        }, density: 5f));

        yield return ("Deco_Sea", R(Size("Deco_Sea"), p =>
        {
            float a = p.Aspect;
            p.Fill(Everywhere, Vertical(Hex("#5EC4E6"), Hex("#1F6FA8")));
            // Nine rows of wave marks from y = 0.85 down to -0.83. Odd rows shift by 0.17, half
            // the spacing of 0.34, so the marks do not line up in columns.
            for (int row = 0; row < 9; row++)
            {
                float y = 0.85f - row * 0.21f;
                // Thirteen columns reach x = 2.04 on both sides in even rows. A sea with a larger
                // aspect would need a wider range of i, or its sides would stay without waves.
                for (int i = -6; i <= 6; i++)
                {
                    float x = i * 0.34f + (row % 2) * 0.17f;
                    if (MathF.Abs(x) > a) continue;
                    // The short stroke is cut by a ring of radius 0.2 whose centre lies 0.17 below
                    // it, so the mark follows the curve of a wave crest and is not a plain dash.
                    p.Fill(Seg(x - 0.07f, y, x + 0.07f, y, 0.012f).Intersect(Circle(0.2f, x, y - 0.17f).Ring(0.02f)), Color.white.WithAlpha(0.35f));
                }
            }
            p.Fill(Box(-a, 0.93f, a, 1f), Color.white.WithAlpha(0.35f));
        }, density: 12f));

        yield return ("Deco_Street", R(Size("Deco_Street"), p =>
        {
            float a = p.Aspect;
            p.Fill(Everywhere, Vertical(Hex("#D7C7B3"), Hex("#B9A58F")));
            for (int row = 0; row < 8; row++)
            {
                float y = 0.7f - row * 0.25f;
                for (int i = -12; i <= 12; i++)
                {
                    float x = i * 0.2f + (row % 2) * 0.1f;
                    // The margin of 0.1 keeps stones whose centre is just outside the picture but
                    // whose half width of 0.085 still reaches into it. With an aspect of 1.35, the
                    // stone at x = 1.4 starts at 1.315 and must be drawn to fill the edge.
                    if (MathF.Abs(x) > a + 0.1f) continue;
                    var cob = RoundBox(0.085f, 0.095f, 0.05f, x, y);
                    p.Fill(cob, Shade(Hex("#C9B6A0"), 0.78f));
                    // The lighter top is the same stone shrunk by two pixels and lifted by 0.01,
                    // which leaves more of the dark stone showing below than above. The gradient
                    // is given the stone's own y range, so each stone is shaded by itself and not
                    // as part of the whole street.
                    p.Fill(cob.Offset(-p.Pixel * 2f).Move(0, 0.01f), Vertical(Hex("#E3D5C3"), Hex("#C7B39D"), y + 0.09f, y - 0.09f));
                }
            }
            p.Fill(Box(-a, 0.8f, a, 1f), Vertical(Hex("#CFC8D6"), Hex("#A79FB2"), 1f, 0.8f));
            // This strip straddles the lower edge of the pavement at y = 0.8 and hides where the
            // top row of stones, which ends at 0.795, meets it.
            p.Fill(Box(-a, 0.78f, a, 0.82f), Hex("#8D8499"));
        }, density: 14f));

        yield return ("Deco_Facade_Houses", R(Size("Deco_Facade_Houses"), p =>
        {
            float a = p.Aspect;
            var tones = new[] { Hex("#C9D7F0"), Hex("#E3CDE8"), Hex("#CDE6E0"), Hex("#F0DCCB"), Hex("#D3CFF0") };
            // xs and tops are read by the same index and must stay equally long. Their order is
            // the painting order: the two low outer houses come last and overlap their taller
            // neighbours. No house stands between about -0.58 and 0.63, so the middle stays free.
            float[] xs = { -1.4f, -0.9f, 0.95f, 1.45f, -1.75f, 1.8f };
            float[] tops = { 0.35f, 0.6f, 0.55f, 0.3f, 0.1f, 0.05f };
            for (int i = 0; i < xs.Length; i++)
            {
                // The remainder lets five tones serve six houses; the sixth takes the first tone
                // again.
                var c = tones[i % tones.Length];
                var house = Box(xs[i] - 0.26f, -1f, xs[i] + 0.26f, tops[i]);
                var roof = Polygon(xs[i] - 0.32f, tops[i], xs[i], tops[i] + 0.3f, xs[i] + 0.32f, tops[i]);
                p.Fill(roof, Shade(Hex("#B98AA0"), 0.9f));
                p.Fill(house, Vertical(c, Shade(c, 0.9f)));
                // Three rows of two windows, with k as -1 or 1 picking the side. They are measured
                // down from the house's own top, so changing a height in tops moves its windows
                // along.
                for (int r = 0; r < 3; r++)
                    for (int k = -1; k <= 1; k += 2)
                        p.Fill(Box(xs[i] + k * 0.12f - 0.05f, tops[i] - 0.25f - r * 0.3f, xs[i] + k * 0.12f + 0.05f, tops[i] - 0.12f - r * 0.3f, 0.02f), Shade(c, 0.75f));
            }
            // A see-through strip painted last, so it tints the feet of the houses and pushes them
            // into the background.
            p.Fill(Box(-a, -1f, a, -0.55f), Hex("#B9C9B0").WithAlpha(0.6f));
        }, density: 12f));

        // ---- Facade -------------------------------------------------------------------------
        yield return ("Deco_Facade_House", R(Size("Deco_Facade_House"), p =>
        {
            float a = p.Aspect;
            var wall = Box(-a + 0.02f, -1f, a - 0.02f, 0.98f);
            var c = Hex("#CFC5B8");
            Body(p, wall, c, 3f, 0.1f, 0.92f);
            // weathered patches and cracks of an old, unloved front
            p.Fill(Ellipse(0.25f, 0.12f, -0.45f, 0.75f), Shade(c, 0.9f), feather: 0.05f);
            p.Fill(Ellipse(0.2f, 0.15f, 0.5f, -0.1f), Shade(c, 0.88f), feather: 0.05f);
            p.Fill(Seg(0.62f, 0.55f, 0.7f, 0.42f, 0.006f).Union(Seg(0.7f, 0.42f, 0.66f, 0.3f, 0.006f)), Shade(c, 0.6f));
            p.Fill(Seg(-0.75f, -0.05f, -0.68f, -0.2f, 0.006f).Union(Seg(-0.68f, -0.2f, -0.72f, -0.32f, 0.006f)), Shade(c, 0.6f));
            p.Fill(Box(-a + 0.02f, -1f, a - 0.02f, -0.93f), Hex("#9C9388"));
            // openings: boarded windows, a bare doorway, a boarded shop front
            foreach (var x in new[] { -0.533f, 0f, 0.533f }) Boarded(p, Box(x - 0.17f, 0.2f, x + 0.17f, 0.6f, 0.02f));
            // The door is a box with a disc on top that makes the arch. The windows, this door and
            // the two shop fronts use the same coordinates as the holes cut in Deco_wall_paint;
            // move one and the other has to follow, or the paint layer no longer fits over the old
            // front.
            var door = Box(-0.2f, -1f, 0.2f, -0.3f, 0.03f).Union(Circle(0.2f, 0f, -0.32f));
            p.Fill(door, Hex("#4A3A36"));
            Boarded(p, Box(-0.82f, -0.85f, -0.3f, -0.35f, 0.02f));
            Boarded(p, Box(0.3f, -0.85f, 0.82f, -0.35f, 0.02f));
        }, density: 20f));

        yield return ("Deco_wall_paint", R(Size("Deco_wall_paint"), p =>
        {
            float a = p.Aspect;
            var wall = Box(-a + 0.02f, -1f, a - 0.02f, 0.98f);
            Body(p, wall, plaster, 3f, 0.15f, 0.9f);
            // soft plaster texture
            for (int i = 0; i < 18; i++)
            {
                // Spreads the spots without random numbers, so each painting gives the same
                // picture. The remainders wrap the steps into a range of 1.6 by 1.8: for i = 5, x
                // = -0.8 + 1.85 % 1.6 = -0.55 and y = -0.9 + 2.65 % 1.8 = -0.05.
                float x = -0.8f + (i * 0.37f) % 1.6f, y = -0.9f + (i * 0.53f) % 1.8f;
                p.Fill(Ellipse(0.09f, 0.04f, x, y), Tint(plaster, 0.12f).WithAlpha(0.5f), feather: 0.03f);
            }
            // cornice, string course, corner stones, base
            p.Fill(Box(-a + 0.02f, 0.86f, a - 0.02f, 0.98f), Vertical(cream, Shade(cream, 0.85f), 0.98f, 0.86f));
            p.Fill(Box(-a + 0.02f, 0.84f, a - 0.02f, 0.865f), Shade(plaster, 0.7f));
            p.Fill(Box(-a + 0.02f, -0.06f, a - 0.02f, 0.03f), Vertical(cream, Shade(cream, 0.85f), 0.03f, -0.06f));
            // Nine corner stones of height 0.16 at steps of 0.2, which leaves a gap of 0.04
            // between them. The last one ends at 0.7 + 0.16 = 0.86, exactly where the cornice
            // begins. Odd stones are 0.02 wider on both sides, which gives the toothed look.
            for (int i = 0; i < 9; i++)
            {
                float y = -0.9f + i * 0.2f;
                foreach (var x in new[] { -a + 0.08f, a - 0.08f })
                    p.Fill(Box(x - 0.06f - (i % 2) * 0.02f, y, x + 0.06f + (i % 2) * 0.02f, y + 0.16f, 0.01f), Shade(cream, 0.95f));
            }
            p.Fill(Box(-a + 0.02f, -1f, a - 0.02f, -0.9f), Vertical(Hex("#B5A9C8"), Hex("#8F84A6"), -0.9f, -1f));
            // openings stay open: the windows, door and shop fronts show through
            foreach (var x in new[] { -0.533f, 0f, 0.533f }) p.Cut(Box(x - 0.17f, 0.2f, x + 0.17f, 0.6f, 0.02f));
            // Cutting takes away what has been painted so far, so it has to follow the plaster,
            // the trims and the corner stones. Anything filled afterwards stays visible inside the
            // hole, which the shop fronts below make use of.
            p.Cut(Box(-0.2f, -1f, 0.2f, -0.3f, 0.03f).Union(Circle(0.2f, 0f, -0.32f)));
            p.Cut(Box(-0.82f, -0.85f, -0.3f, -0.35f, 0.02f));
            p.Cut(Box(0.3f, -0.85f, 0.82f, -0.35f, 0.02f));
            // The two shop fronts that were just cut are now given a cream frame and an opaque
            // pane. The upper windows and the doorway get nothing and stay as holes in this
            // sprite. The x pairs repeat those of the cuts above.
            foreach (var (x0, x1) in new[] { (-0.82f, -0.3f), (0.3f, 0.82f) })
            {
                p.Fill(Box(x0, -0.85f, x1, -0.35f, 0.02f).Ring(p.Pixel * 3f), cream);
                var pane = Box(x0 + 0.03f, -0.82f, x1 - 0.03f, -0.38f, 0.015f);
                p.Fill(pane, Vertical(Tint(glass, 0.3f), Shade(glass, 0.8f), -0.38f, -0.82f));
                p.Fill(Seg((x0 + x1) * 0.5f, -0.82f, (x0 + x1) * 0.5f, -0.38f, p.Pixel * 2f), cream);
                p.Fill(Polygon(x0 + 0.06f, -0.45f, x0 + 0.16f, -0.45f, x0 + 0.08f, -0.72f, x0 + 0.04f, -0.72f), Color.white.WithAlpha(0.45f));
            }
        }, density: 20f));

        yield return ("Deco_windows", R(Size("Deco_windows"), p =>
        {
            // Three equal windows in one sprite. The outer shutters reach 1.95 + 0.76 + 0.15 =
            // 2.86, so the item's width must be at least 2.86 times its height for them to fit.
            foreach (var cx in new[] { -1.95f, 0f, 1.95f })
            {
                var frame = Box(cx - 0.64f, -0.82f, cx + 0.64f, 0.86f, 0.06f).Union(Ellipse(0.64f, 0.22f, cx, 0.82f));
                Drop(p, frame, 0.04f, 0.2f);
                Body(p, frame, cream, 3f, 0.1f, 0.9f);
                // The pane is the frame's shape drawn smaller, with its own flatter ellipse for
                // the arched top. It is painted over the frame, so what remains visible of the
                // frame is its border.
                var pane = Box(cx - 0.5f, -0.7f, cx + 0.5f, 0.78f, 0.04f).Union(Ellipse(0.5f, 0.16f, cx, 0.76f));
                p.Fill(pane, Vertical(Tint(glass, 0.35f), Shade(glass, 0.78f), 0.9f, -0.7f));
                p.Fill(Seg(cx, -0.7f, cx, 0.9f, p.Pixel * 3f).Union(Seg(cx - 0.5f, 0.1f, cx + 0.5f, 0.1f, p.Pixel * 3f)), cream);
                p.Fill(Polygon(cx - 0.42f, 0.6f, cx - 0.22f, 0.6f, cx - 0.34f, 0.2f, cx - 0.44f, 0.2f), Color.white.WithAlpha(0.5f));
                p.Fill(Box(cx - 0.72f, -0.98f, cx + 0.72f, -0.82f, 0.03f), Shade(cream, 0.85f));
                foreach (var s in new[] { -1f, 1f })
                {
                    // The box is centred 0.68 from the window's middle and then moved another 0.08
                    // outwards, so its true centre is 0.76. The slats below use 0.76 directly; if
                    // either number here changes, they must change as well.
                    var shutter = Box(cx + s * 0.68f - 0.15f, -0.75f, cx + s * 0.68f + 0.15f, 0.78f, 0.03f).Move(s * 0.08f, 0f);
                    Body(p, shutter, teal, 3f, 0.2f, 0.85f);
                    for (int i = 0; i < 6; i++)
                    {
                        float y = -0.6f + i * 0.24f;
                        p.Fill(Seg(cx + s * 0.76f - 0.1f, y, cx + s * 0.76f + 0.1f, y, p.Pixel * 1.6f), Shade(teal, 0.65f));
                    }
                }
            }
        }));

        yield return ("Deco_flower_boxes", R(Size("Deco_flower_boxes"), p =>
        {
            foreach (var cx in new[] { -4.92f, 0f, 4.92f })
            {
                // Gives each box its own pattern of flower heights: -49, 0 and 49 for the three
                // centres.
                int seed = (int)(cx * 10f);
                for (int i = 0; i < 9; i++)
                {
                    float x = cx - 1.3f + i * 0.33f;
                    // Picks one of a few heights in steps of 0.12. The remainder keeps the sign of
                    // its left side, so the left box, with seed -49, also gets steps below zero: i
                    // = 2 gives -35 % 3 = -2 and y = -0.14, while the middle box gives 14 % 3 = 2
                    // and y = 0.34.
                    float y = 0.1f + ((i * 7 + seed) % 3) * 0.12f;
                    p.Fill(Ellipse(0.16f, 0.22f, x, y - 0.2f), Shade(leaf, 0.8f));
                    var c = (i % 3) switch { 0 => pink, 1 => sun, _ => Hex("#FF8C5A") };
                    var bloom = Circle(0.17f, x, y + 0.25f);
                    Body(p, bloom, c, 2f, 0.3f, 0.85f);
                    p.Fill(Circle(0.06f, x, y + 0.25f), Hex("#FFF3B0"));
                }
                // The box is painted after the flowers so that it covers the leaves hanging below
                // its rim and the plants seem to grow out of it.
                var box = Box(cx - 1.55f, -1f, cx + 1.55f, -0.15f, 0.06f);
                Drop(p, box, 0.06f, 0.2f);
                Body(p, box, terracotta, 3f, 0.25f, 0.82f);
                p.Fill(Box(cx - 1.62f, -0.28f, cx + 1.62f, -0.12f, 0.04f), Tint(terracotta, 0.25f));
            }
        }, density: 30f, max: 300));

        yield return ("Deco_front_door", R(Size("Deco_front_door"), p =>
        {
            float a = p.Aspect;
            // The arch's radius follows the half width of the sprite, so its top lies at 0.52 + a
            // - 0.02. That stays within the picture only while the aspect is at most 0.5, which
            // matters if the door's size is changed in the scene tables.
            var arch = Box(-a + 0.02f, -1f, a - 0.02f, 0.55f, 0.02f).Union(Circle(a - 0.02f, 0f, 0.52f));
            Body(p, arch, cream, 3f, 0.1f, 0.9f);
            var door = Box(-a + 0.1f, -0.94f, a - 0.1f, 0.5f, 0.02f).Union(Circle(a - 0.1f, 0f, 0.48f));
            Body(p, door, teal, 3f, 0.2f, 0.8f);
            p.Fill(Seg(0f, -0.94f, 0f, 0.6f, p.Pixel * 2.5f), Shade(teal, 0.6f));
            foreach (var s in new[] { -1f, 1f })
            {
                p.Fill(Box(s * 0.26f - 0.17f, -0.78f, s * 0.26f + 0.17f, -0.25f, 0.04f).Ring(p.Pixel * 2f), Shade(teal, 0.62f));
                p.Fill(Box(s * 0.26f - 0.17f, -0.12f, s * 0.26f + 0.17f, 0.3f, 0.04f).Ring(p.Pixel * 2f), Shade(teal, 0.62f));
            }
            // A disc cut off below y = 0.5 leaves the half-round window over the door.
            var fan = Circle(a - 0.18f, 0f, 0.48f).Intersect(Box(-1f, 0.5f, 1f, 1f));
            p.Fill(fan, Vertical(Tint(glass, 0.4f), glass, 1f, 0.5f));
            for (int i = 0; i < 5; i++)
            {
                // Five bars at 30, 60, 90, 120 and 150 degrees: dividing by 6 and starting at i +
                // 1 leaves out the two flat ones that would lie on the window's lower edge. Their
                // length is fixed at 0.45, while the window's radius follows the aspect.
                float ang = MathF.PI * (i + 1) / 6f;
                p.Fill(Seg(0f, 0.5f, MathF.Cos(ang) * 0.45f, 0.5f + MathF.Sin(ang) * 0.45f, p.Pixel * 1.5f), cream);
            }
            p.Fill(Circle(0.05f, 0.14f, -0.2f), sun);
            p.Fill(Circle(0.05f, -0.14f, -0.2f), sun);
            p.Fill(Box(-a, -1f, a, -0.93f, 0.01f), Hex("#A79FB2"));
        }, density: 30f));

        yield return ("Deco_awning", R(Size("Deco_awning"), p =>
        {
            float a = p.Aspect;
            var shape = Polygon(-a + 0.05f, 0.75f, a - 0.05f, 0.75f, a, -0.35f, -a, -0.35f);
            // Adds six half-round scallops to the lower edge. Each has the width 2a / 6, the same
            // as a colour stripe further down, so a scallop and the stripe above it share one
            // colour. The count 6 appears in both formulas and must be changed in both.
            for (int i = 0; i < 6; i++)
            {
                float x = -a + (i + 0.5f) * (2f * a / 6f);
                shape = shape.Union(Circle(a / 6f, x, -0.35f));
            }
            Drop(p, shape, 0.08f, 0.25f);
            // The scallops are already part of the shape, so this rim runs round the outer outline
            // and draws no line between neighbouring scallops.
            p.Fill(shape.Offset(p.Pixel * 3f), Shade(red, 0.5f));
            p.Fill(shape, (x, y) =>
            {
                // Numbers the stripes from the left edge. With a = 1.5 each is 0.5 wide: x = -1.25
                // gives 0.25 / 0.5, floored to 0, and red; x = -0.75 gives 1 and white. Six
                // stripes start red and end white.
                int band = (int)MathF.Floor((x + a) / (2f * a / 6f));
                var c = band % 2 == 0 ? red : white;
                return Color.Lerp(Shade(c, 0.85f), Tint(c, 0.1f), (y + 0.7f) / 1.5f);
            });
            p.Fill(Box(-a + 0.05f, 0.7f, a - 0.05f, 0.95f, 0.04f), Shade(iron, 1.2f));
        }, density: 30f));

        yield return ("Deco_shop_sign", R(Size("Deco_shop_sign"), p =>
        {
            float a = p.Aspect;
            // The hangers run down to 0.45, a little below the board's top edge at 0.5, and are
            // painted first, so the board hides their ends.
            p.Fill(Seg(-a * 0.6f, 1f, -a * 0.6f, 0.45f, p.Pixel * 2f).Union(Seg(a * 0.6f, 1f, a * 0.6f, 0.45f, p.Pixel * 2f)), iron);
            var board = Box(-a + 0.06f, -0.9f, a - 0.06f, 0.5f, 0.16f);
            Drop(p, board, 0.06f, 0.25f);
            Body(p, board, wood, 4f, 0.25f, 0.78f);
            p.Fill(Box(-a + 0.16f, -0.78f, a - 0.16f, 0.38f, 0.1f).Ring(p.Pixel * 2f), sun.WithAlpha(0.8f));
            // a golden loaf with its scores: the bakery's sign
            var loaf = Ellipse(0.62f, 0.36f, 0f, -0.18f);
            Body(p, loaf, Hex("#F4B860"), 3f, 0.3f, 0.8f);
            for (int i = -1; i <= 1; i++) p.Fill(Seg(i * 0.28f - 0.08f, -0.36f, i * 0.28f + 0.08f, 0f, p.Pixel * 2f), Shade(Hex("#F4B860"), 0.7f));
            p.Fill(Polygon(StarVertices(4, 0.13f, 0.04f, a - 0.38f, 0.12f)), Color.white);
        }, density: 30f));

        yield return ("Deco_street_lamp", LampRecipe(Size("Deco_street_lamp"), Hex("#2F5E4E")));
        yield return ("Deco_harbour_lamp", LampRecipe(Size("Deco_harbour_lamp"), navy));

        yield return ("Deco_bench", BenchRecipe(Size("Deco_bench"), wood));
        yield return ("Deco_harbour_bench", BenchRecipe(Size("Deco_harbour_bench"), Hex("#4B86C2")));
        yield return ("Deco_cliff_bench", BenchRecipe(Size("Deco_cliff_bench"), Hex("#D9A24C")));

        yield return ("Deco_roof_tiles", R(Size("Deco_roof_tiles"), p =>
        {
            float a = p.Aspect;
            var roof = Polygon(-a, -0.75f, a, -0.75f, a - 0.55f, 0.95f, -a + 0.55f, 0.95f);
            Drop(p, roof, 0.06f, 0.3f);
            p.Fill(roof.Offset(p.Pixel * 3f), Shade(terracotta, 0.5f));
            p.Fill(roof, (x, y) =>
            {
                // rows of round tiles, each row a little darker towards the eaves
                float row = MathF.Floor((y + 0.75f) / 0.26f);
                // Each row shifts by 0.11, half of a tile's width of 0.22, so the joints of one
                // row fall on the middles of the next.
                float fx = (x + row * 0.11f) / 0.22f;
                float u = fx - MathF.Floor(fx);
                float v = ((y + 0.75f) / 0.26f) - row;
                // u runs from 0 to 1 across a tile and v from 0 to 1 up it. The light drops within
                // a quarter tile of the side joints and in the lowest third. In the tile's middle,
                // u = v = 0.5 gives min(1, 2) * min(1, 1.5) = 1, full light; at u = 0.05 it is
                // 0.2, near the dark joint colour.
                float edge = MathF.Min(1f, 4f * MathF.Min(u, 1 - u)) * MathF.Min(1f, 3f * v);
                var c = Color.Lerp(Shade(terracotta, 0.78f), Tint(terracotta, 0.12f), 0.35f + 0.65f * edge);
                // A second shade over the whole roof: the weight is 1 at the lower edge, y =
                // -0.75, and 0 at the top, y = 0.95. The divisor 1.7 is the roof's height.
                return Color.Lerp(c, Shade(c, 0.85f), 1f - (y + 0.75f) / 1.7f);
            });
            p.Fill(Box(-a, -0.95f, a, -0.72f, 0.05f), Vertical(cream, Shade(cream, 0.8f), -0.72f, -0.95f));
            p.Fill(Box(-a + 0.5f, 0.88f, a - 0.5f, 1f, 0.04f), Shade(terracotta, 0.7f));
            var dormer = Box(-0.35f, -0.55f, 0.35f, 0.2f, 0.03f).Union(Polygon(-0.45f, 0.15f, 0f, 0.62f, 0.45f, 0.15f));
            Body(p, dormer, cream, 3f, 0.1f, 0.9f);
            // An outline slightly larger than the dormer's gable, painted over it so that the
            // gable seems to have its own small roof edge.
            p.Fill(Polygon(-0.5f, 0.13f, 0f, 0.66f, 0.5f, 0.13f).Ring(p.Pixel * 3f), Shade(terracotta, 0.6f));
            var round = Circle(0.2f, 0f, -0.15f);
            p.Fill(round, Vertical(Tint(glass, 0.4f), glass, 0.05f, -0.35f));
            p.Fill(round.Ring(p.Pixel * 2.5f), cream);
            p.Fill(Seg(0f, -0.35f, 0f, 0.05f, p.Pixel * 1.6f).Union(Seg(-0.2f, -0.15f, 0.2f, -0.15f, p.Pixel * 1.6f)), cream);
        }, density: 20f));

        yield return ("Deco_chimney", R(Size("Deco_chimney"), p =>
        {
            float a = p.Aspect;
            var stack = Box(-a + 0.12f, -1f, a - 0.12f, 0.62f);
            Body(p, stack, Hex("#B5533A"), 3f, 0.15f, 0.85f);
            for (int r = 0; r < 7; r++)
            {
                float y = -0.9f + r * 0.22f;
                p.Fill(Seg(-a + 0.12f, y, a - 0.12f, y, p.Pixel * 1.4f), Hex("#E8C9B5").WithAlpha(0.7f));
                float off = r % 2 == 0 ? 0f : 0.2f;
                // The upright joints sit at -0.3 and 0.1 in even rows and at -0.1 and 0.3 in odd
                // rows, which gives the brick bond. They are not clipped to the stack, so they
                // stay on it only while its half width, a - 0.12, is at least 0.3.
                for (float x = -0.3f + off; x < 0.4f; x += 0.4f) p.Fill(Seg(x, y, x, y + 0.22f, p.Pixel * 1.4f), Hex("#E8C9B5").WithAlpha(0.6f));
            }
            // The cap comes after the brickwork because the joints of the top row run up to 0.42 +
            // 0.22 = 0.64, above the stack's end at 0.62; the cap covers them from 0.58 on.
            var cap = Box(-a + 0.02f, 0.58f, a - 0.02f, 0.8f, 0.04f);
            Body(p, cap, stone, 3f, 0.15f, 0.8f);
            p.Fill(Circle(0.16f, -0.1f, 0.92f).Union(Circle(0.12f, 0.12f, 0.98f)), Color.white.WithAlpha(0.55f), feather: 0.05f);
        }, density: 30f));

        // ---- Harbour ------------------------------------------------------------------------
        yield return ("Deco_Harbour_Quay", R(Size("Deco_Harbour_Quay"), p =>
        {
            float a = p.Aspect;
            // harbour houses along the back of the quay
            var tones = new[] { Hex("#F6C89F"), Hex("#A8D5E2"), Hex("#F2A7A0"), Hex("#FFE3A3"), Hex("#B9C8F0"), Hex("#C8E6B8") };
            for (int i = 0; i < 8; i++)
            {
                // Eight houses at steps of 0.3, starting from the left edge. The last one stands
                // at -a + 2.22, so the row does not stretch with the picture: a wider quay would
                // need more houses or a larger step.
                float x = -a + 0.12f + i * 0.3f;
                float top = 0.78f + (i % 3) * 0.06f;
                var c = tones[i % tones.Length];
                var house = Box(x - 0.14f, 0.35f, x + 0.14f, top);
                p.Fill(Polygon(x - 0.17f, top, x, top + 0.13f, x + 0.17f, top), Shade(terracotta, 0.85f + (i % 2) * 0.1f));
                p.Fill(house, Vertical(c, Shade(c, 0.88f)));
                p.Fill(house.Ring(p.Pixel * 1.5f), Shade(c, 0.6f));
                for (int r = 0; r < 2; r++)
                    p.Fill(Box(x - 0.05f, top - 0.14f - r * 0.17f, x + 0.05f, top - 0.06f - r * 0.17f, 0.015f), Shade(navy, 1.3f));
                p.Fill(Box(x - 0.04f, 0.35f, x + 0.04f, 0.47f, 0.01f), Shade(c, 0.5f));
            }
            // paved quay
            var ground = Box(-a, -0.78f, a, 0.36f);
            p.Fill(ground, Vertical(Hex("#E6D8C2"), Hex("#CDBB9F"), 0.36f, -0.78f));
            for (int row = 0; row < 9; row++)
            {
                float y = 0.3f - row * 0.125f;
                p.Fill(Seg(-a, y, a, y, p.Pixel * 1.2f), Hex("#B8A586").WithAlpha(0.6f));
                for (int i = -10; i <= 10; i++)
                {
                    float x = i * 0.16f + (row % 2) * 0.08f;
                    // Joints reach one row down, and those of the last row go to -0.7 - 0.125 =
                    // -0.825, past the paving's end at -0.78. The quay wall is painted after them
                    // and hides the excess.
                    p.Fill(Seg(x, y, x, y - 0.125f, p.Pixel * 1.2f), Hex("#B8A586").WithAlpha(0.5f));
                }
            }
            // stone quay wall down to the water
            var wall = Box(-a, -1f, a, -0.78f);
            p.Fill(wall, Vertical(Hex("#A9A3B8"), Hex("#7E778F"), -0.78f, -1f));
            for (int i = -12; i <= 12; i++) p.Fill(Seg(i * 0.14f, -1f, i * 0.14f, -0.78f, p.Pixel * 1.5f), Hex("#6E6780"));
            p.Fill(Box(-a, -0.8f, a, -0.76f), Hex("#D9D3E3"));
        }, density: 14f));

        yield return ("Deco_pier", R(Size("Deco_pier"), p =>
        {
            float a = p.Aspect;
            // The deck is narrower at the top than at the bottom, which makes the pier seem to run
            // away from the viewer.
            var deck = Polygon(-a * 0.55f, 1f, a * 0.55f, 1f, a * 0.75f, -0.55f, -a * 0.75f, -0.55f);
            Drop(p, deck, 0.08f, 0.3f);
            // The posts reach up to -0.4, above the deck's front edge at -0.55, and are painted
            // before it, so the deck covers their tops and seems to rest on them.
            foreach (var x in new[] { -a * 0.7f, -a * 0.25f, a * 0.25f, a * 0.7f })
            {
                var post = Box(x - 0.07f, -1f, x + 0.07f, -0.4f, 0.03f);
                Body(p, post, darkWood, 3f, 0.2f, 0.8f);
            }
            p.Fill(deck.Offset(p.Pixel * 3f), Shade(wood, 0.5f));
            p.Fill(deck, (x, y) =>
            {
                // Counts planks from the front edge. The deck is 1.55 high and a plank 0.155,
                // which makes ten. The whole part picks one of two wood tones in turn; the
                // fraction v shades the plank, and its lowest tenth is the dark gap.
                float plank = (y + 0.55f) / 0.155f;
                float v = plank - MathF.Floor(plank);
                var c = ((int)MathF.Floor(plank) % 2 == 0) ? wood : Tint(wood, 0.1f);
                return v < 0.1f ? Shade(wood, 0.6f) : Color.Lerp(Shade(c, 0.85f), c, v);
            });
            foreach (var s in new[] { -1f, 1f })
                p.Fill(Seg(s * a * 0.55f, 1f, s * a * 0.75f, -0.55f, p.Pixel * 3f), Shade(wood, 0.55f));
        }));

        yield return ("Deco_rowing_boat", R(Size("Deco_rowing_boat"), p =>
        {
            float a = p.Aspect;
            p.Fill(Ellipse(a * 0.9f, 0.12f, 0f, -0.8f), Color.white.WithAlpha(0.4f), feather: 0.05f);
            // The slanted sides come from the polygon and the rounded bottom from the ellipse; the
            // hull is what lies inside both.
            var hull = Polygon(-a, 0.3f, a, 0.3f, a * 0.7f, -0.75f, -a * 0.7f, -0.75f).Intersect(Ellipse(a * 1.05f, 1.1f, 0f, 0.3f));
            Body(p, hull, red, 4f, 0.2f, 0.78f);
            // The stripe is a plain box clipped to the hull. The hull is grown by one pixel for
            // this, so the stripe covers the hull's soft edge but not the whole four-pixel rim.
            p.Fill(Box(-a, 0.12f, a, 0.32f).Intersect(hull.Offset(p.Pixel)), white);
            p.Fill(Ellipse(a * 0.78f, 0.12f, 0f, 0.3f), Shade(wood, 0.7f));
            p.Fill(Seg(-a * 0.85f, 0.85f, a * 0.3f, -0.1f, p.Pixel * 3.5f), wood);
            p.Fill(Ellipse(0.22f, 0.08f, a * 0.35f, -0.15f).Rotate(-35f), Shade(wood, 0.8f));
            p.Fill(Circle(0.1f, -a * 0.4f, -0.25f).Ring(p.Pixel * 2f), Shade(red, 0.6f));
        }, density: 30f));

        yield return ("Deco_crates", R(Size("Deco_crates"), p =>
        {
            Crate(p, -0.52f, -0.98f, 0.0f, -0.02f);
            Crate(p, 0.04f, -0.98f, 0.56f, -0.02f);
            // The third crate stands on the other two: its bottom is their top edge, -0.02, and
            // its centre, x = 0.02, lies over the middle of the gap between them. The label below
            // is centred on the same x.
            Crate(p, -0.26f, -0.02f, 0.3f, 0.94f);
            p.Fill(Ellipse(0.14f, 0.09f, 0.02f, 0.55f), Hex("#7CC0E8"));
            p.Fill(Ellipse(0.14f, 0.09f, 0.02f, 0.55f).Ring(p.Pixel * 1.5f), navy);
        }, density: 30f));

        yield return ("Deco_fishing_nets", R(Size("Deco_fishing_nets"), p =>
        {
            float a = p.Aspect;
            foreach (var s in new[] { -1f, 1f }) Body(p, Box(s * (a - 0.1f) - 0.05f, -1f, s * (a - 0.1f) + 0.05f, 0.85f, 0.02f), darkWood, 3f);
            p.Fill(Seg(-a + 0.1f, 0.72f, a - 0.1f, 0.72f, p.Pixel * 2.5f), Hex("#D8C39C"));
            var net = Polygon(-a + 0.15f, 0.72f, a - 0.15f, 0.72f, a * 0.6f, -0.55f, 0f, -0.8f, -a * 0.6f, -0.55f);
            p.Fill(net, Hex("#5E8C7A").WithAlpha(0.25f));
            // Starts strokes all along the top rope, each running 0.5 to the right and 0.5 to the
            // left on its way down, so that together they form diamonds. Intersecting with the
            // net's outline cuts off those that begin or end outside it.
            for (float x = -1.2f; x <= 1.2f; x += 0.14f)
            {
                p.Fill(Seg(x, 0.72f, x + 0.5f, -0.8f, p.Pixel * 1.2f).Intersect(net), Hex("#3E6C5C"));
                p.Fill(Seg(x, 0.72f, x - 0.5f, -0.8f, p.Pixel * 1.2f).Intersect(net), Hex("#3E6C5C"));
            }
            foreach (var (x, y) in new[] { (-0.5f, 0.6f), (-0.1f, 0.6f), (0.3f, 0.6f), (0.7f, 0.6f) })
                Body(p, Circle(0.08f, x, y), x < 0 ? red : sun, 2f, 0.3f);
            // Painted after the mesh, so the fish lies in front of the net.
            var fish = Ellipse(0.18f, 0.08f, 0.15f, -0.35f).Union(Polygon(0.3f, -0.35f, 0.42f, -0.25f, 0.42f, -0.45f));
            Body(p, fish, Hex("#8FB7D9"), 2f, 0.3f);
        }, density: 30f));

        yield return ("Deco_bollards", R(Size("Deco_bollards"), p =>
        {
            float a = p.Aspect;
            // The rope is painted before the bollards, which then cover its ends, so it seems to
            // be tied to them. The short slanted strokes at the end of the recipe are the twist of
            // the rope and lie between the two bollards.
            p.Fill(Seg(-a * 0.55f, 0.25f, a * 0.55f, 0.25f, p.Pixel * 5f).Intersect(Box(-2f, -1f, 2f, 1f)), Hex("#D8C39C"));
            foreach (var x in new[] { -a * 0.55f, a * 0.55f })
            {
                var b = Box(x - 0.28f, -0.95f, x + 0.28f, 0.2f, 0.08f).Union(Ellipse(0.4f, 0.18f, x, 0.28f));
                Drop(p, b, 0.06f, 0.3f);
                Body(p, b, iron, 3f, 0.35f, 0.8f);
                p.Fill(Ellipse(0.3f, 0.1f, x, 0.32f), Tint(iron, 0.4f));
            }
            for (int i = 0; i < 5; i++)
            {
                float x = -a * 0.4f + i * a * 0.2f;
                p.Fill(Seg(x - 0.05f, 0.15f, x + 0.05f, 0.35f, p.Pixel * 2f), Shade(Hex("#D8C39C"), 0.7f));
            }
        }, density: 30f));

        yield return ("Deco_fish_stall", R(Size("Deco_fish_stall"), p =>
        {
            float a = p.Aspect;
            foreach (var s in new[] { -1f, 1f }) Body(p, Box(s * (a - 0.15f) - 0.05f, -0.95f, s * (a - 0.15f) + 0.05f, 0.5f), darkWood, 3f);
            var counter = Box(-a + 0.1f, -0.95f, a - 0.1f, -0.3f, 0.04f);
            Drop(p, counter, 0.05f, 0.25f);
            Body(p, counter, wood, 3f, 0.2f, 0.8f);
            for (int i = 0; i < 5; i++) p.Fill(Seg(-a + 0.1f, -0.82f + i * 0.12f, a - 0.1f, -0.82f + i * 0.12f, p.Pixel * 1.2f), Shade(wood, 0.7f));
            p.Fill(Box(-a + 0.2f, -0.34f, a - 0.2f, -0.22f, 0.05f), Hex("#DDF2FA"));
            foreach (var (x, c) in new[] { (-0.62f, Hex("#8FB7D9")), (-0.2f, Hex("#F2A07B")), (0.22f, Hex("#A5C8E4")), (0.62f, Hex("#F5C36B")) })
            {
                var fish = Ellipse(0.19f, 0.075f, x, -0.16f).Union(Polygon(x + 0.16f, -0.16f, x + 0.27f, -0.08f, x + 0.27f, -0.24f));
                Body(p, fish, c, 2f, 0.3f);
                p.Fill(Circle(0.022f, x - 0.12f, -0.14f), iron);
            }
            var canopy = Polygon(-a, 0.45f, a, 0.45f, a - 0.3f, 0.95f, -a + 0.3f, 0.95f);
            // Five scallops as wide as the stripes below, as in the awning recipe but with an odd
            // count, so the canopy begins and ends with a teal stripe. The two uses of 5 belong
            // together.
            for (int i = 0; i < 5; i++) canopy = canopy.Union(Circle(a / 5f, -a + (i + 0.5f) * (2f * a / 5f), 0.45f));
            // The canopy comes after the posts and covers their tops: they end at 0.5, above its
            // straight lower edge at 0.45.
            Drop(p, canopy, 0.06f, 0.25f);
            p.Fill(canopy.Offset(p.Pixel * 3f), Shade(teal, 0.5f));
            p.Fill(canopy, (x, y) =>
            {
                int band = (int)MathF.Floor((x + a) / (2f * a / 5f));
                var c = band % 2 == 0 ? teal : white;
                return Color.Lerp(Shade(c, 0.85f), Tint(c, 0.1f), (y - 0.2f) / 0.8f);
            });
        }, density: 30f));

        yield return ("Deco_sail_boat", R(Size("Deco_sail_boat"), p =>
        {
            float a = p.Aspect;
            p.Fill(Ellipse(a * 0.9f, 0.06f, 0f, -0.92f), Color.white.WithAlpha(0.4f), feather: 0.04f);
            p.Fill(Seg(-0.05f, -0.6f, -0.05f, 0.95f, p.Pixel * 3.5f), darkWood);
            var main = Polygon(0.0f, 0.9f, 0.0f, -0.5f, a * 0.85f, -0.5f);
            Body(p, main, white, 3f, 0.1f, 0.9f);
            // The red band is a box far wider than the sail; the intersection gives it the sail's
            // slanted edge.
            p.Fill(main.Intersect(Box(-2f, -0.2f, 2f, 0f)), red.WithAlpha(0.9f));
            var jib = Polygon(-0.1f, 0.8f, -0.1f, -0.45f, -a * 0.8f, -0.45f);
            Body(p, jib, Hex("#FFF3E0"), 3f, 0.1f, 0.88f);
            p.Fill(Polygon(-0.05f, 0.95f, 0.32f, 0.88f, -0.05f, 0.81f), red);
            // The hull is painted after the mast and sails, so it hides the mast's foot, which
            // goes down to -0.6.
            var hull = Polygon(-a, -0.5f, a, -0.5f, a * 0.65f, -0.9f, -a * 0.65f, -0.9f);
            Body(p, hull, navy, 4f, 0.25f, 0.8f);
            p.Fill(Box(-a, -0.6f, a, -0.54f).Intersect(hull.Offset(p.Pixel)), sun);
        }));

        yield return ("Deco_crane", R(Size("Deco_crane"), p =>
        {
            float a = p.Aspect;
            var baseBox = Box(-a * 0.5f, -1f, a * 0.2f, -0.6f, 0.03f);
            Body(p, baseBox, stone, 3f);
            var tower = Box(-a * 0.3f, -0.62f, 0.0f, 0.5f);
            Body(p, tower, wood, 3f);
            for (int i = 0; i < 5; i++)
            {
                float y = -0.55f + i * 0.22f;
                // Two crossed strokes for each of five sections, 0.2 high at steps of 0.22, make
                // the tower's bracing.
                p.Fill(Seg(-a * 0.3f, y, 0f, y + 0.2f, p.Pixel * 2f).Union(Seg(0f, y, -a * 0.3f, y + 0.2f, p.Pixel * 2f)), Shade(wood, 0.6f));
            }
            var arm = Seg(-a * 0.2f, 0.45f, a * 0.9f, 0.85f, 0.06f);
            Body(p, arm, wood, 3f);
            p.Fill(Seg(-a * 0.15f, 0.45f, -a * 0.15f, 0.8f, p.Pixel * 2.5f).Union(Seg(-a * 0.15f, 0.8f, a * 0.9f, 0.85f, p.Pixel * 1.5f)), darkWood);
            // The cable starts at 0.82, inside the arm, whose middle line is at about 0.83 at this
            // x, so no gap shows where it leaves the arm.
            p.Fill(Seg(a * 0.85f, 0.82f, a * 0.85f, -0.1f, p.Pixel * 1.5f), iron);
            // A ring with its upper left quarter taken away, which leaves the opening of the hook.
            // It hangs at the same x, a * 0.85, as the cable.
            var hook = Circle(0.07f, a * 0.85f, -0.18f).Ring(p.Pixel * 3f).Subtract(Box(a * 0.85f - 0.1f, -0.16f, a * 0.85f, 0f));
            p.Fill(hook, iron);
            var wheel = Circle(0.16f, -a * 0.15f, -0.3f);
            Body(p, wheel, red, 3f);
            p.Fill(Circle(0.05f, -a * 0.15f, -0.3f), iron);
            var barrel = Box(a * 0.62f, -0.32f, a * 1.0f, -0.08f, 0.05f);
        }, density: 30f));

        yield return ("Deco_harbour_sign", R(Size("Deco_harbour_sign"), p =>
        {
            float a = p.Aspect;
            foreach (var s in new[] { -1f, 1f }) p.Fill(Seg(s * a * 0.7f, 1f, s * a * 0.62f, 0.5f, p.Pixel * 2f), Hex("#D8C39C"));
            var board = Box(-a + 0.05f, -0.85f, a - 0.05f, 0.55f, 0.3f);
            Drop(p, board, 0.06f, 0.25f);
            Body(p, board, navy, 4f, 0.25f, 0.8f);
            p.Fill(Box(-a + 0.14f, -0.74f, a - 0.14f, 0.44f, 0.22f).Ring(p.Pixel * 2.5f), sun);
            // an anchor between two stars
            var anchor = Seg(0f, 0.25f, 0f, -0.55f, 0.05f)
                .Union(Circle(0.09f, 0f, 0.3f).Ring(0.035f))
                .Union(Seg(-0.22f, 0.08f, 0.22f, 0.08f, 0.04f))
                .Union(Circle(0.32f, 0f, -0.25f).Ring(0.045f).Intersect(Box(-0.5f, -1f, 0.5f, -0.3f)));
            // The anchor is one union of shaft, eye, crossbar and the lower arc of a ring, so this
            // dark edge follows its outer outline and draws no lines where the parts overlap.
            p.Fill(anchor.Offset(p.Pixel * 2f), Shade(sun, 0.5f));
            p.Fill(anchor, Vertical(Tint(sun, 0.3f), Shade(sun, 0.8f), 0.4f, -0.6f));
            foreach (var s in new[] { -1f, 1f }) p.Fill(Polygon(StarVertices(5, 0.18f, 0.08f, s * 0.95f, -0.12f)), sun);
        }, density: 30f));

        // ---- Lighthouse ---------------------------------------------------------------------
        yield return ("Deco_Lighthouse_Cliff", R(Size("Deco_Lighthouse_Cliff"), p =>
        {
            float a = p.Aspect;
            // Negative below the ground line and positive above it. The height is 0.75 in the
            // middle and drops by 0.28 to the sides, with small waves on top. The value is the
            // vertical gap to the line and not the true shortest distance, so Offset(-0.08) in the
            // next step lowers the surface by 0.08.
            Sdf hill = (x, y) => y - (0.75f - 0.28f * x * x / (a * a) + 0.05f * MathF.Sin(x * 4f));
            var rock = hill.Offset(-0.08f).Intersect(Box(-a * 0.92f, -1.2f, a * 0.92f, 1f));
            // The extra condition narrows the rock towards the sea: the half width shrinks by 0.3
            // for each unit below y = 0.75, so at y = -1 it is 1.75 * 0.3 = 0.525 less than the
            // full a * 0.92.
            p.Fill(rock.Intersect((x, y) => MathF.Abs(x) - (a * 0.92f - (0.75f - y) * 0.3f)), Vertical(Hex("#A38C7E"), Hex("#6D5A55")));
            for (int i = 0; i < 14; i++)
            {
                // Cracks are spread by remainders and not at random, as in the plaster of
                // Deco_wall_paint, and so look the same each time. Intersecting with the rock
                // drops those that fall outside it.
                float x = -a * 0.8f + (i * 0.37f) % (a * 1.6f), y = -0.8f + (i * 0.29f) % 1.2f;
                p.Fill(Seg(x, y, x + 0.12f, y - 0.08f, p.Pixel * 1.6f).Intersect(rock), Hex("#5A4844"));
            }
            var top = hill.Intersect((x, y) => -(y - (0.75f - 0.28f * x * x / (a * a)) + 0.35f));
            p.Fill(top, Vertical(Hex("#9BDB6E"), Hex("#5FAE4B"), 1f, 0.2f));
            for (int i = 0; i < 30; i++)
            {
                float x = -a + i * (2f * a / 30f) + 0.03f;
                // The same ground formula as in hill, repeated so that the tufts stand on the
                // surface. Change both together, and the smooth copy in the turf as well, or the
                // grass floats or sinks.
                float y = 0.75f - 0.28f * x * x / (a * a) + 0.05f * MathF.Sin(x * 4f);
                p.Fill(Polygon(x - 0.03f, y - 0.02f, x, y + 0.06f, x + 0.03f, y - 0.02f), Hex("#B6EA86"));
            }
        }, density: 12f));

        yield return ("Deco_Lighthouse_Tower", R(Size("Deco_Lighthouse_Tower"), p =>
        {
            // Deco_tower_paint uses these same corners, because its picture goes over this bare
            // tower. Change the outline in both recipes.
            var tower = Polygon(-0.33f, -1f, 0.33f, -1f, 0.25f, 0.97f, -0.25f, 0.97f);
            Drop(p, tower, 0f, 0.2f);
            p.Fill(tower.Offset(p.Pixel * 3f), Hex("#8C8798"));
            // Shades from light on the left to dark on the right to make the tower look round. The
            // weight reaches 0 at x = -0.3125 and 1 at x = 0.3125, close to the tower's half width
            // at its foot.
            p.Fill(tower, (x, y) => Color.Lerp(Hex("#D8D4DE"), Hex("#B9B3C4"), Math.Clamp(0.5f + x * 1.6f, 0f, 1f)));
            p.Fill(Seg(0.08f, 0.2f, 0.12f, 0.05f, p.Pixel * 1.2f).Union(Seg(-0.15f, -0.45f, -0.1f, -0.6f, p.Pixel * 1.2f)), Hex("#8C8798"));
            p.Fill(Box(-0.36f, -1f, 0.36f, -0.94f, 0.01f), Hex("#8C8798"));
        }, density: 20f));

        yield return ("Deco_tower_paint", R(Size("Deco_tower_paint"), p =>
        {
            var tower = Polygon(-0.33f, -1f, 0.33f, -1f, 0.25f, 0.97f, -0.25f, 0.97f);
            p.Fill(tower.Offset(p.Pixel * 3f), Hex("#8E3A3A"));
            p.Fill(tower, (x, y) =>
            {
                // Bands of 0.4 counted from the bottom, five over the height of 2. Those with odd
                // numbers are red: y = -0.5 gives 1.25, floored to 1, so red, and y = 0 gives 2.5,
                // floored to 2, so white. Foot and top are both white.
                float band = (y + 1f) / 0.4f;
                bool redBand = (int)MathF.Floor(band) % 2 == 1;
                var c = redBand ? red : white;
                return Color.Lerp(Tint(c, 0.1f), Shade(c, 0.78f), Math.Clamp(0.5f + x * 1.6f, 0f, 1f));
            });
            // A pale strip along the left side. The tower is shrunk by 0.02 first, so the strip
            // keeps clear of the outline.
            p.Fill(tower.Offset(-0.02f).Intersect(Box(-0.4f, -1f, -0.12f, 1f)), Color.white.WithAlpha(0.18f));
        }, density: 20f));

        yield return ("Deco_tower_door", R(Size("Deco_tower_door"), p =>
        {
            float a = p.Aspect;
            var door = Box(-a + 0.05f, -1f, a - 0.05f, 0.45f, 0.02f).Union(Circle(a - 0.05f, 0f, 0.42f));
            Body(p, door, Hex("#2E6FB0"), 4f, 0.25f, 0.8f);
            // The plank lines run up to 0.7 and are clipped to the door shrunk by 0.05, so the
            // arch shortens the outer ones and none touches the rim.
            for (int i = -1; i <= 1; i++) p.Fill(Seg(i * 0.18f, -0.95f, i * 0.18f, 0.7f, p.Pixel * 2f).Intersect(door.Offset(-0.05f)), Shade(Hex("#2E6FB0"), 0.65f));
            p.Fill(Circle(0.06f, 0.3f, -0.25f), sun);
            p.Fill(Box(-a, -1f, a, -0.9f, 0.02f), stone);
        }, density: 30f));

        yield return ("Deco_tower_windows", R(Size("Deco_tower_windows"), p =>
        {
            // hw is the half width of the frame and iw that of the glass; both are also the radii
            // of the arches, so a wider item gets taller arches. The upper window ends at 0.55 +
            // 0.1 + hw, which stays within the picture only up to hw = 0.35, an aspect of about
            // 0.45.
            float hw = p.Aspect * 0.78f, iw = hw * 0.7f;
            foreach (var cy in new[] { -0.55f, 0.55f })
            {
                var w = Box(-hw, cy - 0.2f, hw, cy + 0.1f, 0.02f).Union(Circle(hw, 0f, cy + 0.1f));
                Body(p, w, cream, 3f, 0.1f, 0.9f);
                var pane = Box(-iw, cy - 0.15f, iw, cy + 0.1f).Union(Circle(iw, 0f, cy + 0.1f));
                p.Fill(pane, Vertical(Tint(Hex("#FFE08A"), 0.3f), Hex("#F5B84A"), cy + 0.1f + iw, cy - 0.15f));
                p.Fill(Seg(0f, cy - 0.15f, 0f, cy + 0.1f + iw, p.Pixel * 2f), cream);
            }
        }, density: 30f));

        yield return ("Deco_balcony", R(Size("Deco_balcony"), p =>
        {
            float a = p.Aspect;
            var deck = Box(-a + 0.05f, -1f, a - 0.05f, -0.55f, 0.08f);
            Drop(p, deck, 0.08f, 0.25f);
            Body(p, deck, iron, 3f, 0.35f, 0.8f);
            p.Fill(Seg(-a + 0.15f, 0.8f, a - 0.15f, 0.8f, p.Pixel * 3.5f), iron);
            for (int i = 0; i <= 16; i++)
            {
                // Seventeen bars with sixteen gaps between them: i = 0 stands at -a + 0.15 and i =
                // 16 at a - 0.15, the two ends of the handrail.
                float x = -a + 0.15f + i * (2f * a - 0.3f) / 16f;
                p.Fill(Seg(x, -0.55f, x, 0.8f, p.Pixel * 2f), Tint(iron, 0.15f));
            }
        }, density: 30f));

        yield return ("Deco_lantern_room", R(Size("Deco_lantern_room"), p =>
        {
            var room = Box(-0.62f, -0.85f, 0.62f, 0.25f, 0.02f);
            p.Fill(room, Vertical(Hex("#FFF3B8"), Hex("#FFD66B")));
            for (int i = -2; i <= 2; i++) p.Fill(Seg(i * 0.3f, -0.85f, i * 0.3f, 0.25f, p.Pixel * 2.5f), iron);
            p.Fill(room.Ring(p.Pixel * 3f), iron);
            // The upper half of a disc, cut at y = 0.25 where the glass room ends. Its top is at
            // 0.25 + 0.72 = 0.97, and the knob painted next is centred just above that.
            var dome = Circle(0.72f, 0f, 0.25f).Intersect(Box(-1f, 0.25f, 1f, 1f));
            Body(p, dome, red, 3f, 0.2f, 0.8f);
            p.Fill(Seg(0f, 0.95f, 0f, 1f, p.Pixel * 3f).Union(Circle(0.07f, 0f, 0.98f)), iron);
            p.Fill(Box(-0.8f, -1f, 0.8f, -0.82f, 0.03f), iron);
        }, density: 30f));

        yield return ("Deco_beacon", R(Size("Deco_beacon"), p =>
        {
            float a = p.Aspect;
            foreach (var s in new[] { -1f, 1f })
            {
                var beam = Polygon(0f, 0.05f, s * a, 0.75f, s * a, -0.55f);
                // The beam fades with the distance from the lamp: 0.55 at x = 0, 0.275 halfway and
                // 0 at the edge of the picture. Without this, the light would end in a hard
                // vertical line at the sprite's side.
                p.Fill(beam, (x, y) => Hex("#FFF2B0").WithAlpha(0.55f * (1f - MathF.Abs(x) / a)), feather: 0.04f);
            }
            // The glow and the bright core come after the beams and hide the point where the two
            // triangles meet.
            p.Fill(Circle(0.35f, 0f, 0.05f), Hex("#FFF6CC").WithAlpha(0.9f), feather: 0.3f);
            p.Fill(Circle(0.2f, 0f, 0.05f), Color.white);
        }, density: 16f));

        yield return ("Deco_stone_path", R(Size("Deco_stone_path"), p =>
        {
            // Listed from far to near: the radii grow from 0.12 at the top to 0.24 at the bottom,
            // which gives depth. The order is also the painting order, so the shadow and rim of a
            // nearer stone fall over the one behind.
            var stones = new (float x, float y, float r)[]
            {
                (-0.1f, 0.85f, 0.12f), (0.05f, 0.62f, 0.14f), (-0.12f, 0.38f, 0.16f), (0.1f, 0.12f, 0.18f),
                (-0.15f, -0.15f, 0.2f), (0.12f, -0.45f, 0.22f), (-0.1f, -0.75f, 0.24f),
            };
            foreach (var (x, y, r) in stones)
            {
                var s = Ellipse(r * 1.6f, r, x, y);
                Drop(p, s, 0.03f, 0.2f);
                Body(p, s, stone, 3f, 0.25f, 0.8f);
            }
        }, density: 30f));

        yield return ("Deco_fence", R(Size("Deco_fence"), p =>
        {
            float a = p.Aspect;
            foreach (var y in new[] { -0.35f, 0.25f }) Body(p, Box(-a + 0.05f, y - 0.07f, a - 0.05f, y + 0.07f, 0.03f), white, 2.5f, 0.1f, 0.88f);
            for (int i = 0; i < 12; i++)
            {
                // Twelve pickets need eleven gaps, hence the divisor 11, and stand evenly between
                // -a + 0.15 and a - 0.15. The rails were painted before them and so run behind.
                float x = -a + 0.15f + i * (2f * a - 0.3f) / 11f;
                // The point starts at 0.64, a little below the box's top at 0.65, so the two parts
                // overlap and form one shape without a seam.
                var picket = Box(x - 0.09f, -0.95f, x + 0.09f, 0.65f, 0.02f).Union(Polygon(x - 0.09f, 0.64f, x, 0.9f, x + 0.09f, 0.64f));
                Drop(p, picket, 0.03f, 0.2f);
                Body(p, picket, white, 3f, 0.1f, 0.86f);
            }
        }, density: 30f));

        yield return ("Deco_flower_bed", R(Size("Deco_flower_bed"), p =>
        {
            float a = p.Aspect;
            var bed = Ellipse(a * 0.95f, 0.45f, 0f, -0.5f);
            Body(p, bed, Hex("#8A5A3C"), 3f, 0.15f, 0.85f);
            for (int i = 0; i < 11; i++)
            {
                // Eleven flowers from -0.8a to 0.8a. Height repeats every three and colour every
                // four, so the same pair would return only after twelve and no two flowers here
                // match in both.
                float x = -a * 0.8f + i * a * 0.16f;
                float y = -0.15f + (i % 3) * 0.15f;
                p.Fill(Ellipse(0.1f, 0.22f, x, y - 0.2f), leaf);
                var c = (i % 4) switch { 0 => pink, 1 => sun, 2 => Hex("#B38CFF"), _ => white };
                Body(p, Circle(0.13f, x, y + 0.1f), c, 2f, 0.3f);
                p.Fill(Circle(0.045f, x, y + 0.1f), Hex("#FFB347"));
            }
        }, density: 30f));

        yield return ("Deco_path_lamps", R(Size("Deco_path_lamps"), p =>
        {
            float a = p.Aspect;
            // The lamps stand at uneven distances from the middle, and their parts are placed
            // relative to x, so a lamp can be moved by changing its number here.
            foreach (var x in new[] { -a * 0.75f, a * 0.6f })
            {
                Body(p, Box(x - 0.03f, -0.95f, x + 0.03f, 0.45f), iron, 2f, 0.3f);
                Body(p, Box(x - 0.1f, -1f, x + 0.1f, -0.9f, 0.02f), iron, 2f, 0.3f);
                var lantern = Box(x - 0.12f, 0.45f, x + 0.12f, 0.78f, 0.03f);
                p.Fill(lantern, Vertical(Hex("#FFF6C2"), Hex("#FFC94D"), 0.78f, 0.45f));
                p.Fill(lantern.Ring(p.Pixel * 2.5f), iron);
                p.Fill(Polygon(x - 0.17f, 0.78f, x, 0.95f, x + 0.17f, 0.78f), iron);
            }
        }, density: 30f));

        yield return ("Deco_flags", R(Size("Deco_flags"), p =>
        {
            float a = p.Aspect;
            Body(p, Box(-a + 0.1f, -1f, -a + 0.16f, 0.95f), Hex("#E5E1EA"), 2f, 0.2f);
            p.Fill(Circle(0.05f, -a + 0.13f, 0.96f), sun);
            // Both pennants start at the pole's right edge, -a + 0.16, and their tips are measured
            // from the right side of the picture, so a wider item gets longer flags while the pole
            // stays the same width.
            var flag = Polygon(-a + 0.16f, 0.9f, a - 0.02f, 0.78f, -a + 0.16f, 0.62f);
            Body(p, flag, red, 2.5f, 0.25f, 0.85f);
            var flag2 = Polygon(-a + 0.16f, 0.55f, a - 0.15f, 0.46f, -a + 0.16f, 0.36f);
            Body(p, flag2, teal, 2.5f, 0.25f, 0.85f);
            Body(p, Box(-a + 0.02f, -1f, -a + 0.26f, -0.93f, 0.02f), stone, 2f);
        }, density: 30f));

        // ---- build mark, bar, chest, reward icons ---------------------------------------------
        yield return ("MarkBubble", new SpriteRecipe(96, 111, p => MarkBubble(p, Hex("#FFB02E"), Hex("#FFE07A"))));
        yield return ("MarkBubbleOff", new SpriteRecipe(96, 111, p => MarkBubble(p, Hex("#8C88A6"), Hex("#C9C6DA"))));
        // The menu sprites have no entry in the scene tables to ask for a size, so they state
        // their pixels. The shape sizes follow from those: 256 x 64 has an aspect of 4, and a half
        // width of 3.8 leaves 0.2 at both sides for the rim and the shadow. If the pixel
        // proportions change, these numbers must change with them.
        yield return ("DecoBarPanel", new SpriteRecipe(256, 64, p =>
        {
            var box = RoundBox(3.8f, 0.84f, 0.8f, 0, 0.04f);
            p.Fill(box.Move(0, -0.1f), Color.black.WithAlpha(0.22f), feather: 0.08f);
            p.Fill(box.Offset(0.04f), Hex("#C9B5F0"));
            p.Fill(box, Vertical(Color.white, Hex("#EFE8FB")));
        }));
        yield return ("DecoBarTrack", new SpriteRecipe(256, 32, p =>
        {
            var box = RoundBox(7.8f, 0.8f, 0.8f);
            p.Fill(box.Offset(0.1f), Hex("#5B3E94"));
            p.Fill(box, Vertical(Hex("#3E2B6B"), Hex("#5B4690")));
        }));
        // Uses the same pixel size and the same box as DecoBarTrack, but without the rim, so that
        // the filling fits exactly inside the track's border when the two are laid over each
        // other.
        yield return ("DecoBarFill", new SpriteRecipe(256, 32, p =>
        {
            var box = RoundBox(7.8f, 0.8f, 0.8f);
            p.Fill(box, Vertical(Hex("#9BEA5B"), Hex("#3FAE3A")));
            p.Fill(RoundBox(7.3f, 0.22f, 0.22f, 0, 0.35f), Color.white.WithAlpha(0.45f));
        }));
        yield return ("Chest", new SpriteRecipe(120, 108, p => PaintChest(p, false)));
        yield return ("ChestOpen", new SpriteRecipe(120, 108, p => PaintChest(p, true)));
        yield return ("Booster_cross", new SpriteRecipe(96, 96, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#FF6B6B"));
            // Two crossed bars joined into one shape, so the dark copy below it outlines the plus
            // and not each bar.
            var plus = Box(-0.5f, -0.13f, 0.5f, 0.13f, 0.06f).Union(Box(-0.13f, -0.5f, 0.13f, 0.5f, 0.06f));
            p.Fill(plus.Offset(0.05f), Shade(Hex("#FF6B6B"), 0.5f));
            p.Fill(plus, Color.white);
        }));
        yield return ("Booster_spoon", new SpriteRecipe(96, 96, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#4FB7F0"));
            var spoon = Ellipse(0.22f, 0.3f, 0.15f, 0.28f).Union(Seg(0.1f, 0.05f, -0.3f, -0.55f, 0.07f));
            p.Fill(spoon.Offset(0.05f), Shade(Hex("#4FB7F0"), 0.5f));
            p.Fill(spoon, Vertical(Color.white, Hex("#DDE6EE")));
        }));
        yield return ("Booster_finger", new SpriteRecipe(96, 96, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#B07CF2"));
            var hand = Seg(0f, -0.1f, 0f, 0.5f, 0.11f).Union(RoundBox(0.26f, 0.22f, 0.12f, 0.04f, -0.3f));
            p.Fill(hand.Offset(0.05f), Shade(Hex("#B07CF2"), 0.5f));
            p.Fill(hand, Vertical(Hex("#FFE2C6"), Hex("#F4BE93")));
        }));
        yield return ("BadgePill", new SpriteRecipe(128, 52, p =>
        {
            var pill = RoundBox(2.3f, 0.82f, 0.82f);
            p.Fill(pill.Offset(0.08f), Hex("#5B2A86"));
            p.Fill(pill, Vertical(Hex("#A46BE0"), Hex("#7A45B8")));
        }));
        yield return ("Ribbon", new SpriteRecipe(256, 56, p =>
        {
            var band = Polygon(-4.4f, 0.7f, 4.4f, 0.7f, 4.2f, -0.6f, -4.2f, -0.6f);
            // The aspect of 256 x 56 is about 4.57, so the tails reach the sprite's sides. The
            // fifth point of each one, at x = 4.2 or -4.2, pulls the outer edge inwards and makes
            // the notch. The band is painted over their inner ends.
            var tails = Polygon(-4.57f, 0.3f, -3.8f, 0.3f, -3.8f, -0.9f, -4.57f, -0.9f, -4.2f, -0.3f)
                .Union(Polygon(4.57f, 0.3f, 3.8f, 0.3f, 3.8f, -0.9f, 4.57f, -0.9f, 4.2f, -0.3f));
            p.Fill(tails, Hex("#B8324A"));
            p.Fill(band.Move(0, -0.08f), Color.black.WithAlpha(0.25f), feather: 0.06f);
            p.Fill(band.Offset(0.05f), Hex("#9E2A3F"));
            p.Fill(band, Vertical(Hex("#FF6F7F"), Hex("#E0435A")));
        }));
        // The three card states share one painter and differ just in colours, so a change of
        // layout in Card reaches them together.
        yield return ("SceneCard", new SpriteRecipe(200, 73, p => Card(p, Hex("#FFFFFF"), Hex("#F0E6FF"), Hex("#B993F0"))));
        yield return ("SceneCardLocked", new SpriteRecipe(200, 73, p => Card(p, Hex("#E4E1EE"), Hex("#CFCADF"), Hex("#9B95B2"))));
        yield return ("SceneCardSoon", new SpriteRecipe(200, 73, p => Card(p, Hex("#F4F2F8"), Hex("#E6E2F0"), Hex("#C3BDD6"))));
        yield return ("Padlock", new SpriteRecipe(96, 112, p =>
        {
            // The shackle is the upper part of a ring with two straight legs. The legs go down to
            // 0, below the body's top edge at 0.12, and the body is painted afterwards, so they
            // seem to sink into it.
            p.Fill(Circle(0.42f, 0, 0.25f).Ring(0.1f).Intersect(Box(-1f, 0.2f, 1f, 1f)).Union(Box(-0.52f, 0.0f, -0.32f, 0.3f)).Union(Box(0.32f, 0.0f, 0.52f, 0.3f)), Hex("#8A8FA8"));
            var body = RoundBox(0.7f, 0.52f, 0.14f, 0, -0.4f);
            SpriteRecipes.Piece(p, body, sun);
            p.Fill(Circle(0.1f, 0, -0.35f).Union(Box(-0.04f, -0.65f, 0.04f, -0.35f)), Shade(sun, 0.45f));
        }));
        yield return ("SceneListIcon", new SpriteRecipe(96, 96, p =>
        {
            SpriteRecipes.Piece(p, RoundBox(0.8f, 0.8f, 0.3f), Hex("#FF9A4D"));
            var house = Polygon(-0.45f, 0.05f, 0f, 0.48f, 0.45f, 0.05f).Union(Box(-0.32f, -0.45f, 0.32f, 0.08f));
            p.Fill(house.Offset(0.04f), Shade(Hex("#FF9A4D"), 0.5f));
            p.Fill(house, Color.white);
            // The door is painted in the badge's own colour, so it looks like an opening in the
            // white house.
            p.Fill(Box(-0.09f, -0.45f, 0.09f, -0.15f, 0.03f), Hex("#FF9A4D"));
        }));
        yield return ("CloseRound", new SpriteRecipe(96, 96, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#F0434F"));
            var x = Seg(-0.32f, -0.32f, 0.32f, 0.32f, 0.11f).Union(Seg(-0.32f, 0.32f, 0.32f, -0.32f, 0.11f));
            p.Fill(x, Color.white);
        }));
        yield return ("DecoThumb_Facade", new SpriteRecipe(230, 60, p => Thumb(p, 0)));
        yield return ("DecoThumb_Harbour", new SpriteRecipe(230, 60, p => Thumb(p, 1)));
        yield return ("DecoThumb_Lighthouse", new SpriteRecipe(230, 60, p => Thumb(p, 2)));
    }

    // ---- shared painters ----------------------------------------------------------------------

    static void Boarded(Painter p, Sdf hole)
    {
        // The dark opening goes first, so it shows wherever no plank covers it.
        p.Fill(hole, Hex("#3F3432"));
        for (int i = 0; i < 3; i++)
        {
            var plank = hole.Intersect((x, y) => MathF.Abs(y - x * 0.25f - (i - 1) * 0.14f + 0.0f) - 0.045f);
            p.Fill(plank.Offset(-p.Pixel), Hex("#9C7A58"));
        }
    }

    /// <summary>
    /// Shared by the street and harbour lamps, which differ in size and pole colour. The shapes use
    /// fixed widths and not the aspect: the roof is the widest at 0.24 to each side, so the item's
    /// width should be at least 0.24 times its height.
    /// </summary>
    static SpriteRecipe LampRecipe((float w, float h) size, Color pole) => R(size, p =>
    {
        float a = p.Aspect;
        Body(p, Box(-0.06f, -0.92f, 0.06f, 0.7f), pole, 2.5f, 0.3f);
        Body(p, Box(-0.16f, -1f, 0.16f, -0.86f, 0.03f), pole, 2.5f, 0.3f);
        p.Fill(Seg(0f, 0.55f, 0.12f, 0.62f, p.Pixel * 2.5f).Union(Seg(0f, 0.55f, -0.12f, 0.62f, p.Pixel * 2.5f)), pole);
        var lantern = Polygon(-0.16f, 0.7f, 0.16f, 0.7f, 0.2f, 0.9f, -0.2f, 0.9f);
        p.Fill(lantern, Vertical(Hex("#FFF6C2"), Hex("#FFC94D"), 0.9f, 0.7f));
        p.Fill(lantern.Ring(p.Pixel * 2.5f), pole);
        p.Fill(Seg(0f, 0.7f, 0f, 0.9f, p.Pixel * 1.6f), pole);
        p.Fill(Polygon(-0.24f, 0.9f, 0f, 0.98f, 0.24f, 0.9f), pole);
    }, density: 30f);

    /// <summary>
    /// Shared by three benches that differ in size and colour. Legs, slats and seat are placed from
    /// the aspect, so a longer bench gets longer boards and wider-set legs but boards of the same
    /// thickness. The legs are painted first and stay behind the boards.
    /// </summary>
    static SpriteRecipe BenchRecipe((float w, float h) size, Color c) => R(size, p =>
    {
        float a = p.Aspect;
        p.Fill(Ellipse(a * 0.9f, 0.12f, 0f, -0.9f), Color.black.WithAlpha(0.2f), feather: 0.05f);
        foreach (var s in new[] { -1f, 1f })
            Body(p, Box(s * a * 0.7f - 0.07f, -0.95f, s * a * 0.7f + 0.07f, 0.7f, 0.03f), iron, 2.5f, 0.3f);
        foreach (var y in new[] { 0.55f, 0.25f })
            Body(p, Box(-a + 0.08f, y - 0.1f, a - 0.08f, y + 0.1f, 0.05f), c, 2.5f, 0.25f, 0.82f);
        Body(p, Box(-a + 0.02f, -0.28f, a - 0.02f, -0.1f, 0.05f), c, 2.5f, 0.25f, 0.82f);
        Body(p, Box(-a + 0.1f, -0.45f, a - 0.1f, -0.3f, 0.04f), Shade(c, 0.8f), 2.5f, 0.2f, 0.82f);
    }, density: 30f);

    /// <summary>
    /// The corners are in sprite coordinates, lower left first as Box needs them. Deco_crates calls
    /// this three times in one picture, and since each crate paints its own shadow, a later one
    /// darkens those it overlaps.
    /// </summary>
    static void Crate(Painter p, float x0, float y0, float x1, float y1)
    {
        var box = Box(x0, y0, x1, y1, 0.03f);
        Drop(p, box, 0.03f, 0.2f);
        Body(p, box, Hex("#C98E4F"), 3f, 0.2f, 0.8f);
        float m = 0.07f;
        // The outline and one diagonal board from lower left to upper right are joined into one
        // fill. The margin m keeps the board's ends inside the frame, on the corners of the inner
        // border drawn next.
        p.Fill(Box(x0, y0, x1, y1, 0.03f).Ring(p.Pixel * 3f).Union(Seg(x0 + m, y0 + m, x1 - m, y1 - m, p.Pixel * 3f)), Shade(Hex("#C98E4F"), 0.6f));
        p.Fill(Box(x0 + m, y0 + m, x1 - m, y1 - m).Ring(p.Pixel * 2f), Shade(Hex("#C98E4F"), 0.7f));
    }

    static void MarkBubble(Painter p, Color c, Color light)
    {
        // The pointer's upper edge, at y = -0.45 and 0.28 to each side, lies inside the disc,
        // which is about 0.44 wide to each side at that height. The union therefore has no corner
        // sticking out, and the white border runs round both parts as one.
        var bubble = Circle(0.72f, 0, 0.12f).Union(Polygon(-0.28f, -0.45f, 0.28f, -0.45f, 0f, -0.98f));
        p.Fill(bubble.Move(0, -0.05f), Color.black.WithAlpha(0.25f), feather: 0.05f);
        p.Fill(bubble.Offset(0.06f), Color.white);
        p.Fill(bubble, Vertical(light, c, 0.8f, -0.6f));
        p.Fill(Ellipse(0.42f, 0.18f, -0.05f, 0.52f), Color.white.WithAlpha(0.45f));
    }

    /// <summary>
    /// The order of painting depends on the state. An open chest paints the glow, lid, dark inside
    /// and coins before the body, so that the body's front hides their lower parts. A closed one
    /// paints the body first and then sets the lid on top of it.
    /// </summary>
    static void PaintChest(Painter p, bool open)
    {
        var body = RoundBox(0.9f, 0.48f, 0.1f, 0, -0.45f);
        p.Fill(Ellipse(0.95f, 0.14f, 0, -0.92f), Color.black.WithAlpha(0.25f), feather: 0.06f);
        if (open)
        {
            p.Fill(Ellipse(0.75f, 0.4f, 0, 0.05f), Hex("#FFE98A").WithAlpha(0.9f), feather: 0.25f);
            var lid = RoundBox(0.9f, 0.22f, 0.1f, 0, 0.62f).Rotate(-8f);
            Body(p, lid, Hex("#C9742F"), 3f);
            p.Fill(Ellipse(0.7f, 0.16f, 0, 0.02f), Hex("#4A2A14"));
            // The coins have a radius of 0.16 and centres between 0.05 and 0.12, while the body
            // reaches up to 0.03, so the body painted next covers their lower edges and they seem
            // to lie inside.
            foreach (var (x, y) in new[] { (-0.35f, 0.05f), (0f, 0.12f), (0.32f, 0.06f) }) SpriteRecipes.Piece(p, Circle(0.16f, x, y), Hex("#FFC93C"));
        }
        Body(p, body, Hex("#C9742F"), 3f);
        if (!open)
        {
            // The lid is a strongly rounded box cut off below y = 0.02, which gives it a flat
            // lower edge just under the body's top at 0.03.
            var lid = RoundBox(0.92f, 0.3f, 0.28f, 0, 0.2f).Intersect(Box(-1f, 0.02f, 1f, 1f));
            Body(p, lid, Hex("#D9843A"), 3f);
        }
        // The metal straps end at the body's top when the chest is open and at 0.5, the top of the
        // lid, when it is closed.
        foreach (var x in new[] { -0.62f, 0.62f }) p.Fill(Box(x - 0.09f, -0.92f, x + 0.09f, open ? 0.02f : 0.5f), Hex("#FFC93C"));
        p.Fill(Box(-0.92f, -0.05f, 0.92f, 0.05f), Hex("#FFC93C"));
        var lockPlate = RoundBox(0.16f, 0.18f, 0.05f, 0, -0.18f);
        SpriteRecipes.Piece(p, lockPlate, Hex("#FFD54A"));
    }

    static void Card(Painter p, Color top, Color bottom, Color rim)
    {
        var box = RoundBox(2.6f, 0.9f, 0.3f, 0, 0.03f);
        p.Fill(box.Move(0, -0.07f), Color.black.WithAlpha(0.22f), feather: 0.05f);
        p.Fill(box.Offset(0.03f), rim);
        p.Fill(box, Vertical(top, bottom));
        // The lower part of the card, from -0.84 to -0.16, is filled with the rim colour, so each
        // card state gets a matching bar.
        p.Fill(RoundBox(2.5f, 0.34f, 0.2f, 0, -0.5f), rim.WithAlpha(0.9f));
    }

    /// <summary>
    /// Draws the small picture of one scene: 0 is the facade, 1 the harbour and any other number
    /// the lighthouse. The dusk sky is tied to exactly 2, so a new scene number would need its own
    /// branch and its own choice of sky.
    /// </summary>
    static void Thumb(Painter p, int scene)
    {
        var frame = RoundBox(3.7f, 0.94f, 0.22f);
        var sky = scene == 2 ? Vertical(Hex("#6B5BA8"), Hex("#F7A8A0")) : Vertical(Hex("#6EC1F0"), Hex("#DDF4FF"));
        p.Fill(frame, sky);
        if (scene == 0)
        {
            // Ground and water run over the full width, so they are clipped to the frame to keep
            // its rounded corners. The buildings stand further in and need no clipping.
            p.Fill(Box(-3.7f, -1f, 3.7f, -0.55f).Intersect(frame), Hex("#CDBB9F"));
            var house = Box(-0.9f, -0.6f, 0.9f, 0.35f).Union(Polygon(-1.05f, 0.33f, 0f, 0.85f, 1.05f, 0.33f));
            p.Fill(house, plaster);
            p.Fill(Polygon(-1.05f, 0.33f, 0f, 0.85f, 1.05f, 0.33f), terracotta);
            p.Fill(Box(-0.15f, -0.6f, 0.15f, -0.15f, 0.04f), teal);
            foreach (var x in new[] { -0.55f, 0.55f }) p.Fill(Box(x - 0.15f, -0.1f, x + 0.15f, 0.2f, 0.03f), glass);
            foreach (var x in new[] { -2.6f, 2.6f }) p.Fill(Box(x - 0.5f, -0.6f, x + 0.5f, 0.1f).Union(Polygon(x - 0.6f, 0.1f, x, 0.45f, x + 0.6f, 0.1f)), Hex("#C9D7F0"));
        }
        else if (scene == 1)
        {
            p.Fill(Box(-3.7f, -1f, 3.7f, -0.2f).Intersect(frame), Vertical(Hex("#5EC4E6"), Hex("#1F6FA8"), -0.2f, -1f));
            p.Fill(Box(-3.7f, -0.25f, 0.5f, 0.0f).Intersect(frame), Hex("#CDBB9F"));
            // Five houses 0.5 wide at steps of 0.75, from -3.5 to 0, which all stand on the quay
            // that ends at 0.5. Odd ones are 0.15 taller, and the three colours repeat from the
            // fourth house on.
            for (int i = 0; i < 5; i++) p.Fill(Box(-3.5f + i * 0.75f, 0f, -3.0f + i * 0.75f, 0.45f + (i % 2) * 0.15f), new[] { Hex("#F6C89F"), Hex("#A8D5E2"), Hex("#F2A7A0") }[i % 3]);
            p.Fill(Polygon(1.8f, -0.4f, 3.2f, -0.4f, 2.9f, -0.7f, 2.1f, -0.7f), navy);
            p.Fill(Polygon(2.5f, 0.7f, 2.5f, -0.35f, 3.2f, -0.35f), white);
            p.Fill(Seg(2.45f, -0.4f, 2.45f, 0.75f, 0.03f), darkWood);
        }
        else
        {
            p.Fill(Box(-3.7f, -1f, 3.7f, -0.3f).Intersect(frame), Vertical(Hex("#5EC4E6"), Hex("#1F6FA8"), -0.3f, -1f));
            p.Fill(Ellipse(2.4f, 0.55f, -0.4f, -0.85f).Intersect(frame), grass);
            var tower = Polygon(-0.6f, -0.55f, -0.2f, -0.55f, -0.28f, 0.55f, -0.52f, 0.55f);
            // Bands of 0.28 counted from the tower's foot at -0.55. The tower is 1.1 high, so it
            // shows white, red, white and a slightly shorter red band at the top.
            p.Fill(tower, (x, y) => ((int)MathF.Floor((y + 0.55f) / 0.28f)) % 2 == 1 ? red : white);
            p.Fill(Box(-0.56f, 0.55f, -0.24f, 0.75f), Hex("#FFD66B"));
            p.Fill(Polygon(-0.4f, 0.65f, 1.8f, 0.95f, 1.8f, 0.35f), Hex("#FFF2B0").WithAlpha(0.6f));
        }
        // The white border comes last so that it covers the clipped edges of the scene.
        p.Fill(frame.Ring(0.04f), Color.white.WithAlpha(0.9f));
    }
}
