using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// Scene data of the bombs, blockers, layers and jam: their templates and those of the blast, debris,
/// coin and lollipop effects. Sprite names are painted by the desktop program's recipe table.
/// </summary>
public static class BombScene
{
    // World size a blocker or layer is drawn at, whatever its template scale; a cell is 0.7 wide.
    const float DrawnSize = 0.68f;

    /// <summary>Registers every template of this scene data; the board scene calls it with its own.</summary>
    public static void RegisterTemplates()
    {
        Bomb<SimpleBomb>("SimpleBomb", null);
        Bomb<CrossBomb>("HLineBomb", "HLineBomb");
        Bomb<CrossBomb>("VLineBomb", "VLineBomb");
        Bomb<CrossBomb>("CrossBomb", "CrossBomb");

        foreach (var kind in TargetKinds.all)
            if (kind.template != null) Obstacle(kind);

        Effect("fx_blocker_ice", "IceShards", 0.5f, 1.6f);
        Effect("SimpleBombEffect2", "BlastRing", 0.45f, 3.4f);
        Effect("SLMixEffect", "BlastRing", 0.5f, 4.5f);
        Templates.Register("LineBomb4", go =>
        {
            var spr = View(go, "LineBeam", "Foreground", 0);
            spr.size = new Vector2(0.7f, 12f);
            go.AddComponent<BlastEffect>().Setup(0.4f, 1.2f, stretch: false);
        });
        Templates.Register("Cracking", go =>
        {
            View(go, "Debris_rock_basic", "Foreground", 0);
            go.AddComponent<CrashBubble>();
        });
        Templates.Register("CoinBubble", go =>
        {
            var spr = View(go, "Coin", "UI", 20);
            spr.size = new Vector2(0.5f, 0.5f);
            go.AddComponent<CoinBubble>();
        });
        Templates.Register("Lollipop", go =>
        {
            var spr = View(go, "Lollipop", "UI", 10);
            spr.size = new Vector2(0.6f, 0.6f);
        });
    }

    static void Bomb<T>(string kind, string? lineType) where T : Component, IChipLogic, new() =>
        Templates.Register(kind, go =>
        {
            var logic = BoardScene.BuildPiece<T>(go, Chip.uncoloredId, kind);
            // The kind name must be there before the piece wakes and copies it: the template wakes once built.
            if (logic is CrossBomb line && lineType != null) line.type = lineType;
        });

    // The board build scales blockers and layers by their settings; the view undoes it so each fills a cell.
    static float Scale(Func<ProjectParameters, float> pick)
    {
        float s = ProjectParameters.main != null ? pick(ProjectParameters.main) : 1f;
        return s > 0.01f ? s : 1f;
    }

    static SpriteRenderer View(GameObject go, string sprite, string layer, int order, float templateScale = 1f)
    {
        float size = DrawnSize / templateScale;
        return Sprite(new GameObject("View", go.transform), sprite, layer, order, new Vector2(size, size));
    }

    // Blockers draw over the pieces, layers and coats under them.
    static void Obstacle(TargetKind kind) =>
        Templates.Register(kind.template!, go =>
        {
            var scale = Scale(kind.scale ?? (static _ => 1f));
            if (kind.place == KindPlace.Blocker) View(go, kind.templateSprite!, "SlotFront", 0, scale);
            else View(go, kind.templateSprite!, "Slots", kind.viewOrder, scale);
            kind.Build(go);
        });

    /// <summary>The candle's flame (hidden until lit) and its component; the view is already there.</summary>
    internal static void CandleParts(GameObject go)
    {
        var fire = new GameObject("Fire", go.transform);
        Sprite(fire, "CandleFire", "SlotFront", 1, new Vector2(0.4f, 0.5f));
        fire.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        var candle = go.AddComponent<Candle>();
        candle.sprite = go.GetComponentInChildren<SpriteRenderer>(true);
        candle.candleFire = fire;
    }

    static void Effect(string name, string sprite, float seconds, float growTo) =>
        Templates.Register(name, go =>
        {
            View(go, sprite, "Foreground", 0);
            go.AddComponent<BlastEffect>().Setup(seconds, growTo, stretch: true);
        });
}
