using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// Scene data of the colour bombs, the ladybird and the in-game effects: piece templates (one colour bomb
/// per colour), the bolt, the ladybird's lift-off burst and the booster icon. Sprite names are
/// painted by the desktop program's recipe table.
/// </summary>
public static class ColorBombScene
{
    // Bolt colours of the colour bombs, brighter than the pieces so they read over the board.
    static readonly Color[] boltColors =
    {
        Color.FromHex("#FF8A8A"), Color.FromHex("#FFC078"), Color.FromHex("#FFF08A"),
        Color.FromHex("#9CF59C"), Color.FromHex("#8FC2FF"), Color.FromHex("#E0A8FF"),
    };

    public static void RegisterTemplates()
    {
        for (int c = 0; c < Chip.chipTypes.Length; c++)
        {
            int id = c;
            string name = "ColorBomb" + Chip.chipTypes[c];
            Templates.Register(name, go =>
            {
                var bomb = BoardScene.BuildPiece<ColorBomb>(go, id, name);
                bomb.color = boltColors[id];
            });
        }
        Templates.Register("UltraColorBomb", go => BoardScene.BuildPiece<UltraColorBomb>(go, Chip.uncoloredId, "UltraColorBomb"));
        Templates.Register("Ladybird", go => BoardScene.BuildPiece<Ladybird>(go, Chip.uncoloredId, "Ladybird"));

        Templates.Register("Lightning", go =>
        {
            var line = go.AddComponent<LineRenderer>();
            line.widthMultiplier = 0.07f;
            go.AddComponent<Lightning>();
            // A soft glow along the same points, drawn under the core line.
            var glow = new GameObject("Glow", go.transform);
            var halo = glow.AddComponent<LineRenderer>();
            halo.widthMultiplier = 0.2f;
            halo.SetSorting("Foreground", 4);
            glow.AddComponent<LineGlow>().core = line;
        });
        Templates.Register("BoosterBubble", BuildBoosterBubble);
        Templates.Register("LadyBirdEffect", go =>
        {
            var view = new GameObject("View", go.transform);
            Sprite(view, "LadybirdBurst", "Foreground", 1, new Vector2(0.7f, 0.7f));
            go.AddComponent<BlastEffect>().Setup(0.35f, 3.2f, stretch: true);
        });
    }

    /// <summary>Booster ids and the sprite of each icon.</summary>
    static readonly (string id, string sprite)[] boosterIcons =
    {
        ("bombs", "SimpleBomb"), ("rainbow", "UltraColorBomb"), ("ladybird", "Ladybird"), ("move", "BoosterMove"),
        ("time", "BoosterTime"), ("cross", "CrossBomb"), ("spoon", "BoosterSpoon"), ("finger", "BoosterFinger"),
        ("shake", "BoosterShake"), ("switch", "BoosterSwitch"),
    };

    static void BuildBoosterBubble(GameObject go)
    {
        var bubble = go.AddComponent<BoosterBubble>();
        var halo = new GameObject("Hale", go.transform);
        Sprite(halo, "BoosterHalo", "UI", 29, new Vector2(1.9f, 1.9f));
        bubble.hale = halo;
        var items = new GameObject("Items", go.transform).transform;
        foreach (var (id, sprite) in boosterIcons)
            Sprite(new GameObject(id, items), sprite, "UI", 30, new Vector2(0.9f, 0.9f));
        bubble.items = items;
    }
}
