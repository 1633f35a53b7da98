/*
 * Turns the scene tables into objects in two separate steps. RegisterTemplates hands the template
 * registry the builders for scenes, build mark, effects and list row, and each builder fills the
 * object it is given. Build makes the decoration screen itself, the assistant in the world and
 * three canvases with their views, and returns the pieces in a Parts object that its helpers fill
 * as they go. AddNodes names views for the flow graph, so names must match on both sides. Chest
 * and reward icons are world sprites, so their places and sorting orders have to agree with the
 * canvases.
 */
using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// Scene data of the decoration game: the three scene templates drawn from named sprites, the build
/// mark, the star and heart of a won level, the effects of the show, the scene-list row, and the
/// decoration screen's views (completion bar with the chest, end-of-scene view, reward cover, scene list).
/// World positions are in the decoration camera's frame: the scene is 17.43 x 28.93 units around the origin.
/// </summary>
public static partial class DecorationScene
{
    /// <summary>
    /// The progress and end-of-scene views are built with the same category and name that AddNodes
    /// lists, so a changed string must reach both. The reward view is put in no node here;
    /// DecorationProgress gets it directly through its rewardView field.
    /// </summary>
    public const string CATEGORY = "Decoration";
    public const string VIEW_PROGRESS = "Progress";
    public const string VIEW_DECOPROCESS = "DecoProcess";
    public const string VIEW_REWARD = "Reward";

    /// <summary>Scene templates by scene id.</summary>
    public static readonly string[] SceneTemplates = { "Deco_Facade", "Deco_Harbour", "Deco_Lighthouse" };
    /// <summary>Scene-list pictures by scene id.</summary>
    public static readonly string[] ScenePictures = { "DecoThumb_Facade", "DecoThumb_Harbour", "DecoThumb_Lighthouse" };

    /// <summary>Canvas order of the end-of-scene view and the reward cover; above the shell's screens.</summary>
    public const int OverOrder = 20;

    // reference pixels per world unit of the decoration camera on the 1080 x 1920 screen
    internal const float PixelsPerUnit = 1920f / 28.93f;

    /// <summary>Registers every template of the decoration game; call before the template registry is made.</summary>
    public static void RegisterTemplates()
    {
        // SceneTemplates, sceneries, itemTables and SceneShiftY are parallel arrays read with one
        // index, so a new scene needs an entry at the same place in each. A missing entry in the
        // last three throws when the scene's builder runs, not in this loop.
        for (int i = 0; i < SceneTemplates.Length; i++)
        {
            // The lambda runs later and needs its own copy of the index. A captured i would be
            // shared by the three lambdas and stand at 3 after the loop, past the end of the
            // tables.
            int id = i;
            Templates.Register(SceneTemplates[id], go => BuildScene(go, sceneries[id], itemTables[id], SceneShiftY[id]));
        }
        Templates.Register(DecorationAssistant.CheckMissionTemplate, BuildMark);
        Templates.Register("StarBubble", go =>
        {
            // Orders 30 and 31 put the halo behind the star, and both above the chest, which is
            // built on order 25 of the same layer.
            Sprite(go, "Glow", "UI", 30, new Vector2(2.6f, 2.6f)).color = Color.FromHex("#FFE27A").WithAlpha(0.7f);
            Sprite(go, "Star", "UI", 31, new Vector2(1.6f, 1.6f));
        });
        Templates.Register("HeartPlus", go =>
        {
            Sprite(go, "Heart", "UI", 30, new Vector2(1.5f, 1.5f));
            // The heart is 1.5 wide and centred, so it ends at x = 0.75; the label's centre at
            // 1.35 sets the text beside it.
            var label = Text(go.transform, "+1", 0.9f, new Vector3(1.35f, 0f, 0f), "UI", 31);
            label.outlineWidth = 0.09f;
            label.outlineColor = Color.FromHex("#B0213E");
        });
        Templates.Register("fx_stars_deco", go => Burst(go, "Star", 14, 0.35f, 0.6f, 3f, 6f, Color.FromHex("#FFE27A")));
        Templates.Register("fx_stars_explosion2", go =>
        {
            Burst(go, "Sparkle", 46, 0.7f, 1.5f, 4f, 10f, Color.FromHex("#FFF3B0"));
            // The stars need an emitter of their own on a child object, because sprite, sizes and
            // colour are set per emitter.
            Burst(new GameObject("stars", go.transform), "Star", 18, 0.5f, 0.9f, 3f, 7f, Color.FromHex("#FFD54A"));
        });
        Templates.Register("fx_stars_cannon", go =>
        {
            var fx = Burst(go, "Star", 30, 0.5f, 0.9f, 13f, 21f, Color.FromHex("#FFD54A"));
            // These overrides must follow Burst, which has already set a gravity of -3 and
            // lifetimes of 0.6 to 1.2. With a pull of 12, a star shot straight up at speed 13
            // turns after about 1.1 seconds, so even the shortest life of 1.2 lets it start to
            // fall.
            fx.direction = 90f;
            fx.spreadDegrees = 40f;
            fx.gravity = new Vector2(0f, -12f);
            fx.lifetimeMin = 1.2f;
            fx.lifetimeMax = 2f;
        });
        Templates.Register(SceneListView.RowTemplate, BuildSceneRow);
    }

