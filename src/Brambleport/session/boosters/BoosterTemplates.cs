/*
 * Registers a builder for each booster object under a template name and animates the character
 * that the in-level ones show. In-level boosters get a hidden child with sprite, skeleton and
 * look, which their own logic switches on; start-up boosters get just their component. While a
 * clip plays, the look reads its progress from track 0 every frame.
 */
namespace Brambleport;

/// <summary>Scene data of the boosters: the logic objects of the in-level boosters and the start-up booster objects.</summary>
public static class BoosterScene
{
    /// <summary>Clip lengths of the booster characters.</summary>
    public static readonly ClipTable Clips = new ClipTable(1f)
        .Add("hit", 1.2f)
        .Add("[2]character_happy_item_magic", 1.2f)
        .Add("[2]character_happy_item_gloves1", 1f);

    /// <summary>Logic template of each in-level booster id.</summary>
    public const string LogicCross = "BoosterCross", LogicSpoon = "BoosterCut", LogicFinger = "BoosterFinger",
        LogicShake = "BoosterShake", LogicSwitch = "BoosterSwitch";

    public static void RegisterTemplates()
    {
        Templates.Register(LogicCross, go => Logic<BoosterCross>(go, "Booster_cross", (b, a) => b.anim = a));
        Templates.Register(LogicSpoon, go => Logic<BoosterCut>(go, "Booster_spoon", (b, a) => b.anim = a));
        Templates.Register(LogicFinger, go => Logic<BoosterFinger>(go, "Booster_finger", (b, a) => b.anim = a));
        Templates.Register(LogicShake, go => Logic<BoosterShake>(go, "Booster_shake", (b, a) => b.shaker = a));
        Templates.Register(LogicSwitch, go => Logic<BoosterSwitch>(go, "Booster_switch", (b, a) => b.hand = a));

        // These names must match the template names in SUBoosterButton, which Generate asks for by
        // bag id.
        Templates.Register("SUBoosterBombs", go => go.AddComponent<SUBoosterBombs>());
        Templates.Register("SUBoosterRainbow", go => go.AddComponent<SUBoosterRainbow>());
        Templates.Register("SUBoosterLadybird", go => go.AddComponent<SUBoosterLadybird>());
        Templates.Register("SUBoosterMove", go => go.AddComponent<SUBoosterMove>());
        Templates.Register("SUBoosterTime", go => go.AddComponent<SUBoosterTime>());
    }

    /// <summary>
    /// Builds the child before adding the booster, so an Awake that searches the children, inactive
    /// ones included, can find the skeleton; bind then sets the field directly.
    /// </summary>
    static void Logic<T>(GameObject go, string sprite, Action<T, SkeletonAnimation> bind) where T : IBoosterLogic, new()
    {
        var view = new GameObject("Anim", go.transform);
        var sr = view.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = new Vector2(1.1f, 1.1f);
        sr.SetSorting("SlotFront", 20);
        var skeleton = view.AddComponent<SkeletonAnimation>();
        skeleton.clips = Clips;
        view.AddComponent<BoosterHitLook>();
        view.SetActive(false);
        bind(go.AddComponent<T>(), skeleton);
    }
}

/// <summary>The booster character's look while its clip plays: it pops in, swings and fades out.</summary>
public sealed class BoosterHitLook : Component
{
    SkeletonAnimation? anim;
    SpriteRenderer? sr;

    protected override void Awake()
    {
        anim = GetComponent<SkeletonAnimation>();
        sr = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        var e = anim?.AnimationState.GetCurrent(0);
        // A clip of zero length would make the division below meaningless.
        if (e == null || sr == null || e.AnimationEnd <= 0f) return;
        float t = Mathf.Clamp01(e.TrackTime / e.AnimationEnd);
        // The pop takes the first quarter of the clip, 0.3 s of a 1.2 s one; scale goes from 0.4
        // to 1.2.
        float pop = EaseCurves.Evaluate(Ease.OutBack, t / 0.25f);
        transform.localScale = Vector3.One * (0.4f + 0.8f * pop);
        // Two full swings that die out: at t = 0.125 the sine is 1 and the angle 18 * 0.875 =
        // 15.75 degrees.
        transform.localEulerAngles = new Vector3(0, 0, MathF.Sin(t * MathF.PI * 4f) * 18f * (1f - t));
        var c = sr.color;
        // Opaque up to t = 0.8, then linear to 0: t = 0.9 gives 0.5.
        c.a = t > 0.8f ? (1f - t) / 0.2f : 1f;
        sr.color = c;
    }
}
