namespace Brambleport;

/// <summary>
/// The decoration scenes' tables: the scenery and the buildable items of each scene, where they stand
/// and their sizes in world units.
/// </summary>
public static partial class DecorationScene
{
    public enum Anim { InPlace, Down, Up, Grow }

    /// <summary>One buildable item: its sprite, where it stands (centre), its size and draw order.</summary>
    public sealed record Item(string id, float x, float y, float w, float h, int order, Anim anim, string[]? needs = null, bool glow = false)
    {
        /// <summary>Where the build mark floats, when not just above the item.</summary>
        public (float x, float y)? mark { get; init; }

        /// <summary>Where the build mark floats: <see cref="mark"/>, else just above the item.</summary>
        public (float x, float y) markAt => mark ?? (x, y + MathF.Min(h * 0.5f, 2.2f) + 0.9f);
    }

    /// <summary>Scenery of a scene: sprites that are always there.</summary>
    public sealed record Scenery(string sprite, float x, float y, float w, float h, int order);

    static readonly Scenery[] facadeScenery =
    {
        new("DecoSky_Day", 0f, 0f, 17.6f, 29.2f, -100),
        new("Deco_Facade_Houses", 0f, 2.6f, 17.6f, 11f, -95),
        new("Deco_Street", 0f, -9.7f, 17.6f, 9.6f, -90),
        new("Deco_Facade_House", 0f, 0.5f, 11f, 12f, -60),
    };

    static readonly Item[] facadeItems =
    {
        new("front_door", 0f, -3.35f, 2.6f, 4.3f, -30, Anim.Grow),
        new("windows", 0f, 2.9f, 9.4f, 3.2f, -30, Anim.InPlace) { mark = (0f, 3.3f) },
        new("wall_paint", 0f, 0.5f, 11f, 12f, -50, Anim.InPlace) { mark = (-4.1f, 4.6f) },
        new("street_lamp", 6.6f, -2.2f, 1.6f, 6.8f, -20, Anim.Grow, glow: true),
        new("flower_boxes", 0f, 1.05f, 9.6f, 1.3f, -25, Anim.Up, new[] { "windows" }) { mark = (0f, 2.4f) },
        new("shop_sign", 3.35f, -0.55f, 3.4f, 1.4f, -25, Anim.Down),
        new("awning", -3.35f, -0.7f, 4.2f, 1.9f, -25, Anim.Down),
        new("bench", -6.4f, -4.7f, 3f, 1.8f, -20, Anim.Down),
        new("roof_tiles", 0f, 8.1f, 12.6f, 3.8f, -40, Anim.Down) { mark = (-2.6f, 8.4f) },
        new("chimney", 3.4f, 10.1f, 1.5f, 2.4f, -45, Anim.Grow, new[] { "roof_tiles" }) { mark = (3.4f, 9.6f) },
    };

    static readonly Scenery[] harbourScenery =
    {
        new("DecoSky_Day", 0f, 0f, 17.6f, 29.2f, -100),
        new("Deco_Sea", 0f, -8.2f, 17.6f, 13f, -95),
        new("Deco_Harbour_Quay", 0f, 2.6f, 17.6f, 14f, -90),
    };

    static readonly Item[] harbourItems =
    {
        new("pier", -2.2f, -5.2f, 6.6f, 4.2f, -60, Anim.InPlace),
        new("rowing_boat", 4.6f, -6.4f, 3.8f, 1.9f, -40, Anim.Down), // the boats float above the booster panel
        new("crates", -5.9f, 1f, 2.8f, 2.4f, -50, Anim.Down) { mark = (-4.4f, 3f) }, // clear of the side buttons
        new("fishing_nets", 5.6f, 0.1f, 3.6f, 3.2f, -52, Anim.Grow),
        new("harbour_lamp", -0.6f, 2.6f, 1.3f, 5.6f, -52, Anim.Grow, glow: true),
        new("bollards", 2.6f, -2.9f, 3f, 1.1f, -50, Anim.Up),
        new("fish_stall", -3.4f, 5.6f, 4.2f, 3.83f, -55, Anim.Grow) { mark = (-4.2f, 8.3f) }, // right of the side buttons
        new("harbour_bench", 1.8f, 1.2f, 3.2f, 1.8f, -50, Anim.Down),
        new("sail_boat", -5.6f, -4.5f, 4.6f, 6f, -40, Anim.Up, new[] { "pier" }),
        new("crane", 5.4f, 6.1f, 4f, 6.4f, -58, Anim.Grow, new[] { "crates" }) { mark = (5.4f, 7.4f) },
        new("harbour_sign", 1.2f, 6.3f, 4.4f, 1.6f, -56, Anim.Down),
    };

