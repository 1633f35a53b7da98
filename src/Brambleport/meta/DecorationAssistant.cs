namespace Brambleport;

/// <summary>
/// The decoration scene view of the game scene: builds the current scene from its template, shows the
/// built items, places the build marks, builds an item for stars, plays the end-of-scene show and flies
/// the star of a won level to the top bar.
/// </summary>
public class DecorationAssistant : Component
{
    /// <summary>One item of the built scene.</summary>
    public sealed class DecoTask
    {
        /// <summary>The active sprite renderers inside the item's "_sprites" child.</summary>
        public SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
        /// <summary>The child the build mark is placed under.</summary>
        public Transform? targetPointParent;
        public GameObject selfObject = null!;
    }

    public const int MAX_MISSION_COUNT = 3;
    public const float ALL_DECORATION_CREATE_TIME = 10.0f;
    public const float DEFAULT_DECORATION_CREATE_TIME = 0.5f;

    public const string CheckMissionTemplate = "CheckMission";

    // fixed places of the end-of-scene fireworks in the decoration scene's world frame
    static readonly Vector3[] explosionPoints = { new(-4.7f, 5f, 0f), new(3f, 11f, 0f), new(0f, -3f, 0f) };
    static readonly Vector3[] cannonPoints = { new(-6f, -11f, 0f), new(0f, -11f, 0f), new(6f, -11f, 0f) };

    public static DecorationAssistant main = null!;

    /// <summary>Scene template names; the template of a scene is the entry at the scene's id.</summary>
    public List<string> decorationPrefabs = new();
    public DecoProcessView? decoProcessView;
    /// <summary>Parent of the built scene; shown and hidden as a whole.</summary>
    public Transform rootTransform = null!;
    /// <summary>The items of the built scene by item name, in the template's child order.</summary>
    public readonly Dictionary<string, DecoTask> currentDecoSprites = new(StringComparer.Ordinal);

    string? _currentSceneName;
    bool _checkMissionProcessing;

    public string? currentSceneName => _currentSceneName;

    public bool isCheckMissionProcessing() => _checkMissionProcessing;

    // a build holds the input blocker up from its start until its marks are placed again
    bool CheckMissionProcessing
    {
        set
        {
            if (_checkMissionProcessing == value) return;
            _checkMissionProcessing = value;
            var shell = UIAssistant.main;
            if (shell == null) return;
            if (value) shell.ShowTransparentView();
            else shell.HideTransparentView();
        }
    }

    static DecorationAssistant()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake()
    {
        main = this;
        if (rootTransform == null) rootTransform = transform;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        while (ProfileAssistant.main == null || !ProfileAssistant.main.IsInitialized) yield return null;
        var profile = ProfileAssistant.main.local_profile;
        // the registry may have been empty when the profile was read
        if (DecorationProfile.main == null) Decoration.ApplyStoredProgress(profile.deco_sceneName, profile.deco_lastIndex, profile.GetDecoData());
        LoadPrefabInSprites(DecorationProfile.main?.scene, false);
        if (DecorationProgress.main != null) DecorationProgress.main.UpdateView(null);
        RefreshCheckMissions(false);
        if (AudioAssistant.main != null) AudioAssistant.main.PlayMusic(AudioAssistant.MUSIC_Main);
    }

