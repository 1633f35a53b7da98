/*
 * Builds a display-only title scene in code. Register hands Build to the SceneManager under Name;
 * when Build runs it makes the camera, the drifting lights, a sample board, and a canvas with the
 * title, counters and play button. Sprite, Label and Counter are the makers it uses. The small
 * components at the end then animate those objects in their own Update, each working on its own
 * transform, and TitleBackKey polls the back key. Build sets a component's public fields right
 * after adding it, since those components have no defaults of their own.
 */
namespace Brambleport;

/// <summary>
/// The plain title scene shown until the game's own first screens exist: a sky, a sample board of the
/// six piece colours and the name. Built from the same engine objects the game uses.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";
    const float CellSize = 1.24f;
    const int Columns = 7, Rows = 6;

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The index arithmetic in PieceName depends on this order, and each entry serves as both
    /// object name and sprite name.
    /// </summary>
    static readonly string[] pieces = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        // An orthographic size is half the visible height, so dividing by 200 gives 100 pixels per
        // world unit: 1920 pixels high gives 9.6 here and a worldH of 19.2 below. Change both
        // scales together or the background stops fitting the view.
        cam.orthographicSize = Screen.height / 200f;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.backgroundColor = Color.FromHex("#8FB8F0");
        cam.gameObject.AddComponent<TitleBackKey>();

        float worldW = Screen.width / 100f, worldH = Screen.height / 100f;
        var bg = Sprite("Background", null, "Background", "Default", -100, new Vector2(worldW, worldH));
        bg.transform.position = Vector3.Zero;

        for (int i = 0; i < 9; i++)
        {
            var glow = Sprite("Bokeh", null, "Glow", "Default", -90, Vector2.One * Rand.Range(1.6f, 3.8f));
            glow.color = Color.white.WithAlpha(Rand.Range(0.1f, 0.22f));
            glow.transform.position = new Vector3(Rand.Range(-worldW / 2, worldW / 2), Rand.Range(-worldH / 2, worldH / 2), 0);
            var drift = glow.gameObject.AddComponent<TitleDrift>();
            // The vertical speed is always positive because TitleDrift wraps only at the top; a
            // light moving down would never come back.
            drift.velocity = new Vector2(Rand.Range(-0.15f, 0.15f), Rand.Range(0.08f, 0.25f));
            // The largest light is 3.8 across, so its half of 1.9 fits in the 2 unit margin and
            // the jump from top to bottom happens out of view.
            drift.halfHeight = worldH / 2 + 2f;
        }

        var board = new GameObject("Board");
        board.transform.position = new Vector3(0, -0.9f, 0);
        Sprite("Frame", board.transform, "Board", "Slots", -1, new Vector2(Columns * CellSize + 0.7f, Rows * CellSize + 0.7f));
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                // Subtracting half of the last index centres the grid on the board: columns run
                // from -3.72 to 3.72 and rows from -3.1 to 3.1. With an even count, such as the
                // six rows, the centre falls between two cells.
                var at = new Vector3((x - (Columns - 1) / 2f) * CellSize, (y - (Rows - 1) / 2f) * CellSize, 0);
                var cell = Sprite("Cell", board.transform, "Cell", "Slots", 0, Vector2.One * (CellSize * 0.96f));
                cell.color = Color.white.WithAlpha((x + y) % 2 == 0 ? 0.16f : 0.1f);
                cell.transform.localPosition = at;
                string kind = PieceName(x, y);
                var chip = Sprite(kind, board.transform, kind, "Chips", 0, Vector2.One * (CellSize * 0.9f));
                // The position has to be set before TitleBob starts, because its Start takes this
                // spot as the point to bounce around.
                chip.transform.localPosition = at;
                var bob = chip.gameObject.AddComponent<TitleBob>();
                // Neighbours get different phases so the board ripples instead of moving as one.
                // Wrapping at a full turn leaves the sine unchanged: x 6, y 5 gives 9.7, which
                // becomes about 3.42.
                bob.phase = (x * 0.7f + y * 1.1f) % (MathF.PI * 2f);
            }

        var ui = new GameObject("Canvas").AddComponent<Canvas>();
        // Repeats the title's text and size, 6 right and 8 down, so a change to either must be
        // made in both calls.
        Label(ui.transform, "TitleShadow", "Brambleport", 152, new Vector2(6, 704), Color.black.WithAlpha(0.18f), 0f, Color.clear);
        Label(ui.transform, "Title", "Brambleport", 152, new Vector2(0, 712), Color.white, 11f, Color.FromHex("#5B2A86"));
        Label(ui.transform, "Subtitle", "Match, build and bring the harbour to life", 44, new Vector2(0, 598), Color.white, 4f, Color.FromHex("#5B2A86").WithAlpha(0.6f));

        var sparkle = new GameObject("Sparkles", ui.transform).AddComponent<ParticleEmitter>();
        sparkle.transform.localPosition = new Vector3(0, 712, 0);
        sparkle.sprite = "Sparkle";
        sparkle.burstCount = 6;
        sparkle.rate = 12f;
        sparkle.loop = true;
        sparkle.radius = 420f;
        sparkle.speedMin = 5f;
        sparkle.speedMax = 25f;
        sparkle.sizeMin = 34f;
        sparkle.sizeMax = 64f;
        sparkle.endSizeFactor = 0.1f;
        sparkle.lifetimeMin = 0.8f;
        sparkle.lifetimeMax = 1.6f;
        sparkle.spinMin = -90f;
        sparkle.spinMax = 90f;
        sparkle.startColor = Color.FromHex("#FFF6C8");
        sparkle.endColor = Color.FromHex("#FFE08A").WithAlpha(0f);

        // Both counter values are fixed sample text, not read from the player's state.
        Counter(ui.transform, "Coins", "Coin", "1,250", new Vector2(-300, 860));
        Counter(ui.transform, "Lives", "Heart", "5", new Vector2(300, 860));

        var play = new GameObject("Play", ui.transform);
        play.transform.localPosition = new Vector3(0, -760, 0);
        Sprite("Button", play.transform, "Button", "UI", 0, new Vector2(560, 190));
        var label = Label(play.transform, "Label", "Play", 92, new Vector2(0, 10), Color.white, 7f, Color.FromHex("#2E7D32"));
        label.bold = true;
        // The pulse sits on the parent of picture and caption, so both scale together.
        play.AddComponent<TitlePulse>();
    }

    // A fixed, pleasing sample board with a few special pieces.
    static string PieceName(int x, int y)
    {
        if (x == 1 && y == 4) return "HLineBomb_Red";
        if (x == 5 && y == 1) return "VLineBomb_Blue";
        if (x == 3 && y == 2) return "ColorBomb";
        if (x == 4 && y == 4) return "SimpleBomb_Green";
        // Each step right adds 1, and each step up adds 5 or takes away 1, so two neighbours that
        // both come from this formula never share a colour. For x 2, y 1 the sum is 2 + 2 + 3 = 7,
        // and 7 % 6 = 1 picks Orange. Neither coordinate may be negative.
        return pieces[(x + 2 * y + (y % 2) * 3) % pieces.Length];
    }

    /// <summary>
    /// Leaves the position to the caller; a null parent makes the object a root of the scene.
    /// </summary>
    static SpriteRenderer Sprite(string name, Transform? parent, string sprite, string layer, int order, Vector2 size)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = size;
        sr.SetSorting(layer, order);
        return sr;
    }

    static TextLabel Label(Transform parent, string name, string text, float size, Vector2 at, Color color, float outline, Color outlineColor)
    {
        var l = new GameObject(name, parent).AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.bold = true;
        l.outlineWidth = outline;
        l.outlineColor = outlineColor;
        l.transform.localPosition = new Vector3(at.X, at.Y, 0);
        return l;
    }

    static void Counter(Transform parent, string name, string icon, string value, Vector2 at)
    {
        var root = new GameObject(name, parent);
        root.transform.localPosition = new Vector3(at.X, at.Y, 0);
        var pill = Sprite("Pill", root.transform, "RoundedRect", "UI", 0, new Vector2(300, 88));
        pill.color = Color.FromHex("#3B2A6B").WithAlpha(0.45f);
        var ic = Sprite("Icon", root.transform, icon, "UI", 0, new Vector2(110, 110));
        // The pill reaches 150 to each side, so an icon 110 wide centred at -140 hangs over its
        // left end; the value is shifted 20 right to balance it.
        ic.transform.localPosition = new Vector3(-140, 0, 0);
        var l = Label(root.transform, "Value", value, 54, new Vector2(20, 2), Color.white, 0f, Color.clear);
        l.alignment = TextAnchor.MiddleCenter;
    }
}

