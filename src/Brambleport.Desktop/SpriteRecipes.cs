/*
 * Maps sprite names to small painting routines, each a stack of fills in which later shapes cover
 * earlier ones. A lookup through Resolve tries the listed names first, then words found inside the
 * name, and last a tile coloured by a hash of the name, so it ends with a recipe for unknown names
 * too. Recipes only hold a size, a slice width and a delegate; nothing is drawn until a caller
 * runs Paint with a Painter. A colour is an index from 0 to 5 shared by the name list, the base
 * colours, the silhouettes and the bunny entries, so these must stay in the same order. Every
 * route also yields a painting key, which must differ whenever the picture differs. Shapes are
 * placed around the centre of the canvas, with y growing upwards.
 */
using Brambleport.Platform;
using static Brambleport.Desktop.Shapes;

namespace Brambleport.Desktop;

/// <summary>How to paint one named sprite. Slice &gt; 0 draws it as a nine-slice with corners that many pixels wide.</summary>
public sealed record SpriteRecipe(int Width, int Height, Action<Painter> Paint, int Slice = 0);

/// <summary>
/// Every named sprite of the game. There are no art files: each name is painted from a recipe into
/// the atlas at start. Add a name to <see cref="Table"/>; names that are not listed are matched by
/// keyword (a piece colour, "Button", "Panel", "Star", ...) and anything else gets a generic tile
/// coloured from its name, so a new name is never invisible.
/// </summary>
public static class SpriteRecipes
{
    /// <summary>
    /// The index in this array is the colour number used by pieceBase, PieceShape and the bunny
    /// entries. Known also scans it in this order, so a name holding two colour words gets the one
    /// listed first here, not the one that comes first in the name.
    /// </summary>
    public static readonly string[] PieceColours = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };

    /// <summary>The base colour of each of <see cref="PieceColours"/>.</summary>
    internal static readonly Color[] pieceBase =
    {
        Hex("#F0434F"), Hex("#FF9A2E"), Hex("#FFD43B"), Hex("#4CC95A"), Hex("#3D8BFF"), Hex("#A35BEF"),
    };

    /// <summary>
    /// Shared by the star, the coin and the star on the ultra colour bomb, so a change here
    /// recolours all three.
    /// </summary>
    static readonly Color gold = Hex("#FFC93C");

    /// <summary>Names painted at start. Keep entries sorted by family.</summary>
    public static readonly Dictionary<string, SpriteRecipe> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        // Plain shapes, white so that a renderer's colour tints them.
        ["White"] = new(16, 16, p => p.Fill(Everywhere, Color.white)),
        ["Square"] = new(16, 16, p => p.Fill(Everywhere, Color.white)),
        ["Circle"] = new(128, 128, p => p.Fill(Circle(0.96f), Color.white)),
        ["RoundedRect"] = new(128, 128, p => p.Fill(RoundBox(0.97f, 0.97f, 0.45f), Color.white), Slice: 40),
        ["particle"] = new(64, 64, p => p.Fill(Circle(0.25f), Color.white, feather: 0.7f)),
        ["Glow"] = new(128, 128, p => p.Fill(Circle(0.15f), Color.white.WithAlpha(0.8f), feather: 0.84f)),
        ["Sparkle"] = new(64, 64, PaintSparkle),
        ["Shadow"] = new(128, 64, p => p.Fill(Ellipse(1.4f, 0.5f), Color.black.WithAlpha(0.5f), feather: 0.45f)),

        // Screens.
        ["Background"] = new(32, 256, p => p.Fill(Everywhere, (_, y) => y > 0
            ? Color.Lerp(Hex("#B9A8F5"), Hex("#7CCBF7"), y)
            : Color.Lerp(Hex("#F6B5C9"), Hex("#B9A8F5"), y + 1f))),
        ["Panel"] = new(128, 128, PaintPanel, Slice: 44),
        ["Board"] = new(128, 128, p =>
        {
            // The shadow goes down first and sits 0.05 lower, so it shows only past the
            // translucent body's edge at the bottom and faintly through it. The slice of 44 leaves
            // 128 - 2 * 44 = 40 pixels in the middle to stretch.
            p.Fill(RoundBox(0.94f, 0.92f, 0.42f).Move(0, -0.05f), Color.black.WithAlpha(0.25f), feather: 0.06f);
            p.Fill(RoundBox(0.92f, 0.92f, 0.4f), Vertical(Hex("#3E3A7A", 0.8f), Hex("#2A2758", 0.85f)));
            p.Fill(RoundBox(0.92f, 0.92f, 0.4f).Ring(0.03f), Color.white.WithAlpha(0.35f));
        }, Slice: 44),
        ["Cell"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.9f, 0.9f, 0.28f), Color.white.WithAlpha(0.9f));
            p.Fill(RoundBox(0.9f, 0.9f, 0.28f).Ring(0.04f), Color.white);
        }),
        ["Button"] = Button(Hex("#5BD15E")),
        // the play buttons once every shipped level is done
        ["ButtonGrey"] = Button(Hex("#A9A6B2")),

        // Board: cell backing, borders, teleport and sugar-exit marks, the hard stone, bunnies.
        ["FlashGold"] = new(128, 128, p =>
        {
            // The soft glow is laid down before the four-pointed star, so the star's thin points
            // stay crisp on top of it.
            p.Fill(Circle(0.2f), Hex("#FFE27A", 0.85f), feather: 0.75f);
            p.Fill(Polygon(StarVertices(4, 0.9f, 0.14f)), Hex("#FFF6C8", 0.95f));
        }),
        ["CellBack"] = new(128, 128, p => p.Fill(RoundBox(0.98f, 0.98f, 0.3f), Hex("#3B3577", 0.88f))),
        ["Border"] = new(32, 128, p =>
        {
            // The dark bar is wider than the light one painted over it, which leaves a dark edge
            // along both sides.
            p.Fill(RoundBox(0.2f, 0.97f, 0.2f), Hex("#2A2560"));
            p.Fill(RoundBox(0.1f, 0.9f, 0.1f), Vertical(Hex("#C9BEFF"), Hex("#8E80E0")));
        }, Slice: 12),
        ["Warp"] = new(128, 64, p =>
        {
            p.Fill(RoundBox(1.9f, 0.7f, 0.7f), Hex("#7B3FE4", 0.85f), feather: 0.1f);
            p.Fill(RoundBox(1.6f, 0.35f, 0.35f), Vertical(Hex("#F0D9FF"), Hex("#B48CFF")));
        }),
        ["SugarExit"] = new(128, 128, p =>
        {
            p.Fill(Circle(0.92f).Ring(0.06f), Hex("#FFFFFF", 0.75f));
            // An arrow pointing down: the shaft runs from y 0.6 to 0.1, the head widens to 0.5 on
            // each side and ends in the tip at y -0.55. It is filled twice, first grown by 0.05 in
            // dark green, to give it an outline.
            var arrow = Polygon(-0.5f, 0.1f, -0.18f, 0.1f, -0.18f, 0.6f, 0.18f, 0.6f, 0.18f, 0.1f, 0.5f, 0.1f, 0f, -0.55f);
            p.Fill(arrow.Offset(0.05f), Hex("#2E7D32", 0.6f));
            p.Fill(arrow, Vertical(Hex("#B9F6CA"), Hex("#4CC95A")));
        }),
        ["StoneHard"] = new(128, 128, p =>
        {
            // The same outline as the "Stone" entry, so the hard stone differs only by its darker
            // colour, inner line and crack. Change both point lists together to keep the
            // silhouettes equal.
            var rock = Polygon(-0.7f, -0.55f, -0.82f, 0.1f, -0.4f, 0.7f, 0.3f, 0.78f, 0.8f, 0.3f, 0.72f, -0.5f, 0.1f, -0.78f).Offset(0.06f);
            Piece(p, rock, Hex("#6E7486"));
            p.Fill(rock.Offset(-0.16f).Ring(0.035f), Hex("#3F4453", 0.8f));
            p.Fill(Polygon(-0.1f, 0.55f, 0.02f, 0.1f, -0.2f, -0.1f, -0.05f, -0.5f, 0.05f, -0.5f, -0.08f, -0.1f, 0.12f, 0.1f, 0f, 0.55f), Hex("#2E3240", 0.85f));
        }),
        ["BunnyChipRed"] = new(128, 128, p => PaintBunny(p, 0)),
        ["BunnyChipOrange"] = new(128, 128, p => PaintBunny(p, 1)),
        ["BunnyChipYellow"] = new(128, 128, p => PaintBunny(p, 2)),
        ["BunnyChipGreen"] = new(128, 128, p => PaintBunny(p, 3)),
        ["BunnyChipBlue"] = new(128, 128, p => PaintBunny(p, 4)),
        ["BunnyChipPurple"] = new(128, 128, p => PaintBunny(p, 5)),

        // Icons.
        ["Star"] = new(128, 128, p => Piece(p, Polygon(StarVertices(5, 0.9f, 0.45f)).Offset(0.04f), gold)),
        ["StarEmpty"] = new(128, 128, p => Piece(p, Polygon(StarVertices(5, 0.9f, 0.45f)).Offset(0.04f), Hex("#8A86A8"))),
        ["Heart"] = new(128, 128, p => Piece(p, Heart(1.1f), Hex("#FF4D6D"))),
        ["Coin"] = new(128, 128, PaintCoin),
        ["Check"] = new(128, 128, p =>
        {
            Piece(p, Circle(0.8f), Hex("#4CC95A"));
            p.Fill(Polygon(-0.42f, 0.05f, -0.12f, -0.3f, 0.45f, 0.32f, 0.32f, 0.45f, -0.12f, -0.05f, -0.3f, 0.18f).Offset(0.03f), Color.white);
        }),
        ["Close"] = new(128, 128, p =>
        {
            Piece(p, Circle(0.8f), Hex("#F0434F"));
            // One bar turned both ways and joined into a single shape gives the cross, so both
            // strokes share one length and thickness.
            var bar = RoundBox(0.46f, 0.1f, 0.1f);
            p.Fill(bar.Rotate(45).Union(bar.Rotate(-45)), Color.white);
        }),
        ["Arrow"] = new(128, 128, p => p.Fill(Polygon(-0.7f, 0.2f, 0.1f, 0.2f, 0.1f, 0.6f, 0.8f, 0f, 0.1f, -0.6f, 0.1f, -0.2f, -0.7f, -0.2f).Offset(0.04f), Color.white)),

        // Special pieces.
        ["ColorBomb"] = new(128, 128, p => PaintColorBomb(p, false)),
        ["UltraColorBomb"] = new(128, 128, p => PaintColorBomb(p, true)),
        ["Ladybird"] = new(128, 128, PaintLadybird),
        ["Stone"] = new(128, 128, p => Piece(p, Polygon(-0.7f, -0.55f, -0.82f, 0.1f, -0.4f, 0.7f, 0.3f, 0.78f, 0.8f, 0.3f, 0.72f, -0.5f, 0.1f, -0.78f).Offset(0.06f), Hex("#9AA0AE"))),
        ["Sugar"] = new(128, 128, p => Piece(p, RoundBox(0.66f, 0.66f, 0.2f), Hex("#F4F1FF"))),

        // Uncoloured bombs: a round fuse bomb and line bombs with their arrows.
        ["SimpleBomb"] = new(128, 128, p =>
        {
            // The bomb's body is centred a little low to leave room for the fuse holder and the
            // spark, which are painted over its upper right.
            Piece(p, Circle(0.7f, 0, -0.08f), Hex("#3B3F58"));
            p.Fill(RoundBox(0.14f, 0.14f, 0.04f, 0.32f, 0.6f).Rotate(-30f), Hex("#8A8FA8"));
            p.Fill(Circle(0.13f, 0.5f, 0.82f), Hex("#FFB020"), feather: 0.06f);
        }),
        ["HLineBomb"] = new(128, 128, p => { Piece(p, RoundBox(0.72f, 0.72f, 0.3f), Hex("#FF7A45")); LineArrows(p, 0f); }),
        ["VLineBomb"] = new(128, 128, p => { Piece(p, RoundBox(0.72f, 0.72f, 0.3f), Hex("#FF7A45")); LineArrows(p, 90f); }),
        ["CrossBomb"] = new(128, 128, p =>
        {
            // Both calls draw the same double arrow, once lying and once turned by 90 degrees. The
            // second call's dark outline therefore crosses the first arrow in the middle.
            Piece(p, RoundBox(0.72f, 0.72f, 0.3f), Hex("#E8476A"));
            LineArrows(p, 0f);
            LineArrows(p, 90f);
        }),

        // Blockers, layers, jam and blast effects.
        ["Bag"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.86f, 0.86f, 0.3f), Hex("#BFE8FF", 0.55f));
            p.Fill(RoundBox(0.86f, 0.86f, 0.3f).Ring(0.05f), Hex("#E9F8FF", 0.95f));
            p.Fill(Polygon(-0.6f, 0.5f, -0.3f, 0.62f, -0.55f, 0.2f).Offset(0.02f), Color.white.WithAlpha(0.8f));
        }),
        ["Block0"] = new(128, 128, p => PaintCrate(p, 0)),
        ["Block1"] = new(128, 128, p => PaintCrate(p, 1)),
        ["Block2"] = new(128, 128, p => PaintCrate(p, 2)),
        ["Block3"] = new(128, 128, p => PaintCrate(p, 3)),
        ["Candle"] = new(128, 128, p => PaintCandle(p, false)),
        ["CandleLit"] = new(128, 128, p => PaintCandle(p, true)),
        ["CandleFire"] = new(64, 64, p =>
        {
            // The flame is a round base joined to a triangle with its tip at y 0.95; the smaller
            // yellow core must come second or the orange would hide it.
            p.Fill(Circle(0.5f, 0, -0.2f).Union(Polygon(-0.45f, -0.1f, 0f, 0.95f, 0.45f, -0.1f)), Hex("#FF9A2E"), feather: 0.08f);
            p.Fill(Circle(0.25f, 0, -0.3f), Hex("#FFE680"), feather: 0.08f);
        }),
        ["KeyBox"] = new(128, 128, p => PaintKeyBox(p, false)),
        ["KeyBoxOpen"] = new(128, 128, p => PaintKeyBox(p, true)),
        ["Lollipop"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.06f, 0.45f, 0.05f, 0, -0.45f), Color.white);
            Piece(p, Circle(0.48f, 0, 0.3f), Hex("#FF6FB5"));
            p.Fill(Circle(0.3f, 0, 0.3f).Ring(0.05f), Color.white.WithAlpha(0.8f));
        }),
        ["Chocolate"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.9f, 0.9f, 0.12f), Hex("#6B3A1E"));
            // Both loops take only -1 and 1, giving four squares centred at 0.43 from the middle
            // on each axis. With a half size of 0.36 their inner edges lie at 0.07, so the dark
            // base shows through as a groove 0.14 wide.
            for (int i = -1; i <= 1; i += 2)
                for (int j = -1; j <= 1; j += 2)
                    p.Fill(RoundBox(0.36f, 0.36f, 0.08f, i * 0.43f, j * 0.43f), Vertical(Hex("#9A5A32"), Hex("#7A4424")));
        }),
        ["Weed"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.88f, 0.88f, 0.3f), Hex("#2F7A3A", 0.85f));
            // Five leaves fan out: i = 0 is turned by -72 degrees at x -0.6, i = 2 stands upright
            // in the middle, i = 4 is turned by 72 degrees at x 0.6. Each is turned while still
            // centred and moved afterwards, so its turn does not shift its place.
            for (int i = 0; i < 5; i++)
                p.Fill(Ellipse(0.16f, 0.42f).Rotate(i * 36f - 72f).Move((i - 2) * 0.3f, 0.05f), Vertical(Hex("#7EDB6A"), Hex("#3E9A45")));
        }),
        ["Thorn"] = new(128, 128, p =>
        {
            p.Fill(Polygon(StarVertices(8, 0.95f, 0.5f)), Hex("#5E4A6E"));
            p.Fill(Circle(0.42f), Vertical(Hex("#9B86AE"), Hex("#5E4A6E")));
        }),
        ["Biscuit1"] = new(128, 128, p => PaintBiscuit(p, 1)),
        ["Biscuit2"] = new(128, 128, p => PaintBiscuit(p, 2)),
        ["Biscuit3"] = new(128, 128, p => PaintBiscuit(p, 3)),
        ["Biscuit4"] = new(128, 128, p => PaintBiscuit(p, 4)),
        ["Biscuit5"] = new(128, 128, p => PaintBiscuit(p, 5)),
        ["Glass"] = new(128, 128, p =>
        {
            p.Fill(RoundBox(0.94f, 0.94f, 0.16f), Hex("#CFF3FF", 0.45f));
            p.Fill(RoundBox(0.94f, 0.94f, 0.16f).Ring(0.04f), Color.white.WithAlpha(0.9f));
            p.Fill(RoundBox(0.06f, 0.5f, 0.05f).Rotate(-35f).Move(-0.35f, 0.3f), Color.white.WithAlpha(0.7f));
        }),
        ["Jam"] = new(128, 128, p =>
        {
            p.Fill(Circle(0.72f).Union(Circle(0.3f, 0.6f, -0.55f)).Union(Circle(0.25f, -0.62f, 0.5f)), Hex("#D6336C", 0.72f), feather: 0.05f);
            p.Fill(Circle(0.16f, -0.28f, 0.3f), Color.white.WithAlpha(0.45f));
        }),
        ["IceShards"] = new(128, 128, p =>
        {
            // Six thin spikes, 60 degrees apart and starting at 15, reach from 0.3 to 0.95 and
            // leave the middle empty.
            for (int i = 0; i < 6; i++)
                p.Fill(Polygon(-0.08f, 0.3f, 0f, 0.95f, 0.08f, 0.3f).Rotate(i * 60f + 15f), Hex("#DDF6FF", 0.9f));
        }),
        ["BlastRing"] = new(128, 128, p =>
        {
            p.Fill(Circle(0.85f).Ring(0.1f), Hex("#FFD43B", 0.9f), feather: 0.08f);
            // The gradient's radius equals the circle's, so the orange has faded to zero alpha
            // where the shape ends and no hard edge shows inside the ring.
            p.Fill(Circle(0.6f), Radial(Color.white.WithAlpha(0.9f), Hex("#FF9A2E", 0f), 0.6f), feather: 0.1f);
        }),
        ["LineBeam"] = new(32, 256, p =>
            p.Fill(RoundBox(0.7f, 0.98f, 0.5f), (x, _) => Color.white.WithAlpha(MathF.Max(0f, 1f - MathF.Abs(x) * 1.3f)))),
        ["Debris_rock_basic"] = new(64, 64, p => PaintDebris(p, Hex("#C89B6D"))),
        ["Debris_rock_yellow"] = new(64, 64, p => PaintDebris(p, Hex("#FFD43B"))),
    };

    /// <summary>The recipe for a name: listed, else by keyword, else the generic tile.</summary>
    public static SpriteRecipe Resolve(string name) => Resolve(name, out _);

    /// <summary>True when the name has a recipe, listed or by keyword; false when it would draw the generic tile.</summary>
    public static bool IsKnown(string name) => Known(name, out _) != null;

    /// <summary>
    /// The recipe for a name and the key of the picture it paints: names that paint the same picture
    /// ("Red" and "SimpleChipRed", "WindowBig" and "Panel") share a key, so the atlas holds it once.
    /// </summary>
    public static SpriteRecipe Resolve(string name, out string paintingKey)
    {
        // Known returns null when neither the table nor a keyword fits, and only then does the
        // generic tile take over.
        if (Known(name, out paintingKey) is SpriteRecipe known) return known;
        // The key keeps the name's letter case because Generic hashes the characters as written:
        // "Foo" and "foo" may get different colours and so must not share a picture.
        paintingKey = "generic:" + name;
        return Generic(name);
    }

    /// <summary>
    /// Tries the most specific rule first: listed name, button, piece colour, colour bomb, keyword.
    /// The order decides what a name with several matches becomes. With no match it returns null
    /// and an empty key, which callers must not use as a picture's key.
    /// </summary>
    static SpriteRecipe? Known(string name, out string paintingKey)
    {
        // Listed names win over the word rules, so "BunnyChipRed" is painted as a bunny and not as
        // a plain red piece.
        if (Table.TryGetValue(name, out var r)) { paintingKey = TableKey(name); return r; }
        // The lowered copy serves the plain substring tests; HasWord gets the original name
        // because it needs the capitals to find word borders.
        var lower = name.ToLowerInvariant();
        int colour = -1;
        for (int i = 0; i < PieceColours.Length; i++)
            if (HasWord(name, PieceColours[i])) { colour = i; break; }

        // Comes before the piece rule so that "RedButton" becomes a red button with key "button:0"
        // rather than a red piece. Without a colour word, as in "PlayButton", the number stays -1
        // and the button is green.
        if (lower.Contains("button"))
        {
            paintingKey = "button:" + colour;
            return Button(colour >= 0 ? pieceBase[colour] : Hex("#5BD15E"));
        }
        // A colour word beats every keyword below: "RedStar" gives the red piece, not the gold
        // star.
        if (colour >= 0) return PieceRecipe(colour, lower, out paintingKey);
        string? key = null;
        // Must be tested before "colorbomb", since a name such as "UltraColorBomb2" contains both
        // words and would otherwise lose its star.
        if (lower.Contains("ultracolor")) key = "UltraColorBomb";
        else if (lower.Contains("colorbomb") || lower.Contains("rainbow")) key = "ColorBomb";
        else
            foreach (var (word, k) in keywords)
                if (lower.Contains(word)) { key = k; break; }
        // The indexer throws when the key is missing, so every target named in keywords, and both
        // bomb names above, must stay listed in Table.
        if (key != null) { paintingKey = TableKey(key); return Table[key]; }
        paintingKey = "";
        return null;
    }

    /// <summary>
    /// Upper case makes "panel" and "Panel" share one picture, matching the table's lookup, which
    /// ignores case. The prefix keeps these keys apart from the "button:", "piece:" and "generic:"
    /// ones.
    /// </summary>
    static string TableKey(string name) => "table:" + name.ToUpperInvariant();

    /// <summary>
    /// Pairs of a lower-case word and a Table name, tried from the top with the first hit winning.
    /// Words match anywhere in a name, so order matters: "background" must precede "round", which
    /// it contains, and "sparkle" must precede "spark". "GoldStar" becomes a star because "star"
    /// stands before "gold".
    /// </summary>
    static readonly (string word, string key)[] keywords =
    {
        ("background", "Background"), ("panel", "Panel"), ("window", "Panel"), ("popup", "Panel"), ("frame", "Panel"),
        ("board", "Board"), ("cell", "Cell"), ("slot", "Cell"), ("tile", "Cell"),
        ("star", "Star"), ("heart", "Heart"), ("life", "Heart"), ("coin", "Coin"), ("gold", "Coin"),
        ("check", "Check"), ("close", "Close"), ("arrow", "Arrow"), ("ladybird", "Ladybird"), ("stone", "Stone"),
        ("sugar", "Sugar"), ("shadow", "Shadow"), ("sparkle", "Sparkle"), ("glow", "Glow"), ("flash", "Glow"),
        ("particle", "particle"), ("spark", "particle"), ("fx", "particle"), ("circle", "Circle"), ("round", "RoundedRect"),
    };

    // "Red" in "HLineBomb_Red" or "ChipRed", but not in "Shared" or "Ordered".
    static bool HasWord(string name, string word)
    {
        int at = 0;
        // A rejected hit does not end the search: in "Shared_Red" the "red" at index 3 fails and
        // the one at index 7 is accepted. A start index equal to the name's length is allowed and
        // simply finds nothing.
        while ((at = name.IndexOf(word, at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            // A word may start at the beginning of the name, after a non-letter, or with a capital
            // of its own. In "Shared" the r is small and follows a letter, so it is refused.
            bool startOk = at == 0 || !char.IsLetter(name[at - 1]) || char.IsUpper(name[at]);
            int end = at + word.Length;
            // A small letter right after the word means a longer word, as in "Redo"; a capital,
            // digit, underscore or the end of the name is accepted.
            bool endOk = end == name.Length || !char.IsLower(name[end]);
            if (startOk && endOk) return true;
            // Continues behind the rejected hit, so each round moves forward and the loop ends.
            at = end;
        }
        return false;
    }

    /// <summary>Each colour has its own silhouette, so pieces read without colour vision.</summary>
    public static Sdf PieceShape(int colour) => colour switch
    {
        0 => Heart(1.12f),
        1 => RoundBox(0.7f, 0.7f, 0.26f),
        2 => Polygon(StarVertices(5, 0.94f, 0.5f)).Offset(0.06f),
        3 => Polygon(RegularVertices(6, 0.8f, 0f)).Offset(0.08f),
        4 => Circle(0.62f, 0, -0.16f).Union(Polygon(-0.48f, 0.22f, 0f, 0.9f, 0.48f, 0.22f)).Offset(0.02f),
        _ => Polygon(0f, 0.86f, 0.74f, 0f, 0f, -0.86f, -0.74f, 0f).Offset(0.08f),
    };

    /// <summary>
    /// Reads the piece's extras from the lower-cased name, then captures them in the delegate, so
    /// the name is not parsed again when the picture is painted.
    /// </summary>
    static SpriteRecipe PieceRecipe(int colour, string lower, out string paintingKey)
    {
        bool h = lower.Contains("hline") || lower.Contains("horizontal");
        bool v = lower.Contains("vline") || lower.Contains("vertical");
        bool cross = lower.Contains("cross");
        // The ring mark is only for bombs without a direction: "HLineBomb_Red" contains "bomb"
        // too, but gets just its arrows.
        bool bomb = !h && !v && !cross && lower.Contains("bomb");
        // The key must name every input that changes what PaintPiece draws, or two different
        // pictures would share one atlas place. "HLineBomb_Red" gives "piece:0:h", while "Red" and
        // "SimpleChipRed" both give "piece:0:".
        paintingKey = $"piece:{colour}:{(h ? "h" : "")}{(v ? "v" : "")}{(cross ? "x" : "")}{(bomb ? "b" : "")}";
        return new(128, 128, p => PaintPiece(p, colour, h, v, cross, bomb));
    }

    static void PaintPiece(Painter p, int colour, bool h, bool v, bool cross, bool bomb)
    {
        Piece(p, PieceShape(colour), pieceBase[colour]);
        // A cross takes both branches here, as does a name that asks for both line directions.
        if (h || cross) LineArrows(p, 0f);
        if (v || cross) LineArrows(p, 90f);
        if (bomb)
        {
            // A darker ring, grown by 0.04, lies under the white one so that the mark also stands
            // out on light pieces such as yellow.
            p.Fill(Circle(0.34f).Ring(0.075f).Offset(0.04f), Shade(pieceBase[colour], 0.45f).WithAlpha(0.7f));
            p.Fill(Circle(0.34f).Ring(0.075f), Color.white);
            p.Fill(Circle(0.12f), Color.white);
        }
    }

    /// <summary>
    /// The level sets both the wood, darker up to 3, and the number of bands. The bands sit at y
    /// 0.55, 0 and -0.55, so level 3 fills the crate; a fourth would fall at -1.1, below the crate.
    /// </summary>
    static void PaintCrate(Painter p, int level)
    {
        var wood = level switch { 0 => Hex("#C8945A"), 1 => Hex("#A8743E"), 2 => Hex("#8A5B2E"), _ => Hex("#6E4520") };
        p.Fill(RoundBox(0.9f, 0.9f, 0.12f).Move(0, -0.05f), Color.black.WithAlpha(0.25f), feather: 0.05f);
        p.Fill(RoundBox(0.88f, 0.88f, 0.12f), Vertical(Tint(wood, 0.2f), Shade(wood, 0.85f)));
        p.Fill(RoundBox(0.88f, 0.88f, 0.12f).Ring(0.06f), Shade(wood, 0.6f));
        // The diagonal plank is cut with a box slightly smaller than the crate, so its ends do not
        // stick out over the frame.
        p.Fill(RoundBox(0.08f, 1.1f, 0.04f).Rotate(45f).Intersect(RoundBox(0.82f, 0.82f, 0.1f)), Shade(wood, 0.7f));
        // One band of iron per level left above the last.
        for (int i = 0; i < level; i++)
            p.Fill(RoundBox(0.9f, 0.05f, 0.02f, 0, 0.55f - i * 0.55f), Hex("#5A6270"));
    }

    static void PaintCandle(Painter p, bool lit)
    {
        p.Fill(RoundBox(0.32f, 0.62f, 0.1f, 0, -0.25f), Vertical(Hex("#FFF4E0"), Hex("#E8CFA8")));
        p.Fill(RoundBox(0.04f, 0.1f, 0.02f, 0, 0.45f), Hex("#3A2A20"));
        p.Fill(Ellipse(0.55f, 0.14f, 0, -0.86f), Hex("#B07A4A"));
        // The halo is centred on the wick's tip: 0.45 plus half height 0.1 is 0.55. Circle and
        // gradient must keep the same centre and radius, so that the light reaches zero alpha
        // exactly at the edge.
        if (lit) p.Fill(Circle(0.5f, 0, 0.55f), Radial(Hex("#FFE680", 0.6f), Hex("#FFE680", 0f), 0.5f, 0, 0.55f));
    }

    static void PaintKeyBox(Painter p, bool open)
    {
        var c = Hex("#8C5BD6");
        Piece(p, RoundBox(0.82f, 0.7f, 0.14f, 0, -0.15f), c);
        // The box reaches up to y 0.55. Closed, the lid spans 0.36 to 0.8 and overlaps it; open,
        // it spans 0.56 to 1, just above the box and up to the top of the canvas.
        p.Fill(RoundBox(0.86f, 0.22f, 0.1f, 0, open ? 0.78f : 0.58f), Shade(c, 0.7f));
        p.Fill(Circle(0.16f, 0, -0.1f), Hex("#FFC93C"));
        p.Fill(RoundBox(0.05f, 0.16f, 0.02f, 0, -0.3f), Hex("#FFC93C"));
    }

    static void PaintBiscuit(Painter p, int level)
    {
        // Levels run from 1 to 5, which maps to 0 to 1 between the light and the dark dough; level
        // 3 gives 0.5. The float divisor matters, as integer division would give 0 for levels 1 to
        // 4.
        var c = Color.Lerp(Hex("#F3D29B"), Hex("#A8652E"), (level - 1) / 4f);
        p.Fill(RoundBox(0.96f, 0.96f, 0.22f), Vertical(Tint(c, 0.15f), Shade(c, 0.9f)));
        for (int i = 0; i < level; i++)
            p.Fill(Circle(0.07f, -0.5f + i * 0.25f, -0.62f), Shade(c, 0.6f));
    }

    static void PaintDebris(Painter p, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Five chips stand 72 degrees apart on a circle of radius 0.6; the angle is converted
            // because MathF works in radians. Each chip also gets a different turn, so the ring
            // looks less regular.
            float a = i * 72f * MathF.PI / 180f;
            p.Fill(Polygon(RegularVertices(4, 0.22f, i * 20f, MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.6f)), c);
        }
    }

    /// <summary>The common look of pieces and icons: soft shadow, dark rim, gradient body, gloss, glint.</summary>
    public static void Piece(Painter p, Sdf shape, Color c)
    {
        // The shadow is the shape itself moved down, so it follows any silhouette. The five fills
        // below depend on their order, each covering part of the one before.
        p.Fill(shape.Move(0, -0.08f), Color.black.WithAlpha(0.28f), feather: 0.07f);
        // The rim is the whole shape grown by 0.06; the body painted next hides all but that outer
        // band. Shapes that nearly fill the canvas need to leave room for it.
        p.Fill(shape.Offset(0.06f), Shade(c, 0.55f));
        // The gradient spans fixed heights, 0.8 to -0.8, not the shape's own bounds, so a small or
        // shifted shape shows only part of it.
        p.Fill(shape, Vertical(Tint(c, 0.3f), Shade(c, 0.82f), 0.8f, -0.8f));
        // Cutting the ellipse with the shape shrunk by 0.1 keeps the gloss off the rim for any
        // silhouette.
        p.Fill(shape.Offset(-0.1f).Intersect(Ellipse(0.62f, 0.34f, -0.04f, 0.42f)),
            Vertical(Color.white.WithAlpha(0.75f), Color.white.WithAlpha(0.08f), 0.78f, 0.1f));
        // The glint has a fixed place and is clipped to the shape. On the purple diamond the edge
        // passes close to its centre, so about half of it is cut away.
        p.Fill(Circle(0.075f, -0.36f, 0.5f).Intersect(shape.Offset(-0.05f)), Color.white.WithAlpha(0.9f));
    }

    static void LineArrows(Painter p, float rotation)
    {
        // A lying double arrow with tips at x -0.84 and 0.84. It is symmetric about the centre, so
        // a turn by 90 degrees gives the upright one whichever way it turns.
        var arrow = Polygon(-0.84f, 0f, -0.52f, 0.26f, -0.52f, 0.1f, 0.52f, 0.1f, 0.52f, 0.26f, 0.84f, 0f,
            0.52f, -0.26f, 0.52f, -0.1f, -0.52f, -0.1f, -0.52f, -0.26f).Offset(0.02f).Rotate(rotation);
        p.Fill(arrow.Offset(0.06f), Color.black.WithAlpha(0.35f));
        p.Fill(arrow, Color.white);
    }

    /// <summary>
    /// Builds a recipe around the given colour; the table and the name rules both use it. The slice
    /// of 52 leaves a middle of 152 by 24 pixels to stretch, while the rounded corners keep their
    /// size.
    /// </summary>
    static SpriteRecipe Button(Color c) => new(256, 128, p =>
    {
        var body = RoundBox(1.9f, 0.8f, 0.5f, 0, 0.06f);
        // This dark copy sits 0.14 lower than the body, so a strip of it stays visible below and
        // makes the button look thick.
        p.Fill(RoundBox(1.9f, 0.8f, 0.5f, 0, -0.08f), Shade(c, 0.5f));
        p.Fill(body.Offset(0.05f), Shade(c, 0.6f));
        p.Fill(body, Vertical(Tint(c, 0.25f), Shade(c, 0.88f), 0.8f, -0.7f));
        p.Fill(RoundBox(1.7f, 0.26f, 0.26f, 0, 0.45f), Vertical(Color.white.WithAlpha(0.55f), Color.white.WithAlpha(0.1f), 0.7f, 0.2f));
    }, Slice: 52);

    static void PaintPanel(Painter p)
    {
        // Shadow, body and rim all derive from this one box, so they stay aligned when its size
        // changes.
        var box = RoundBox(0.9f, 0.88f, 0.42f, 0, 0.04f);
        p.Fill(box.Move(0, -0.06f), Color.black.WithAlpha(0.22f), feather: 0.06f);
        p.Fill(box, Vertical(Color.white, Hex("#ECE8F5"), 0.9f, -0.9f));
        p.Fill(box.Ring(0.025f).Offset(-0.001f), Hex("#D5CFEA"));
    }

    static void PaintCoin(Painter p)
    {
        var c = gold;
        Piece(p, Circle(0.8f), c);
        p.Fill(Circle(0.56f).Ring(0.035f), Shade(c, 0.7f));
        // A darker star 0.02 lower peeks out from under the light one and makes it look raised.
        p.Fill(Polygon(StarVertices(5, 0.38f, 0.17f)).Move(0, -0.02f), Shade(c, 0.72f));
        p.Fill(Polygon(StarVertices(5, 0.38f, 0.17f)), Tint(c, 0.5f));
    }

    static void PaintSparkle(Painter p)
    {
        p.Fill(Circle(0.1f), Color.white.WithAlpha(0.8f), feather: 0.5f);
        p.Fill(Polygon(StarVertices(4, 0.95f, 0.16f)), Color.white);
    }

    static void PaintColorBomb(Painter p, bool ultra)
    {
        var orb = Circle(0.78f);
        p.Fill(orb.Move(0, -0.08f), Color.black.WithAlpha(0.3f), feather: 0.07f);
        p.Fill(orb.Offset(0.06f), Hex("#2B2350"));
        p.Fill(orb, (x, y) =>
        {
            // Turns the angle into a fraction of a full circle: Atan2 over two pi gives -0.5 to
            // 0.5, and adding 1 before the remainder moves the negative half to 0.5 to 1. Straight
            // up is 0.25 and straight down is 0.75.
            float a = (MathF.Atan2(y, x) / (2 * MathF.PI) + 1f) % 1f;
            // Six sectors of 60 degrees, counter-clockwise from the right: straight up gives 0.25
            // * 6 = 1.5, index 1, orange. The 6 has to match the number of base colours.
            var col = pieceBase[(int)(a * 6f) % 6];
            return Color.Lerp(Tint(col, 0.2f), Shade(col, 0.75f), MathF.Sqrt(x * x + y * y) / 0.8f);
        });
        // The pale core covers the point where the six sectors meet.
        p.Fill(Circle(0.3f), Radial(Color.white, Hex("#E9DDFF"), 0.3f));
        p.Fill(Circle(0.3f).Ring(0.03f), Hex("#2B2350", 0.6f));
        if (ultra) p.Fill(Polygon(StarVertices(5, 0.26f, 0.12f)), gold);
        p.Fill(orb.Offset(-0.1f).Intersect(Ellipse(0.6f, 0.3f, -0.05f, 0.45f)),
            Vertical(Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0.05f), 0.75f, 0.15f));
    }

    static void PaintLadybird(Painter p)
    {
        var dark = Hex("#241B2F");
        p.Fill(Circle(0.72f, 0, -0.1f).Move(0, -0.07f), Color.black.WithAlpha(0.28f), feather: 0.07f);
        // The head is painted before the body, which then hides its lower part; only what rises
        // above the shell stays visible.
        p.Fill(Circle(0.3f, 0, 0.6f), dark);
        p.Fill(Circle(0.72f, 0, -0.1f).Offset(0.05f), dark);
        p.Fill(Circle(0.72f, 0, -0.1f), Vertical(Hex("#FF6B6B"), Hex("#C81E3A"), 0.6f, -0.8f));
        p.Fill(RoundBox(0.03f, 0.72f, 0.03f, 0, -0.1f), dark);
        foreach (var (x, y, r) in new[] { (-0.38f, 0.1f, 0.13f), (0.38f, 0.1f, 0.13f), (-0.3f, -0.42f, 0.12f), (0.3f, -0.42f, 0.12f), (0f, -0.72f, 0.08f) })
            p.Fill(Circle(r, x, y), dark);
        p.Fill(Ellipse(0.16f, 0.08f, -0.32f, 0.38f), Color.white.WithAlpha(0.6f));
        p.Fill(Circle(0.07f, -0.12f, 0.72f), Color.white);
        p.Fill(Circle(0.07f, 0.12f, 0.72f), Color.white);
    }

    // A bunny keeps its colour's silhouette, grows ears and gets a face.
    static void PaintBunny(Painter p, int colour)
    {
        var c = pieceBase[colour];
        var ears = Ellipse(0.15f, 0.36f, -0.3f, 0.6f).Rotate(12f).Union(Ellipse(0.15f, 0.36f, 0.3f, 0.6f).Rotate(-12f));
        // The body moves down by 0.12 to make room for the ears.
        var body = PieceShape(colour).Move(0f, -0.12f);
        // Ears and body are joined before painting so that they get one shadow and one rim;
        // painted apart, a dark rim would cross the place where they meet.
        Piece(p, ears.Union(body), c);
        p.Fill(Ellipse(0.06f, 0.22f, -0.3f, 0.62f).Rotate(12f), Hex("#FFC6D9", 0.9f));
        p.Fill(Ellipse(0.06f, 0.22f, 0.3f, 0.62f).Rotate(-12f), Hex("#FFC6D9", 0.9f));
        p.Fill(Circle(0.075f, -0.18f, -0.08f), Hex("#241B2F"));
        p.Fill(Circle(0.075f, 0.18f, -0.08f), Hex("#241B2F"));
        // Both glints are shifted the same way from their eyes, 0.02 right and 0.03 up, so the
        // light seems to come from one side.
        p.Fill(Circle(0.025f, -0.16f, -0.05f), Color.white);
        p.Fill(Circle(0.025f, 0.2f, -0.05f), Color.white);
        p.Fill(Ellipse(0.07f, 0.05f, 0f, -0.22f), Hex("#FF6F91"));
    }

    /// <summary>
    /// Generic picks from here by remainder, so adding, removing or reordering entries changes the
    /// colour of names already in use.
    /// </summary>
    static readonly Color[] genericPalette =
    {
        Hex("#5AA9E6"), Hex("#7FC8A9"), Hex("#F7A072"), Hex("#B388EB"), Hex("#F28DB2"), Hex("#5FC9C9"), Hex("#E6B85C"), Hex("#8C9EFF"),
    };

    /// <summary>Colour picked from the name, so the same unknown name always looks the same.</summary>
    public static SpriteRecipe Generic(string name)
    {
        // The start value and multiplier of the 32-bit FNV-1a hash, applied here to whole
        // characters. string.GetHashCode would not do, as .NET seeds it anew for each process and
        // the colours would change between runs.
        uint h = 2166136261;
        // The product is meant to overflow: unsigned arithmetic keeps the low 32 bits, which is
        // part of the hash.
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        var c = genericPalette[h % (uint)genericPalette.Length];
        return new SpriteRecipe(128, 128, p =>
        {
            Piece(p, RoundBox(0.78f, 0.78f, 0.3f), c);
            p.Fill(Polygon(0f, 0.3f, 0.24f, 0f, 0f, -0.3f, -0.24f, 0f).Offset(0.03f), Color.white.WithAlpha(0.85f));
        });
    }
}
