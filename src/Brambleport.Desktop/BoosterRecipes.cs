/*
 * Supplies named drawing recipes for a table the caller passes in. AddTo walks the Recipes
 * iterator, which builds each entry as it is asked for, and stores the recipe without running it.
 * The drawing happens when Atlas paints the sprite, possibly beside others on other threads, so
 * the lambdas keep to their own Painter and locals. Fills go from back to front: a shadow or dark
 * outline has to come before the face it surrounds.
 */
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>Sprites of the boosters: the in-level booster icons, their slot and badges, the lock and the shaker and glove.</summary>
public static class BoosterRecipes
{
    /// <summary>Adds the boosters' names to the recipe table (names already listed stay as they are).</summary>
    public static void AddTo(Dictionary<string, SpriteRecipe> table)
    {
        // The first entry for a name wins, so a recipe already in the table is kept and the one
        // here is dropped. The underscore names, such as Booster_move, are separate keys from
        // BoosterMove in BombRecipes.
        foreach (var kv in Recipes()) table.TryAdd(kv.Key, kv.Value);
    }

    static IEnumerable<KeyValuePair<string, SpriteRecipe>> Recipes()
    {
        yield return new("BoosterSlot", new(128, 128, p =>
        {
            p.Fill(Circle(0.9f).Move(0, -0.06f), Color.black.WithAlpha(0.28f), feather: 0.08f);
            p.Fill(Circle(0.9f), Vertical(Hex("#FFF6E0"), Hex("#F4D9A6")));
            p.Fill(Circle(0.9f).Ring(0.05f), Hex("#C98A3D"));
            p.Fill(Circle(0.74f).Ring(0.025f), Hex("#FFFFFF", 0.7f));
        }));
        yield return new("CountBadge", new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#3D8BFF"));
            p.Fill(Circle(0.82f).Ring(0.05f), Color.white);
        }));
        yield return new("PlusBadge", new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#4CC95A"));
            p.Fill(Circle(0.82f).Ring(0.05f), Color.white);
            p.Fill(RoundBox(0.46f, 0.12f, 0.06f).Union(RoundBox(0.12f, 0.46f, 0.06f)), Color.white);
        }));
        yield return new("Lock", new(128, 128, p =>
        {
            // The half plane 0.2 - y cuts off the lower part of the ring, leaving a bow. The
            // body's outline hides the cut, as its top is at -0.28 + 0.46 + 0.05 = 0.23.
            p.Fill(RoundBox(0.36f, 0.5f, 0.36f, 0, 0.28f).Ring(0.1f).Intersect((x, y) => 0.2f - y), Hex("#9AA0B8"));
            p.Fill(RoundBox(0.62f, 0.46f, 0.14f, 0, -0.28f).Offset(0.05f), Hex("#4A4F6A"));
            p.Fill(RoundBox(0.62f, 0.46f, 0.14f, 0, -0.28f), Vertical(Hex("#FFD86B"), Hex("#E0A326"), 0.2f, -0.75f));
            p.Fill(Circle(0.1f, 0, -0.22f).Union(RoundBox(0.04f, 0.14f, 0.03f, 0, -0.38f)), Hex("#6B4A12"));
        }));
        yield return new("Booster_cross", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#FF6B4A"));
            var plus = RoundBox(0.62f, 0.14f, 0.07f).Union(RoundBox(0.14f, 0.62f, 0.07f));
            // The bars are joined before the fill, so the translucent outline is not blended twice
            // where they cross.
            p.Fill(plus.Offset(0.05f), Hex("#8A2B1E", 0.6f));
            p.Fill(plus, Color.white);
        }));
        yield return new("Booster_spoon", new(128, 128, p =>
        {
            var spoon = Ellipse(0.3f, 0.4f, 0, 0.34f).Union(RoundBox(0.085f, 0.5f, 0.08f, 0, -0.38f)).Rotate(-35f);
            p.Fill(spoon.Move(0.03f, -0.05f), Color.black.WithAlpha(0.3f), feather: 0.06f);
            p.Fill(spoon.Offset(0.05f), Hex("#6E7891"));
            p.Fill(spoon, Vertical(Hex("#F4F7FF"), Hex("#A9B4CC")));
            // Placed in the upright spoon's coordinates and turned by the same -35 degrees, so the
            // shine stays in the bowl.
            p.Fill(Ellipse(0.12f, 0.2f, -0.06f, 0.4f).Rotate(-35f), Color.white.WithAlpha(0.8f));
        }));
        yield return new("Booster_finger", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#A35BEF"));
            var star = Polygon(StarVertices(5, 0.56f, 0.24f));
            p.Fill(star.Offset(0.05f), Hex("#4A1F7A", 0.6f));
            // Maps y from -0.6 to 0.6 onto 0 to 1: y = 0 gives 0.5, an even mix of both colours.
            p.Fill(star, (x, y) => Color.Lerp(Hex("#FFE27A"), Hex("#FF8AD8"), Mathf.Clamp01((y + 0.6f) / 1.2f)));
        }));
        yield return new("Booster_move", new(128, 128, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.82f), Hex("#4CC95A"));
            p.Fill(RoundBox(0.4f, 0.11f, 0.06f, -0.08f, 0).Union(RoundBox(0.11f, 0.4f, 0.06f, -0.08f, 0)), Color.white);
            p.Fill(Polygon(0.42f, 0.3f, 0.62f, 0.3f, 0.52f, -0.3f, 0.32f, -0.3f), Color.white);
        }));
        yield return new("Booster_shake", new(128, 128, p =>
        {
            var body = RoundBox(0.34f, 0.5f, 0.18f, 0, -0.1f);
            p.Fill(body.Offset(0.05f), Hex("#5A3A1A"));
            p.Fill(body, Vertical(Hex("#FFCF7A"), Hex("#E08A2E")));
            p.Fill(RoundBox(0.26f, 0.1f, 0.05f, 0, 0.5f), Hex("#B0B8CC"));
        }));
        yield return new("Booster_switch", new(128, 128, p =>
        {
            var glove = Ellipse(0.46f, 0.4f, 0, -0.12f).Union(RoundBox(0.1f, 0.3f, 0.1f, -0.24f, 0.32f))
                .Union(RoundBox(0.1f, 0.34f, 0.1f, 0f, 0.36f)).Union(RoundBox(0.1f, 0.3f, 0.1f, 0.24f, 0.32f));
            // The fingers stand 0.04 apart, less than the 0.05 the outline grows on each side, so
            // the dark colour fills the gaps between them.
            p.Fill(glove.Offset(0.05f), Hex("#7A1F3A"));
            p.Fill(glove, Vertical(Color.white, Hex("#E8DDF2")));
        }));
    }
}