/// <summary>Gentle idle bounce of a sample piece.</summary>
internal sealed class TitleBob : Component
{
    public float phase;
    Vector3 home;

    protected override void Start() => home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time * 2.2f + phase;
        // The offset is added to the stored home, not to the current position, so the bounce
        // cannot build up into drift.
        transform.localPosition = home + new Vector3(0, MathF.Sin(t) * 0.05f, 0);
        float s = 1f + MathF.Sin(t * 2f) * 0.02f;
        // Width and height always add up to 2, so the piece gets narrower as it gets taller: 1.02
        // wide means 0.98 high.
        transform.localScale = new Vector3(s, 2f - s, 1f);
    }
}

/// <summary>Slow upward drift of the background lights, wrapping at the top.</summary>
internal sealed class TitleDrift : Component
{
    public Vector2 velocity;
    public float halfHeight;

    protected override void Update()
    {
        // Multiplying by the frame time keeps the speed in units per second at any frame rate.
        var p = transform.position + new Vector3(velocity.X, velocity.Y, 0) * Time.deltaTime;
        if (p.Y > halfHeight) p.Y = -halfHeight;
        transform.position = p;
    }
}

/// <summary>Breathing scale of the play button.</summary>
internal sealed class TitlePulse : Component
{
    protected override void Update()
    {
        // Swings between 0.965 and 1.035 about every 2.1 seconds, and replaces any other scale set
        // on this object.
        float s = 1f + MathF.Sin(Time.time * 3f) * 0.035f;
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Back on the title screen leaves the game.</summary>
internal sealed class TitleBackKey : Component
{
    protected override void Update()
    {
        if (Input.GetBackKeyDown()) Application.Quit();
    }
}
