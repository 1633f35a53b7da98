namespace Brambleport.LevelTool.Design;

/// The decoration scenes in play order. One won level pays one star: the Facade costs 27 stars, so
/// it is finished around level 27; all three cost 77, finished a few levels before the last one.
public static class Scenes
{
    static DecorationScene Scene(int id, string name, params (string category, string item, int star)[] items) => new()
    {
        Key = name, Id = id, Scene = name,
        Items = [.. items.Select(i => new DecorationItem { Category = i.category, Id = i.item, Star = i.star, Xp = i.star * 10 })],
    };

    public static DecorationData All() => new()
    {
        Version = 1,
        Scenes =
        [
            Scene(0, "Facade",
                ("Door", "front_door", 1), ("Window", "windows", 2), ("Wall", "wall_paint", 2), ("Lamp", "street_lamp", 3),
                ("Plant", "flower_boxes", 3), ("Sign", "shop_sign", 3), ("Awning", "awning", 3), ("Bench", "bench", 3),
                ("Roof", "roof_tiles", 3), ("Chimney", "chimney", 4)),
            Scene(1, "Harbour",
                ("Pier", "pier", 1), ("Boat", "rowing_boat", 2), ("Crate", "crates", 2), ("Net", "fishing_nets", 2),
                ("Lamp", "harbour_lamp", 2), ("Bollard", "bollards", 2), ("Stall", "fish_stall", 2), ("Bench", "harbour_bench", 2),
                ("Boat", "sail_boat", 3), ("Crane", "crane", 3), ("Sign", "harbour_sign", 3)),
            Scene(2, "Lighthouse",
                ("Path", "stone_path", 1), ("Fence", "fence", 2), ("Door", "tower_door", 2), ("Window", "tower_windows", 2),
                ("Plant", "flower_bed", 2), ("Bench", "cliff_bench", 2), ("Lamp", "path_lamps", 2), ("Wall", "tower_paint", 2),
                ("Flag", "flags", 2), ("Balcony", "balcony", 3), ("Lantern", "lantern_room", 3), ("Light", "beacon", 3)),
        ],
    };
}
