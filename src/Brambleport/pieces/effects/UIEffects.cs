namespace Brambleport;

/// <summary>Publishes the landing points of flying coins and booster icons, and the UI parent of the icons.</summary>
public class UIEffects : Component
{
    public static Transform? uiSlot;
    public static Transform? targetCoin;
    public static Transform? targetBooster;

    public Transform? targetCoins;
    public Transform? targetBoosters;

    static UIEffects()
    {
        Engine.OnReset(() => uiSlot = targetCoin = targetBooster = null);
    }

    protected override void Awake()
    {
        uiSlot = transform;
        targetCoin = targetCoins;
        targetBooster = targetBoosters;
    }

    /// <summary>
    /// Where a landing point shows in the board's world: a point on an overlay canvas (the top bar) is
    /// taken through the screen to the main camera, anything else is used as it is.
    /// </summary>
    public static Vector3 WorldPoint(Transform t)
    {
        var canvas = Canvas.FindCanvas(t);
        var cam = Camera.main;
        if (canvas == null || cam == null || canvas.renderMode != RenderMode.ScreenSpaceOverlay) return t.position;
        var screen = canvas.WorldToScreenPoint(t.position);
        var world = cam.ScreenToWorldPoint(screen);
        return new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>Scene data: the component under <paramref name="parent"/> with its two landing points.</summary>
    public static UIEffects Build(Transform? parent, Transform? coins, Transform? boosters)
    {
        using (Engine.Build())
        {
            var go = new GameObject("UIEffects", parent);
            var fx = go.AddComponent<UIEffects>();
            fx.targetCoins = coins;
            if (boosters == null)
            {
                // Without a booster bar the icons land low on the screen, where the booster buttons sit.
                boosters = new GameObject("BoosterLanding", go.transform).transform;
                boosters.localPosition = new Vector3(0f, -4.6f, 0f);
            }
            fx.targetBoosters = boosters;
            return fx;
        }
    }
}