    /// <summary>Builds the named scene under the root; every item invisible when <paramref name="allHide"/>.</summary>
    public void LoadPrefabInSprites(string? scene, bool allHide)
    {
        if (scene == null || !Decoration.all.TryGetValue(scene, out var profile)) return;
        _currentSceneName = scene;
        rootTransform.Clear();
        currentDecoSprites.Clear();

        string? template = profile.id >= 0 && profile.id < decorationPrefabs.Count ? decorationPrefabs[profile.id] : null;
        var instance = template != null ? Instantiate(template, rootTransform) : null;
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        profile.drawn = drawn;
        if (instance == null) return; // a scene without a template shows nothing
        instance.transform.Init();

        var current = DecorationProfile.main;
        var items = instance.transform;
        for (int i = 0; i < items.childCount; i++)
        {
            var item = items.GetChild(i);
            if (item.name == "STATIC") continue;
            bool complete = current != null && current.IsCompleted(item.name);
            var task = new DecoTask { selfObject = item.gameObject };
            for (int k = 0; k < item.childCount; k++)
            {
                var child = item.GetChild(k);
                if (child.name.Contains("_targetPoint", StringComparison.Ordinal)) task.targetPointParent = child;
                else if (child.name == "_sprites")
                {
                    task.sprites = child.gameObject.GetComponentsInChildren<SpriteRenderer>(false);
                    float a = allHide ? 0f : complete ? 1f : 0f;
                    foreach (var sr in task.sprites) sr.color = new Color(1f, 1f, 1f, a);
                }
                else if (child.name.Contains("fx_", StringComparison.Ordinal)) child.gameObject.SetActive(!allHide && complete);
            }
            currentDecoSprites[item.name] = task;
            drawn.Add(item.name);
        }
    }

    /// <summary>
    /// Builds one item for its price in stars; false, with nothing changed, when the build is refused:
    /// too few stars, the item already built or not of the current scene, or another build in progress.
    /// The build of the scene's last item pays the scene reward in the same step, so that any save holds
    /// both or neither; the chest shows it afterwards.
    /// </summary>
    public bool ShowObjectsRoutine(DecorationSetting setting)
    {
        var profile = ProfileAssistant.main;
        var current = DecorationProfile.main;
        if (profile == null || current == null || _checkMissionProcessing || setting.complete
            || !current.properties.Contains(setting) || profile.local_profile.user_star < setting.star) return false;
        CheckMissionProcessing = true;
        setting.complete = true;
        profile.IncreaseStar(-setting.star, true);
        if (current.IsFinished()) DecorationProgress.PaySceneReward();
        CheckMission.DestroyAll();
        StartCoroutine(BuildRoutine(setting));
        return true;
    }

    IEnumerator BuildRoutine(DecorationSetting setting)
    {
        yield return OnShowObjects(setting.id, 0f);
        var bar = DecorationProgress.main;
        if (bar != null) bar.UpdateView(BuildFinished);
        else BuildFinished(); // without a bar the build still ends
    }

    void BuildFinished()
    {
        if (_checkMissionProcessing) RefreshCheckMissions(true);
    }

    public void RefreshCheckMissionProcessing()
    {
        if (_checkMissionProcessing) RefreshCheckMissions(true);
    }

    /// <summary>
    /// Places up to <see cref="MAX_MISSION_COUNT"/> marks on the first buildable items in file order and,
    /// when nothing of the newest unlocked scene is left to build, unlocks the next scene.
    /// </summary>
    public void RefreshCheckMissions(bool finalAnimation)
    {
        CheckMission.DestroyAll();
        var current = DecorationProfile.main;
        if (current != null)
        {
            int placed = 0;
            bool allComplete = true;
            foreach (var item in current.properties)
            {
                // an item without a drawing can never be built, so it holds nothing back
                if (!item.complete && current.Counts(item))
                {
                    allComplete = false;
                    if (ActiveCheckMission(item, false)) placed++;
                }
                if (placed >= MAX_MISSION_COUNT) break;
            }
            if (allComplete && current.lastIndex == current.id)
            {
                bool unlocked = current.lastIndex + 1 < Decoration.all.Count;
                if (unlocked) current.lastIndex++;
                if (finalAnimation)
                {
                    TrackingAssistantS.Instance?.EventLoggingSceneComplete(current.scene ?? "");
                    LoopShowObjectsAll(false, "");
                }
                else if (unlocked && OpenNewestScene())
                {
                    // the scene was finished earlier (before a restart, say): no show, straight on to the next one
                    RefreshCheckMissions(false);
                    return;
                }
            }
        }
        CheckMissionProcessing = false;
    }

