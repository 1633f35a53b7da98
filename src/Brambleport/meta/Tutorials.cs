namespace Brambleport;

// In-level tutorial pages; the tutorial views come with their own feature.
public enum TutorialType
{
    NONE = 0,
    MATCH_BASIC = 1,
    MATCH_4LINE = 2,
    MATCH_LADYBIRD = 3,
    MATCH_CROSS = 4,
    MATCH_5RAINBOW = 5,
    MATCH_COMBINE = 6,
    USE_ITEM_SPOON = 7,
    USE_ITEM_CROSS = 8,
    USE_ITEM_FINGER = 9,
    USE_ITEM_ARROW = 10,
    MISSION_BISCUIT = 11,
    MISSION_BLOCK = 12,
    MISSION_WEED = 13,
    MISSION_DONUT = 14,
    MISSION_JAM = 15,
    MISSION_CHOCOLATE = 16,
    MISSION_STONE = 17,
    MISSION_BAG = 18,
    MISSION_BUNNY = 19,
    MISSION_CANDLE = 20,
    MISSION_GLASS = 21,
    MISSION_KEYBOX = 22,
}

// Tutorials of the boosters chosen before a level; read into the level record only.
public enum TutorialPageOuterType
{
    NONE = 0,
    SUBOOSTER_BOMBS = 1,
    SUBOOSTER_LADYBIRD = 2,
    SUBOOSTER_RAINBOW = 3,
    SUBOOSTER_MOVE = 4,
}
