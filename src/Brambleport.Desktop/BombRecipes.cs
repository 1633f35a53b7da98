/*
 * Registers drawing recipes by name in SpriteRecipes.Table and holds the two longer painting
 * routines they use. A module initializer fills the table, so the names are there when
 * Atlas.StartSet lists its keys, but nothing is drawn at that point. Atlas later runs each recipe
 * with a Painter of its own, on several threads at once, so a recipe must not write to shared
 * state. Later fills cover earlier ones, so the order of calls within a recipe matters.
 */
using System.Runtime.CompilerServices;
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>
/// Sprites of the colour bombs, the ladybird's lift-off burst and the booster icons that fly from the
/// board: a glowing orb per colour with a swirl of sparks, a ring of petals, halo and booster pictures.
/// The table is painted into the shared atlas at start, so these are kept small.
/// </summary>
public static class BombRecipes
{
    /// <summary>
    /// The runtime calls this once, before other code of the assembly runs. The indexer replaces an
    /// entry of the same name, where BoosterRecipes.AddTo would keep it.
    /// </summary>
    [ModuleInitializer]
    internal static void AddToTable()
    {
        for (int i = 0; i < SpriteRecipes.PieceColours.Length; i++)
        {
            // The lambda runs only when the atlas paints, after the loop has ended. Capturing i
            // itself would give it the final value, one past the last colour.
            int c = i;
            SpriteRecipes.Table["ColorBomb" + SpriteRecipes.PieceColours[c]] = new(96, 96, p => PaintOrb(p, SpriteRecipes.pieceBase[c]));
        }
        SpriteRecipes.Table["LadybirdBurst"] = new(64, 64, PaintBurst);
        SpriteRecipes.Table["BoosterHalo"] = new(64, 64, p =>
        {
            p.Fill(Circle(0.3f), Hex("#FFE27A", 0.9f), feather: 0.68f);
            for (int i = 0; i < 12; i++)
                p.Fill(Polygon(-0.05f, 0.35f, 0f, 0.98f, 0.05f, 0.35f).Rotate(i * 30f), Hex("#FFF6C8", 0.75f), feather: 0.04f);
        });
        SpriteRecipes.Table["BoosterMove"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#4CC95A"));
            p.Fill(RoundBox(0.42f, 0.12f, 0.06f).Union(RoundBox(0.12f, 0.42f, 0.06f)).Offset(0.03f), Color.white);
        });
        SpriteRecipes.Table["BoosterTime"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#3D8BFF"));
            p.Fill(Circle(0.52f), Hex("#F4F8FF"));
            p.Fill(RoundBox(0.05f, 0.3f, 0.04f, 0f, 0.18f), Hex("#2B2350"));
            p.Fill(RoundBox(0.22f, 0.05f, 0.04f, 0.16f, 0f), Hex("#2B2350"));
        });
        SpriteRecipes.Table["BoosterSpoon"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#FF9A2E"));
            var spoon = Ellipse(0.2f, 0.28f, 0f, 0.28f).Union(RoundBox(0.06f, 0.34f, 0.05f, 0f, -0.3f)).Rotate(-35f);
            p.Fill(spoon.Offset(0.03f), Hex("#8A5A2B"));
            p.Fill(spoon, Vertical(Hex("#FFFFFF"), Hex("#C9CFDD")));
        });
        SpriteRecipes.Table["BoosterFinger"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#A35BEF"));
            var hand = RoundBox(0.1f, 0.34f, 0.1f, 0f, 0.12f).Union(RoundBox(0.3f, 0.24f, 0.14f, 0.06f, -0.3f));
            p.Fill(hand.Offset(0.04f), Hex("#7A3FB0"));
            p.Fill(hand, Vertical(Hex("#FFE3C8"), Hex("#F5B98C")));
        });
        SpriteRecipes.Table["BoosterShake"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#F0434F"));
            // The bars sit at -0.26, 0 and 0.26; the rotation comes after the placing, so the row
            // tilts along with them.
            for (int i = -1; i <= 1; i++)
                p.Fill(RoundBox(0.08f, 0.32f, 0.06f, i * 0.26f, 0f).Rotate(12f), Color.white);
        });
        SpriteRecipes.Table["BoosterSwitch"] = new(64, 64, p =>
        {
            SpriteRecipes.Piece(p, Circle(0.78f), Hex("#3FA7A0"));
            p.Fill(Polygon(-0.45f, 0.12f, 0.1f, 0.12f, 0.1f, 0.3f, 0.45f, 0.02f, -0.45f, 0.02f), Color.white);
            // The first arrow with every coordinate negated, a half turn about the centre; the
            // edges at 0.02 and -0.02 leave a gap of 0.04.
            p.Fill(Polygon(0.45f, -0.12f, -0.1f, -0.12f, -0.1f, -0.3f, -0.45f, -0.02f, 0.45f, -0.02f), Color.white);
        });
    }

    // A glossy orb of the colour with a bright core and a spiral of sparks: it reads as "this colour, but charged".
    static void PaintOrb(Painter p, Color c)
    {
        var ball = Circle(0.76f);
        p.Fill(ball.Move(0, -0.08f), Color.black.WithAlpha(0.3f), feather: 0.07f);
        p.Fill(ball.Offset(0.06f), Shade(c, 0.45f));
        p.Fill(ball, Radial(Tint(c, 0.55f), Shade(c, 0.8f), 0.78f, -0.15f, 0.2f));
        p.Fill(Circle(0.34f), Radial(Color.white, Tint(c, 0.5f).WithAlpha(0f), 0.34f), feather: 0.08f);
        for (int i = 0; i < 7; i++)
        {
            // Seven steps of 51.4 degrees make almost one turn while r grows from 0.22 to 0.61;
            // with the star's reach of 0.11 the last spark ends at 0.72, inside the ball's 0.76.
            float a = i * 51.4f * MathF.PI / 180f;
            float r = 0.22f + i * 0.065f;
            p.Fill(Polygon(StarVertices(4, 0.11f, 0.035f, MathF.Cos(a) * r, MathF.Sin(a) * r)), Color.white.WithAlpha(0.95f));
        }
        // Clipping to the ball shrunk by 0.1, radius 0.66, keeps the highlight off the rim; the
        // ellipse alone would reach 0.71.
        p.Fill(ball.Offset(-0.1f).Intersect(Ellipse(0.55f, 0.26f, -0.08f, 0.45f)),
            Vertical(Color.white.WithAlpha(0.65f), Color.white.WithAlpha(0.05f), 0.72f, 0.2f));
    }

    // Red petals and black dots thrown outward: the ladybird's lift-off.
    static void PaintBurst(Painter p)
    {
        p.Fill(Circle(0.5f).Ring(0.06f), Hex("#FFFFFF", 0.8f), feather: 0.06f);
        for (int i = 0; i < 8; i++)
        {
            var petal = Ellipse(0.09f, 0.2f, 0f, 0.72f).Rotate(i * 45f);
            p.Fill(petal, Hex("#FF5A6E", 0.95f));
            // The extra 22.5 degrees is half the step between petals, so each dot falls between
            // two of them.
            p.Fill(Circle(0.05f, 0f, 0.55f).Rotate(i * 45f + 22.5f), Hex("#241B2F", 0.9f));
        }
    }
}