    /// <summary>Makes the newest unlocked scene current and builds it visible with its bar; false when there is none.</summary>
    bool OpenNewestScene()
    {
        int n = DecorationProfile.main?.lastIndex ?? 0;
        if (!Decoration.LoadDecoration(n)) return false;
        DecorationProfile.main!.lastIndex = n;
        LoadPrefabInSprites(DecorationProfile.main.scene, false);
        if (DecorationProgress.main != null) DecorationProgress.main.UpdateView(null);
        return true;
    }

    /// <summary>Whether the item's prerequisites are built; unless <paramref name="forCount"/>, places its mark.</summary>
    public bool ActiveCheckMission(DecorationSetting setting, bool forCount)
    {
        var current = DecorationProfile.main;
        if (current == null || setting.id == null || !currentDecoSprites.TryGetValue(setting.id, out var task)) return false;
        if (task.selfObject.IsAlive())
        {
            var check = task.selfObject.GetComponent<DecorationMissionCheck>();
            if (check != null)
                foreach (var entry in check.decoList)
                {
                    string? name = entry?.name;
                    if (name == setting.id) continue;
                    if (!current.IsCompleted(name)) return false;
                }
        }
        if (forCount) return true;

        var content = ContentAssistant.main;
        if (content == null || !content.Has(CheckMissionTemplate) || !task.selfObject.IsAlive()) return false;
        var mark = content.GetCheckMissionPrefab(CheckMissionTemplate, setting);
        var scale = mark.transform.localScale;
        mark.transform.SetParent(task.targetPointParent ?? task.selfObject.transform, false);
        mark.transform.Init();
        mark.transform.localScale = scale;
        return true;
    }

    /// <summary>The end-of-scene show, of another scene when <paramref name="loadDeco"/> (the unlocked range is kept).</summary>
    public Coroutine LoopShowObjectsAll(bool loadDeco, string sceneName)
    {
        if (loadDeco)
        {
            int lastIndex = DecorationProfile.main?.lastIndex ?? 0;
            if (Decoration.LoadDecoration(sceneName)) DecorationProfile.main!.lastIndex = lastIndex;
        }
        ClearAll();
        LoadPrefabInSprites(DecorationProfile.main?.scene, true);
        if (UIAssistant.main != null) UIAssistant.main.SetActiveNodeByName(UIAssistant.NODE_DECOPROCESS);
        return StartCoroutine(ShowAllRoutine());
    }

    IEnumerator ShowAllRoutine()
    {
        int count = currentDecoSprites.Count;
        float t = count == 0 ? DEFAULT_DECORATION_CREATE_TIME : MathF.Min(DEFAULT_DECORATION_CREATE_TIME, ALL_DECORATION_CREATE_TIME / count);
        // a rebuild during the show must not break the walk
        var ids = new List<string>(currentDecoSprites.Keys);
        foreach (var id in ids) yield return OnShowObjects(id, t);
        yield return new WaitForSeconds(0.5f);

        AudioAssistant.Shot("Deco_explosion");
        foreach (var at in explosionPoints)
        {
            ShowFx("fx_stars_explosion2", at, rootTransform, 10f, -1, "");
            yield return new WaitForSeconds(0.5f);
        }
        yield return new WaitForSeconds(0.3f);

        foreach (var at in cannonPoints) ShowFx("fx_stars_cannon", at, rootTransform, 15f, -1, "");
        AudioAssistant.Shot("Deco_cannon");
        yield return new WaitForSeconds(1f);

        AudioAssistant.Shot("Deco_end");
        if (decoProcessView != null) decoProcessView.ShowButton();
    }

    /// <summary>Reveals one item with its creation animation at its own pace.</summary>
    public void ShowObjects(string id) => StartCoroutine(OnShowObjects(id, 0f));

    IEnumerator OnShowObjects(string? id, float _create_time)
    {
        if (id == null || !currentDecoSprites.TryGetValue(id, out var task) || !task.selfObject.IsAlive()) yield break;
        task.selfObject.SetActive(true);
        var anim = task.selfObject.GetComponent<DecorationAnimation>();
        if (anim != null) yield return anim.Initialization(_create_time);
    }