    static readonly Scenery[] lighthouseScenery =
    {
        new("DecoSky_Dusk", 0f, 0f, 17.6f, 29.2f, -100),
        new("Deco_Sea", 0f, -8.8f, 17.6f, 12f, -95),
        new("Deco_Lighthouse_Cliff", 0f, -5.2f, 17.6f, 10f, -90),
        new("Deco_Lighthouse_Tower", 0.8f, 1.4f, 4.6f, 13.4f, -70),
    };

    static readonly Item[] lighthouseItems =
    {
        // the tower and the foreground stand above the booster panel: the path and its lamps lead past the fence to the bench
        new("stone_path", -2.5f, -3.6f, 2.5f, 3f, -80, Anim.InPlace),
        new("fence", -5.5f, -4.5f, 4.2f, 1.6f, -60, Anim.Grow) { mark = (-5.9f, -3.1f) },
        new("tower_door", 0.8f, -3.95f, 1.7f, 2.7f, -62, Anim.Grow),
        new("tower_windows", 0.8f, 1.8f, 1.8f, 7f, -62, Anim.InPlace) { mark = (0.8f, 2.6f) },
        new("flower_bed", 3.5f, -4.6f, 3.6f, 1.4f, -60, Anim.Up), // at the tower's foot
        new("cliff_bench", -5.6f, -2.7f, 2.8f, 1.6f, -60, Anim.Down),
        new("path_lamps", -2.35f, -3.5f, 3.4f, 3.4f, -58, Anim.Grow, new[] { "stone_path" }, glow: true),
        new("tower_paint", 0.8f, 1.4f, 4.6f, 13.4f, -66, Anim.InPlace) { mark = (-1.9f, 3.4f) },
        new("flags", 5.4f, -2.2f, 2f, 5.2f, -60, Anim.Grow),
        new("balcony", 0.8f, 8.15f, 5.6f, 1.3f, -60, Anim.Down),
        new("lantern_room", 0.8f, 9.95f, 3f, 3f, -61, Anim.Down, new[] { "balcony" }),
        new("beacon", 0.8f, 10.1f, 11f, 3.2f, -59, Anim.InPlace, new[] { "lantern_room" }, glow: true) { mark = (-3.2f, 10.1f) },
    };

    /// <summary>Items of each shipped scene by scene id, for the content checks.</summary>
    public static IReadOnlyList<Item> ItemsOf(int sceneId) => sceneId switch
    {
        0 => facadeItems,
        1 => harbourItems,
        2 => lighthouseItems,
        _ => Array.Empty<Item>(),
    };

    static readonly Scenery[][] sceneries = { facadeScenery, harbourScenery, lighthouseScenery };
    /// <summary>How far each scene's ground and items are drawn below the table positions (the sky stays).</summary>
    internal static readonly float[] SceneShiftY = { -1.6f, 0f, -2.2f };
    static readonly Item[][] itemTables = { facadeItems, harbourItems, lighthouseItems };

    /// <summary>
    /// The size in world units a decoration picture is drawn at: an item's picture ("Deco_" and its id) or
    /// a scenery sprite (its first use); null for a sprite no table draws. The desktop's recipes paint at it.
    /// </summary>
    public static (float w, float h)? PictureSize(string sprite)
    {
        foreach (var items in itemTables)
            foreach (var item in items)
                if (sprite == "Deco_" + item.id) return (item.w, item.h);
        foreach (var scenery in sceneries)
            foreach (var s in scenery)
                if (s.sprite == sprite) return (s.w, s.h);
        return null;
    }
}