    // ---- scene templates ---------------------------------------------------------------

    // dy lowers a whole scene (but not its sky) so that it clears the bars at the top of the screen
    static void BuildScene(GameObject go, Scenery[] scenery, Item[] items, float dy)
    {
        // Scenery gets its own parent, which keeps it apart from the buildable items that hang
        // directly under the template's object.
        var statics = new GameObject("STATIC", go.transform);
        foreach (var s in scenery)
        {
            var sr = Sprite(new GameObject(s.sprite, statics.transform), s.sprite, "Default", s.order, new Vector2(s.w, s.h));
            // Sprites whose name starts with "DecoSky" keep the table's y. In scene 0 dy is -1.6,
            // so the house at 0.5 goes to -1.1 and the sky stays at 0. The sky is 29.2 high for a
            // view of 28.93, so lowering it too would bare a strip at the top.
            sr.transform.localPosition = new Vector3(s.x, s.y + (s.sprite.StartsWith("DecoSky", StringComparison.Ordinal) ? 0f : dy), 0f);
        }
        // Items are built in a first pass and linked in a second, so an item may need one that
        // stands later in its table. Ids must be unique within a scene: a repeated id would
        // replace the earlier object in this map.
        var built = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var item in items) built[item.id] = BuildItem(go.transform, item, dy);
        foreach (var item in items)
        {
            // An item without needs gets no DecorationMissionCheck component at all.
            if (item.needs == null) continue;
            var check = built[item.id].AddComponent<DecorationMissionCheck>();
            // An id that is not in this scene's table adds a null entry instead of throwing, so
            // the list stays as long as needs and a misspelt id shows up there.
            foreach (var need in item.needs) check.decoList.Add(built.TryGetValue(need, out var other) ? other : null);
        }
    }

    // The item sits at the template's origin and places its picture by its children, so every kind of
    // creation animation (including the moves that end at the local origin) leaves it where it belongs.
    static GameObject BuildItem(Transform parent, Item item, float dy)
    {
        var go = new GameObject(item.id, parent);
        var group = new GameObject("_sprites", go.transform);
        group.transform.localPosition = new Vector3(item.x, item.y + dy, 0f);
        var art = new GameObject("art", group.transform);
        Sprite(art, "Deco_" + item.id, "Default", item.order, new Vector2(item.w, item.h));

        var point = new GameObject(item.id + "_targetPoint", go.transform);
        // With no mark in the table the point is worked out from the item. For street_lamp, y =
        // -2.2 and half the height is 3.4, capped at 2.2, so the mark is at -2.2 + 2.2 + 0.9 =
        // 0.9; with a dy of -1.6 it ends at -0.7.
        var (mx, my) = item.markAt;
        point.transform.localPosition = new Vector3(mx, my + dy, 0f);

        if (item.glow)
        {
            var fx = new GameObject("fx_glow", go.transform);
            // The light sits 36% of the height above the item's centre, near the top of a lamp.
            // For street_lamp that is -2.2 - 1.6 + 6.8 * 0.36, about -1.35.
            fx.transform.localPosition = new Vector3(item.x, item.y + dy + item.h * 0.36f, 0f);
            // Halo and sparkles take the next two orders above the item, so an item that should
            // cover them needs an order at least 3 higher.
            var glow = Sprite(fx, "Glow", "Default", item.order + 1, new Vector2(2.6f, 2.6f));
            glow.color = Color.FromHex("#FFE9A8").WithAlpha(0.55f);
            var twinkle = new GameObject("twinkle", fx.transform).AddComponent<ParticleEmitter>();
            twinkle.sprite = "Sparkle";
            twinkle.SetSorting("Default", item.order + 2);
            // No burst, but a looping rate of 3: the sparkles trickle steadily for as long as the
            // emitter runs.
            twinkle.burstCount = 0;
            twinkle.rate = 3f;
            twinkle.loop = true;
            twinkle.radius = 0.8f;
            twinkle.speedMin = 0.1f;
            twinkle.speedMax = 0.4f;
            twinkle.sizeMin = 0.25f;
            twinkle.sizeMax = 0.45f;
            twinkle.startColor = Color.FromHex("#FFF6C8");
            twinkle.endColor = Color.FromHex("#FFE08A").WithAlpha(0f);
        }

        var anim = go.AddComponent<DecorationAnimation>();
        // Starting values for the four kinds of animation; the cases below replace what differs.
        // Down keeps both, Up and in-place change the time, and Grow changes the scale size.
        anim.deco_move_time = 0.6f;
        anim.deco_scale_size = 0.35f;
        switch (item.anim)
        {
            case Anim.Down:
                anim.deco_Creation_Type = DecorationAnimation.Deco_Creation_Type.Move_To_Down;
                anim.deco_ease = Ease.OutBack;
                break;
            case Anim.Up:
                anim.deco_Creation_Type = DecorationAnimation.Deco_Creation_Type.Move_To_Up;
                anim.deco_ease = Ease.OutCubic;
                anim.deco_move_time = 0.7f;
                break;
            case Anim.Grow:
                anim.deco_Creation_Type = DecorationAnimation.Deco_Creation_Type.Scale_Y_Axis;
                anim.deco_scale_size = 0.4f;
                break;
            // Takes Anim.InPlace, and would also take a new Anim value that has no case of its
            // own.
            default:
                anim.deco_Creation_Type = DecorationAnimation.Deco_Creation_Type.InPlace;
                anim.deco_move_time = 0.5f;
                break;
        }
        return go;
    }

    // ---- small templates ---------------------------------------------------------------

    static void BuildMark(GameObject go)
    {
        var mark = go.AddComponent<CheckMission>();
        // The radius is half the bubble's width of 1.9, so the touch area reaches its left and
        // right edges.
        go.AddComponent<CircleCollider2D>().radius = 0.95f;
        // MarkLook writes the count label straight into the mark's field through the out
        // parameter, so each look has its own label and a changed star count must be set on the
        // one that shows.
        mark.onObj = MarkLook(go.transform, "on", "MarkBubble", Color.FromHex("#7A3B00"), out mark.onStarCount);
        mark.offObj = MarkLook(go.transform, "off", "MarkBubbleOff", Color.FromHex("#4A4660"), out mark.offStarCount);
        // Both looks lie on the same spot, so one has to be off; a new mark starts in its "on"
        // look.
        mark.offObj.SetActive(false);
    }

    static GameObject MarkLook(Transform parent, string name, string bubble, Color ink, out TextLabel? count)
    {
        var look = new GameObject(name, parent);
        // Orders 0 to 3 stack shadow, bubble, star and count inside the Foreground layer.
        Sprite(new GameObject("shadow", look.transform), "Shadow", "Foreground", 0, new Vector2(1.3f, 0.45f))
            .transform.localPosition = new Vector3(0f, -1.05f, 0f);
        Sprite(new GameObject("bubble", look.transform), bubble, "Foreground", 1, new Vector2(1.9f, 2.2f));
        var star = Sprite(new GameObject("star", look.transform), "Star", "Foreground", 2, new Vector2(0.95f, 0.95f));
        star.transform.localPosition = new Vector3(-0.28f, 0.2f, 0f);
        // The look's name also picks the star's tint, so renaming "off" at the caller would leave
        // the star in full colour.
        if (name == "off") star.color = new Color(0.75f, 0.75f, 0.8f, 1f);
        count = Text(look.transform, "0", 0.78f, new Vector3(0.42f, 0.16f, 0f), "Foreground", 3);
        count.color = Color.white;
        count.outlineWidth = 0.1f;
        count.outlineColor = ink;
        return look;
    }

    static ParticleEmitter Burst(GameObject go, string sprite, int count, float sizeMin, float sizeMax, float speedMin, float speedMax, Color colour)
    {
        // Sets the values the effects share and returns the emitter, so that a caller can change
        // single ones afterwards, as fx_stars_cannon does.
        var fx = go.AddComponent<ParticleEmitter>();
        fx.sprite = sprite;
        fx.burstCount = count;
        fx.duration = 0.2f;
        fx.sizeMin = sizeMin;
        fx.sizeMax = sizeMax;
        fx.speedMin = speedMin;
        fx.speedMax = speedMax;
        fx.lifetimeMin = 0.6f;
        fx.lifetimeMax = 1.2f;
        fx.spinMin = -180f;
        fx.spinMax = 180f;
        fx.gravity = new Vector2(0f, -3f);
        fx.startColor = colour;
        // The end colour is the start colour with no alpha, so particles fade out instead of
        // vanishing at the end of their life.
        fx.endColor = colour.WithAlpha(0f);
        // Order 10 draws the particles above the build mark, which uses orders 0 to 3 of the same
        // layer.
        fx.SetSorting("Foreground", 10);
        return fx;
    }

    static void BuildSceneRow(GameObject go)
    {
        // Gives the row a size of its own, the same as its cards. It catches no taps; that is left
        // to the button, which copies this size.
        var box = go.AddComponent<UIElement>();
        box.size = new Vector2(820f, 300f);
        box.raycastTarget = false;
        var row = go.AddComponent<SceneListItem>();
        row.sprites = ScenePictures;

        var button = go.AddComponent<Button>();
        button.size = box.size;
        button.onClick.AddListener(row.OnClick);

        // The three looks share one place and none is hidden here, so a row has to be given its
        // state before it is shown.
        row.ingObj = Look(go.transform, "ing", "SceneCard", out row.ingImage);
        row.lockObj = Look(go.transform, "lock", "SceneCardLocked", out row.lockImage);
        // The locked picture is dimmed by a tint, so the same picture file serves for the open and
        // the locked scene.
        row.lockImage.color = new Color(0.62f, 0.6f, 0.7f, 1f);
        var padlock = UIImage(row.lockObj.transform, "padlock", "Padlock", new Vector2(120f, 140f), new Vector2(0f, 10f));
        padlock.raycastTarget = false;
        row.soonObj = Look(go.transform, "soon", "SceneCardSoon", out var soonPicture);
        soonPicture.sprite = null;
        UILabel(row.soonObj.transform, "soonText", "Coming soon", 46f, Vector2.Zero, Color.FromHex("#8E86B0"));

        row.title = UILabel(go.transform, "title", "", 52f, new Vector2(0f, -108f), Color.white);
        row.title.size = new Vector2(760f, 70f);
    }

    static GameObject Look(Transform parent, string name, string card, out Image picture)
    {
        var look = new GameObject(name, parent);
        UIImage(look.transform, "card", card, new Vector2(820f, 300f), Vector2.Zero).raycastTarget = false;
        // Made without a sprite; the picture depends on the scene the row stands for. The caller
        // gets the image through the out parameter.
        picture = UIImage(look.transform, "picture", null, new Vector2(760f, 200f), new Vector2(0f, 26f));
        picture.raycastTarget = false;
        return look;
    }

    // ---- the decoration screen -----------------------------------------------------------

    /// <summary>What <see cref="Build"/> made, for the scene assembly and the tests.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! values hold only until Build is done. Build sets assistant and canvas itself,
        /// and the four helpers set the rest, each storing what it made.
        /// </summary>
        public DecorationAssistant assistant = null!;
        public DecorationProgress progress = null!;
        public DecoProcessView decoProcess = null!;
        public RewardCoverView rewardCover = null!;
        public SceneListView sceneList = null!;
        public Canvas canvas = null!;
        public Button continueButton = null!;
        public Button coverButton = null!;
        public Button sceneListButton = null!;
    }

    /// <summary>
    /// Builds the decoration screen under <paramref name="parent"/>: the scene view, its canvas with the
    /// completion bar, the end-of-scene view, the reward cover and the scene list.
    /// </summary>
    public static Parts Build(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var parts = new Parts();
            var deco = new GameObject("DecorationAssistant", parent);
            var root = new GameObject("DecorationRoot", deco.transform);
            var assistant = deco.AddComponent<DecorationAssistant>();
            assistant.rootTransform = root.transform;
            // The assistant gets the same names that RegisterTemplates registers, in scene id
            // order.
            assistant.decorationPrefabs.AddRange(SceneTemplates);
            parts.assistant = assistant;

            var canvas = new GameObject("DecorationCanvas", parent).AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.sortingLayerName = "UI";
            canvas.sortingOrder = 0;
            parts.canvas = canvas;

            // the end-of-scene view and the reward cover take taps above the shell's screens and input
            // blocker (the reward is shown while a build holds the blocker up); the chest and the reward
            // icons sort above the cover
            var over = new GameObject("DecorationOverCanvas", parent).AddComponent<Canvas>();
            over.renderMode = RenderMode.ScreenSpaceCamera;
            over.sortingLayerName = "UI";
            over.sortingOrder = OverOrder;

            // BuildProgress must come before BuildReward, which writes the reward view into
            // parts.progress and would hit a null there otherwise.
            BuildProgress(canvas.transform, deco.transform, parts);
            BuildDecoProcess(over.transform, parts);
            BuildReward(over.transform, deco.transform, parts);
            // popups lie above the chest and the reward icons, which sort in the same layer as the screen,
            // and above the shell's buttons of the decoration screen, which lie on an overlay canvas
            var popups = new GameObject("DecorationPopupCanvas", parent).AddComponent<Canvas>();
            popups.renderMode = RenderMode.ScreenSpaceOverlay;
            popups.sortingLayerName = "UI";
            popups.sortingOrder = 50;
            BuildSceneList(popups.transform, parts);
            assistant.decoProcessView = parts.decoProcess;
            // their views start hidden, and a hidden component is created only when first shown; the
            // start of the screen and the reward reach them before that
            DecorationProgress.main = parts.progress;
            // Both main fields are static, so a second call to Build points them at the newer
            // screen.
            RewardCoverView.main = parts.rewardCover;
            return parts;
        }
    }

    /// <summary>
    /// Adds the decoration nodes: "Decoration" (with the shell's own views of that screen), "DecoProcess"
    /// and the scene-list popup opened by the signal "Show" / "SceneList".
    /// </summary>
    public static void AddNodes(FlowGraph graph, params (string category, string name)[] decorationViews)
    {
        // The caller's views come first and the completion bar last. Called with no views, as the
        // preview does, the screen shows the bar alone.
        var views = new List<(string, string)>(decorationViews) { (CATEGORY, VIEW_PROGRESS) };
        graph.AddScreen(UIAssistant.NODE_DECORATION, views.ToArray());
        graph.AddScreen(UIAssistant.NODE_DECOPROCESS, (CATEGORY, VIEW_DECOPROCESS));
        Popups.AddTo(graph, UIAssistant.NODE_SCENELIST);
    }

    static void BuildProgress(Transform canvas, Transform world, Parts parts)
    {
        var view = View(canvas, CATEGORY, VIEW_PROGRESS);
        view.showAnimation = ViewAnimation.Fade;
        var bar = new GameObject("ProgressBar", view.transform);
        bar.transform.localPosition = new Vector3(-40f, 700f, 0f);
        UIImage(bar.transform, "panel", "DecoBarPanel", new Vector2(820f, 130f), Vector2.Zero).raycastTarget = false;
        var back = UIImage(bar.transform, "track", "DecoBarTrack", new Vector2(560f, 52f), new Vector2(-40f, -14f));
        back.raycastTarget = false;
        var fill = UIImage(bar.transform, "fill", "DecoBarFill", new Vector2(560f, 52f), new Vector2(-40f, -14f));
        fill.raycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        slider.size = new Vector2(560f, 52f);
        slider.raycastTarget = false;
        slider.fillImage = fill;
        // Slider and image are both set to zero, in step with the "0%" label, so the bar starts
        // out empty.
        slider.value = 0f;
        fill.fillAmount = 0f;
        var percent = UILabel(bar.transform, "percent", "0%", 40f, new Vector2(-40f, -12f), Color.white);
        var title = UILabel(bar.transform, "title", "", 40f, new Vector2(-40f, 38f), Color.FromHex("#6A3FA0"));
        // The label starts empty, and its text is left to the SceneTitle component.
        title.gameObject.AddComponent<SceneTitle>();

        // the chest stands in the world at the bar's right end, so it can fly into the scene
        var anchor = new GameObject("ChestAnchor", world);
        // the chest stands by the bar only while the bar is on screen (not over the board)
        world.gameObject.AddComponent<ShownWithView>().Bind(view, anchor);
        // Turns the bar's canvas position into world units, at 1920 / 28.93, about 66.4 pixels per
        // unit. x = (-40 + 330) / 66.4 is about 4.37 and y = 700 / 66.4 about 10.55. The 700
        // repeats the bar's own y, so both must change together or the chest leaves the bar.
        anchor.transform.position = new Vector3((bar.transform.localPosition.X + 330f) / PixelsPerUnit, 700f / PixelsPerUnit, 0f);
        var chest = new GameObject("RewardBox", anchor.transform);
        // Order 25 lies above the end-of-scene view and the reward cover, whose canvas has order
        // 20 in the same layer.
        Sprite(chest, "Chest", "UI", OverOrder + 5, new Vector2(1.9f, 1.7f));
        chest.AddComponent<SkeletonAnimation>().clips = new ClipTable(0.6f).Add(RewardBox.Basic, 1f).Add(RewardBox.Open, 0.6f);
        chest.AddComponent<ChestLook>();
        var box = chest.AddComponent<RewardBox>();
        box.orderValue = OverOrder + 2;

        var progress = view.gameObject.AddComponent<DecorationProgress>();
        progress.progressSlider = slider;
        progress.percentText = percent;
        progress.rewardBox = box;
        parts.progress = progress;

        var list = new GameObject("SceneListButton", view.transform);
        list.transform.localPosition = new Vector3(-420f, -790f, 0f);
        UIImage(list.transform, "icon", "SceneListIcon", new Vector2(170f, 170f), Vector2.Zero).raycastTarget = false;
        UILabel(list.transform, "label", "Scenes", 34f, new Vector2(0f, -104f), Color.white);
        var listButton = list.AddComponent<Button>();
        listButton.size = new Vector2(180f, 200f);
        listButton.onClick.AddListener(() => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.NODE_SCENELIST));
        parts.sceneListButton = listButton;
    }

    static void BuildDecoProcess(Transform canvas, Parts parts)
    {
        var view = View(canvas, CATEGORY, VIEW_DECOPROCESS);
        view.showAnimation = ViewAnimation.Fade;
        var process = view.gameObject.AddComponent<DecoProcessView>();
        // The view's events are passed on to the component by hand; without these two lines
        // DecoProcessView would not learn that its view came or went.
        view.OnShow.AddListener(process.OnShow);
        view.OnHide.AddListener(process.OnHide);

        var banner = new GameObject("Banner", view.transform);
        banner.transform.localPosition = new Vector3(0f, 700f, 0f);
        UIImage(banner.transform, "ribbon", "Ribbon", new Vector2(860f, 170f), Vector2.Zero).raycastTarget = false;
        var text = UILabel(banner.transform, "text", "Scene complete!", 64f, new Vector2(0f, 14f), Color.white);
        text.textLabel.outlineWidth = 5f;
        text.textLabel.outlineColor = Color.FromHex("#8A2D3B");

        var button = new GameObject("ContinueButton", view.transform);
        button.transform.localPosition = new Vector3(0f, -760f, 0f);
        UIImage(button.transform, "face", "Button", new Vector2(520f, 170f), Vector2.Zero).raycastTarget = false;
        var label = UILabel(button.transform, "label", "Continue", 70f, new Vector2(0f, 8f), Color.white);
        label.textLabel.outlineWidth = 5f;
        label.textLabel.outlineColor = Color.FromHex("#2E7D32");
        var b = button.AddComponent<Button>();
        b.size = new Vector2(520f, 170f);
        b.onClick.AddListener(process.OnClick);
        var breathe = button.AddComponent<Breathe>();
        breathe.amount = 0.04f;
        breathe.speed = 4f;
        // The view gets the whole button object, with face, label and the Breathe movement, so
        // switching it off hides them together.
        process.processButton = button;
        parts.decoProcess = process;
        parts.continueButton = b;
    }

    static void BuildReward(Transform canvas, Transform world, Parts parts)
    {
        var view = View(canvas, CATEGORY, VIEW_REWARD);
        // The view itself comes and goes without an animation; the look of the cover is left to
        // RewardCoverView, which gets the image and the text below.
        view.showAnimation = ViewAnimation.None;
        view.hideAnimation = ViewAnimation.None;
        var cover = view.gameObject.AddComponent<RewardCoverView>();
        view.OnShow.AddListener(cover.ShowCallback);

        var coverObj = new GameObject("Cover", view.transform);
        var image = UIImage(coverObj.transform, "dim", "White", new Vector2(1080f, 1920f), Vector2.Zero);
        // Image and text start with zero alpha and the button starts switched off, so a tap cannot
        // close the cover before RewardCoverView enables it.
        image.color = new Color(0f, 0f, 0f, 0f);
        var text = UILabel(coverObj.transform, "text", "Tap to collect!", 60f, new Vector2(0f, -450f), new Color(1f, 1f, 1f, 0f));
        text.textLabel.outlineWidth = 5f;
        text.textLabel.outlineColor = Color.FromHex("#5B2A86").WithAlpha(0.8f);
        var button = coverObj.AddComponent<Button>();
        button.size = new Vector2(1080f, 1920f);
        button.interactable = false;
        button.onClick.AddListener(cover.CloseView);
        cover.coverObj = coverObj;
        cover.coverImage = image;
        cover.coverText = text;
        cover.coverButton = button;
        parts.coverButton = button;

        // Targets, box parent and icons hang under the world object, not the canvas, so the chest
        // and the rewards can move in the same space as the scene.
        var holder = new GameObject("RewardWorld", world);
        cover.boxParent = new GameObject("BoxParent", holder.transform).transform;
        var icons = RewardIconSprites;
        float[] xs = { -5.1f, -1.7f, 1.7f, 5.1f };
        // Positions, sprites and both arrays of the cover are read with the same index from 0 to
        // 3. The cover's arrays must already have four places, as they are not created here.
        for (int i = 0; i < 4; i++)
        {
            var target = new GameObject("Target" + i, holder.transform);
            target.transform.position = new Vector3(xs[i], -4.2f, 0f);
            cover.itemTargetArray[i] = target.transform;
            cover.mockUpItems[i] = BuildRewardIcon(holder.transform, i, icons[i]);
        }
        parts.rewardCover = cover;
        // Gives the progress component the view it can show for a reward, since no node in
        // AddNodes leads there.
        parts.progress.rewardView = view;
    }

    /// <summary>The chest's reward icons, in <see cref="ItemName"/> order; the board's item pictures are the same.</summary>
    public static readonly string[] RewardIconSprites = { "Booster_cross", "Booster_spoon", "Booster_finger", "Coin" };

    static MockUpItem BuildRewardIcon(Transform parent, int index, string sprite)
    {
        var go = new GameObject("Reward" + index, parent);
        var icon = go.AddComponent<MockUpItem>();
        // The index is cast to ItemName, so the order of RewardIconSprites decides which item a
        // picture stands for; swapping two sprites would show the wrong reward.
        icon.itemName = (ItemName)index;
        icon.sr = Sprite(go, sprite, "UI", 2, new Vector2(1.2f, 1.2f));
        // Both badges are made at the same place, one for items and one for coins, so a reward
        // should show one of them at a time.
        icon.item = Badge(go.transform, "item", out icon.itemCount);
        icon.coin = Badge(go.transform, "coin", out icon.coinCount);
        go.SetActive(false);
        return icon;
    }

    static GameObject Badge(Transform parent, string name, out TextLabel? count)
    {
        var badge = new GameObject(name, parent);
        badge.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        // Pill on order 3 and count on order 4, just above the icon's order 2, keep the number
        // readable where the badge overlaps the picture.
        Sprite(new GameObject("back", badge.transform), "BadgePill", "UI", 3, new Vector2(1.15f, 0.46f));
        count = Text(badge.transform, "x1", 0.34f, Vector3.Zero, "UI", 4);
        count.outlineWidth = 0.04f;
        count.outlineColor = Color.FromHex("#5B2A86");
        return badge;
    }

    static void BuildSceneList(Transform canvas, Parts parts)
    {
        var view = View(canvas, UIAssistant.CATEGORY_POPUP, UIAssistant.NODE_SCENELIST);
        var dim = UIImage(view.transform, "dim", "White", new Vector2(1080f, 1920f), Vector2.Zero);
        dim.color = new Color(0.08f, 0.05f, 0.18f, 0.55f);
        // The dimmed background is itself a button over the whole 1080 x 1920 screen, so a tap
        // beside the panel closes the list. If there is no UIAssistant, the tap does nothing.
        var close = dim.gameObject.AddComponent<Button>();
        close.size = dim.size;
        close.onClick.AddListener(() => UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_DECORATION));

        var panel = new GameObject("Panel", view.transform);
        panel.transform.localPosition = new Vector3(0f, -20f, 0f);
        // Unlike the header, the frame keeps its raycast target, so a tap on the panel stops here
        // instead of reaching the background button and closing the list.
        UIImage(panel.transform, "frame", "Panel", new Vector2(940f, 1500f), Vector2.Zero);
        var header = UIImage(panel.transform, "header", "Ribbon", new Vector2(760f, 150f), new Vector2(0f, 735f));
        header.raycastTarget = false;
        var title = UILabel(panel.transform, "title", "Scenes", 64f, new Vector2(0f, 748f), Color.white);
        title.textLabel.outlineWidth = 5f;
        title.textLabel.outlineColor = Color.FromHex("#8A2D3B");

        var viewport = new GameObject("Viewport", panel.transform);
        viewport.transform.localPosition = new Vector3(0f, -30f, 0f);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.size = new Vector2(860f, 1330f);
        var content = new GameObject("Content", viewport.transform).AddComponent<UIElement>();
        // The content starts as large as the viewport, so there is nothing to scroll until it is
        // made taller for the rows.
        content.size = new Vector2(860f, 1330f);
        content.raycastTarget = false;
        scroll.content = content;
        // Cuts off the rows that scroll past the viewport's edges; without it they would run over
        // the header and out of the panel.
        viewport.AddComponent<ClipRect>();

        var closeButton = new GameObject("Close", panel.transform);
        closeButton.transform.localPosition = new Vector3(420f, 730f, 0f);
        UIImage(closeButton.transform, "face", "CloseRound", new Vector2(120f, 120f), Vector2.Zero).raycastTarget = false;
        var cb = closeButton.AddComponent<Button>();
        cb.size = new Vector2(120f, 120f);
        cb.onClick.AddListener(() => UIAssistant.main?.SetActiveNodeByName(UIAssistant.NODE_DECORATION));

        var list = view.gameObject.AddComponent<SceneListView>();
        list.scroll = scroll;
        list.scrollContentView = content.transform;
        // ShowPopup runs on each showing of the view, so the list can follow progress made since
        // it was last open.
        view.OnShow.AddListener(list.ShowPopup);
        parts.sceneList = list;
    }

    // ---- helpers ---------------------------------------------------------------------------

    static TextLabel Text(Transform parent, string text, float size, Vector3 at, string layer, int order)
    {
        // For labels in the world: the size is in world units and the layer and order are given,
        // while UILabel below makes canvas labels sized in pixels.
        var l = new GameObject("label", parent).AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.bold = true;
        l.transform.localPosition = at;
        l.SetSorting(layer, order);
        return l;
    }

    /// <summary>
    /// Starts with a white tint, which leaves the sprite's own colours; callers that need a dim or
    /// clear image set color afterwards. The sprite may be null, as in Look.
    /// </summary>
    static Image UIImage(Transform parent, string name, string? sprite, Vector2 size, Vector2 at) =>
        Img(parent, name, sprite, size, at, Color.white);

    static Label UILabel(Transform parent, string name, string text, float size, Vector2 at, Color color) =>
        BoldLabel(parent, name, text, size, at, color, 800f);
}