    /// <summary>The display of the star and heart a won level paid: a heart rises, a star flies to the top bar.</summary>
    public void ShowStarAnimation()
    {
        UIAssistant.main?.ShowTransparentView();
        var content = ContentAssistant.main;

        var heart = content != null ? content.GetItem("HeartPlus") : null;
        if (heart != null)
        {
            heart.transform.localPosition = Vector3.Zero;
            TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Heart);
            var rise = Tweens.Sequence().SetTarget(heart.transform);
            rise.Append(heart.transform.DOMoveY(heart.transform.position.Y + 1f, 2f));
            foreach (var sr in heart.GetComponentsInChildren<SpriteRenderer>()) rise.Join(sr.DOFade(0f, 2f));
            foreach (var label in heart.GetComponentsInChildren<TextLabel>()) rise.Join(label.DOFade(0f, 2f));
            rise.OnComplete(() => Destroy(heart));
        }

        var star = content != null ? content.GetItem("StarBubble") : null;
        if (star == null)
        {
            TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Star);
            UIAssistant.main?.HideTransparentView();
            return;
        }
        var st = star.transform;
        st.localPosition = Vector3.Zero;
        st.localScale = Vector3.Zero;
        st.localEulerAngles = new Vector3(0f, 0f, -20f);
        var p = st.position;
        var seq = Tweens.Sequence().SetTarget(st);
        seq.Append(st.DOScale(1.5f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => AudioAssistant.Shot("Spin_reward")));
        seq.AppendInterval(0.3f);
        seq.Append(st.DOMove(new Vector3(p.X - 1f, p.Y - 1f, p.Z), 0.2f).SetEase(Ease.InOutQuad));
        seq.Join(st.DOLocalRotate(Vector3.Zero, 0.3f));
        seq.OnComplete(() => MoveBezierStar(star));
    }

    void MoveBezierStar(GameObject star)
    {
        if (!star.IsAlive()) { UIAssistant.main?.HideTransparentView(); return; }
        var st = star.transform;
        var p1 = st.position;
        var p2 = p1 + new Vector3(5f, 3f, 0f);
        var icon = TopContainer.main != null ? TopContainer.main.starIcon : null;
        var p3 = icon != null ? WorldPointOf(icon) : p1;
        var s0 = st.localScale;
        float t = 0f;
        Tweens.Sequence().SetTarget(st).AppendInterval(0.7f)
            .OnUpdate(() =>
            {
                t += Time.deltaTime / 0.7f;
                float k = MathF.Min(t, 1f);
                st.position = Utils.Bezier(p1, p2, p3, t);
                st.localScale = s0 + (new Vector3(0.5f, 0.5f, 0.5f) - s0) * k;
                st.localEulerAngles = new Vector3(0f, 0f, 720f * k);
            })
            .OnComplete(() =>
            {
                AudioAssistant.Shot("Earn_star");
                TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Star);
                ShowFx("fx_flash_04_gold", st.position, null, 1f, 1000, "UI");
                Destroy(star);
                if (ProfileAssistant.main != null && ProfileAssistant.main.local_profile.current_level == 11)
                    Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_RATEPOPUP);
                UIAssistant.main?.HideTransparentView();
            });
    }

    public void ActiveRoot(bool isActive) => rootTransform.gameObject.SetActive(isActive);

    public void ClearAll() => rootTransform.Clear();

    /// <summary>
    /// Where an object shows in the decoration world: a screen element under a canvas is carried over
    /// through the main camera, so flights from the scene land on the top bar's icons.
    /// </summary>
    public static Vector3 WorldPointOf(Transform target)
    {
        var canvas = Canvas.FindCanvas(target);
        var cam = Camera.main;
        if (canvas == null || cam == null) return target.position;
        var screen = canvas.WorldToScreenPoint(target.position);
        var w = cam.ScreenToWorldPoint(screen);
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>A one-off effect of the decoration scene at a world position, at its own scale.</summary>
    public static void ShowFx(string key, Vector3 position, Transform? parent, float lifeTime, int order, string layer) =>
        FieldAssistant.main?.ShowParticle(key, position, parent, Vector3.One, lifeTime, order, layer);
}
