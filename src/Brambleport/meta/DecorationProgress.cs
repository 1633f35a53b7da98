namespace Brambleport;

/// <summary>
/// The completion bar of the current scene. When the build of a scene's last item brings it to 100 %
/// the scene reward is paid and shown with the chest; the build's completion callback waits for it.
/// </summary>
public class DecorationProgress : Component
{
    public static DecorationProgress main = null!;

    public UIView? rewardView;
    public RewardBox? rewardBox;
    public Slider? progressSlider;
    public Label? percentText;
    /// <summary>The share the bar last finished moving to.</summary>
    public float decoProgressRate;
    /// <summary>The build's completion callback, held while the reward is shown.</summary>
    public Action? callback;

    /// <summary>The scene reward paid by the last build and not yet shown by the chest.</summary>
    public SceneReward? paidReward;

    Tween? barMove;
    Action? pending;

    /// <summary>What a finished scene paid: gold and a count of each of the three boosters.</summary>
    public sealed record SceneReward(int coins, int items);

    static DecorationProgress()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
        barMove?.Kill();
    }

    static ProjectParameters? Settings => ProjectParameters.main;

    /// <summary>The share of built items of the current scene; 0 for a scene without items.</summary>
    public static float Share(DecorationProfile? scene)
    {
        int count = scene?.ItemCount() ?? 0;
        return count == 0 ? 0f : (float)scene!.CompletedCount() / count;
    }

    /// <summary>
    /// Pays the scene reward (gold without a top bar refresh; the gold icon's landing shows it) and keeps
    /// it for the chest. Called by the build of a scene's last item in the step that marks it built.
    /// </summary>
    public static SceneReward? PaySceneReward()
    {
        var profile = ProfileAssistant.main;
        if (profile == null) return null;
        var reward = new SceneReward(Settings?.reward_coin_count ?? 1000, Settings?.reward_item_count ?? 1);
        profile.IncreaseGold(reward.coins, false);
        profile.IncreaseInventory("cross", reward.items);
        profile.IncreaseInventory("finger", reward.items);
        profile.IncreaseInventory("spoon", reward.items);
        if (main != null) main.paidReward = reward;
        return reward;
    }

    /// <summary>Refreshes the bar; a callback runs when it has moved, or after the reward when it reaches 100 %.</summary>
    public void UpdateView(Action? _callback)
    {
        if (rewardBox != null) rewardBox.gameObject.SetActive(true);
        float share = Share(DecorationProfile.main);
        if (percentText != null)
            percentText.text = ((int)(share * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

        if (share != decoProgressRate)
        {
            // a refresh during a build's bar movement keeps the build's callback, so the build still ends
            if (barMove != null && barMove.IsActive() && _callback == null) _callback = pending;
            pending = _callback;
            barMove?.Kill();
            float duration = Settings?.deco_progress_change_s ?? 0.5f;
            barMove = Tweens.Float(decoProgressRate, share, duration, v => { if (progressSlider != null) progressSlider.value = v; })
                .SetEase(Ease.InOutCirc).SetTarget(this)
                .OnComplete(() => BarMoved(share, _callback));
            return;
        }
        if (barMove != null && barMove.IsActive())
        {
            // the bar was moving elsewhere (the scene changed meanwhile): it stops at this share, and a
            // build waiting for the movement still ends
            barMove.Kill();
            barMove = null;
            _callback ??= pending;
            pending = null;
        }
        if (progressSlider != null) progressSlider.value = decoProgressRate;
        // a reward the build paid is shown even when the bar had nothing left to move
        if (_callback != null && paidReward != null && share == 1.0f) BarMoved(share, _callback);
        else _callback?.Invoke();
    }

    void BarMoved(float share, Action? _callback)
    {
        barMove = null;
        pending = null;
        decoProgressRate = share;
        if (_callback == null) return;
        if (share != 1.0f)
        {
            _callback();
            return;
        }
        // the scene's last item: the chest shows the reward its build paid before the build ends
        var reward = paidReward;
        paidReward = null;
        if (reward == null)
        {
            _callback();
            return;
        }
        callback = _callback;
        RewardStart(reward);
    }

    void RewardStart(SceneReward reward)
    {
        if (rewardView != null) rewardView.Show();
        if (rewardBox != null && RewardCoverView.main != null) rewardBox.OpenBox(callback, reward.items, reward.coins);
        else
        {
            // nothing to show the reward with: the build still ends
            if (rewardView != null) rewardView.Hide();
            TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Gold);
            callback?.Invoke();
        }
    }

    public void RewardClose()
    {
        if (rewardView != null) rewardView.Hide();
        if (rewardBox != null) rewardBox.CloseBox();
    }
}

/// <summary>The view of the end-of-scene show; its continue button moves on to the newest unlocked scene.</summary>
public class DecoProcessView : Component
{
    public GameObject? processButton;
    public bool isShowing;

    public void OnShow()
    {
        isShowing = true;
        processButton?.SetActive(false);
    }

    public void OnHide() => isShowing = false;

    public void ShowButton() => processButton?.SetActive(true);

    public void OnClick()
    {
        if (!isShowing) return;
        isShowing = false;
        int n = DecorationProfile.main?.lastIndex ?? 0;
        if (Decoration.LoadDecoration(n)) DecorationProfile.main!.lastIndex = n;
        var deco = DecorationAssistant.main;
        if (deco != null)
        {
            deco.ClearAll();
            deco.LoadPrefabInSprites(DecorationProfile.main?.scene, false);
            deco.RefreshCheckMissions(false);
        }
        if (DecorationProgress.main != null) DecorationProgress.main.UpdateView(null);
        if (UIAssistant.main != null) UIAssistant.main.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
    }
}

/// <summary>
/// The reward chest: it stands by the bar, flies to the middle of the screen, grows and opens, and the
/// four reward icons jump out to the cover. Deactivated, it sends the icons home.
/// </summary>
public class RewardBox : Component
{
    public const string Basic = "basic";
    public const string Open = "open";
    static readonly string[] rewardKeys = { "cross", "spoon", "finger", "coin" };

    public SkeletonAnimation? anim;
    public float animTime = 0.8f;
    public float scaleUpSize = 2.0f;
    public readonly List<MockUpItem> rewards = new();
    public int orderValue = 2;
    public Action? callback;
    public Transform? defaultParent;

    protected override void Awake()
    {
        anim ??= GetComponent<SkeletonAnimation>();
        defaultParent = transform.parent;
    }

    protected override void OnEnable()
    {
        if (anim != null && anim.clips.HasClip(Basic)) anim.AnimationState.SetAnimation(0, Basic, true);
        transform.localPosition = Vector3.Zero;
        transform.localScale = Vector3.One;
        rewards.Clear();
    }

    protected override void OnDisable()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        for (int i = 0; i < rewards.Count; i++)
        {
            var icon = rewards[i];
            if (!icon.IsAlive()) continue;
            if (i == rewards.Count - 1) icon.callback = callback;
            icon.MoveToUI(i * 0.2f);
        }
        // sent home once: a later switch-off (the screen hidden for the board) must not send them again
        rewards.Clear();
        callback = null;
    }

    /// <summary>Opens the chest on the reward amounts of the settings.</summary>
    public void OpenBox(Action? _callback)
    {
        var p = ProjectParameters.main;
        OpenBox(_callback, p?.reward_item_count ?? 1, p?.reward_coin_count ?? 1000);
    }

    /// <summary>Opens the chest; its icons show the amounts that were paid.</summary>
    public void OpenBox(Action? _callback, int items, int coins)
    {
        callback = _callback;
        var start = transform.position;
        var control = new Vector3(2.5f, 3f, 0f);
        var end = Vector3.Zero;
        float t = 0f;
        var cover = RewardCoverView.main;
        if (cover != null && cover.boxParent != null) transform.SetParent(cover.boxParent, true);
        AudioAssistant.Shot("Deco_bonus");
        var seq = Tweens.Sequence().SetTarget(transform);
        seq.Append(transform.DOScale(transform.localScale * scaleUpSize, animTime));
        seq.AppendCallback(() => { if (anim != null) anim.AnimationState.SetAnimation(0, Open, false); });
        seq.AppendInterval(0.5f);
        seq.OnUpdate(() =>
        {
            t += Time.deltaTime / animTime;
            transform.position = Utils.Bezier(start, control, end, t);
        });
        seq.OnComplete(() =>
        {
            DecorationAssistant.ShowFx("fx_flash_04_gold", transform.position, null, 1f, 1000, "UI");
            for (int i = 0; i < rewardKeys.Length; i++)
            {
                Action? done = i == 3 ? () => RewardCoverView.main?.FadeInText() : null;
                StartCoroutine(MoveItem(rewardKeys[i], i, i == 3 ? coins : items, done));
            }
        });
    }

    IEnumerator MoveItem(string key, int movePoint, int rewardCount, Action? _callback)
    {
        yield return new WaitForSeconds(movePoint * 0.25f);
        var cover = RewardCoverView.main;
        var icon = cover != null ? cover.GetMockUpItem(movePoint) : null;
        if (icon == null)
        {
            _callback?.Invoke();
            yield break;
        }
        icon.gameObject.SetActive(true);
        icon.Initialize(key, rewardCount);
        icon.SetLayer("UI", orderValue);
        rewards.Add(icon);
        var it = icon.transform;
        var start = it.position;
        var control = new Vector3(0f, 3f, 0f);
        var end = cover!.GetRewardPosition(movePoint);
        float e = 0f, d = animTime * 0.6f;
        it.DOScale(new Vector3(2f, 2f, 2f), d)
            .OnUpdate(() =>
            {
                e += Time.deltaTime;
                it.position = Utils.Bezier(start, control, end, e / d);
            })
            .OnComplete(() =>
            {
                DecorationAssistant.ShowFx("fx_flash_04_gold", it.position, null, 1f, 1000, "UI");
                AudioAssistant.Shot("Button_3");
                it.DOScale(new Vector3(1.7f, 1.7f, 1.7f), animTime * 0.5f)
                    .OnComplete(() => it.DOScale(new Vector3(2f, 2f, 2f), 1f).SetLoops(-1, LoopType.Yoyo));
                _callback?.Invoke();
            });
    }

    public void CloseBox()
    {
        if (defaultParent != null) transform.SetParent(defaultParent, false);
        gameObject.SetActive(false);
    }
}

/// <summary>The reward overlay: a cover that closes the display and the places the icons land on.</summary>
public class RewardCoverView : Component
{
    public static RewardCoverView main = null!;

    /// <summary>The full-screen cover: an image, a text and a button.</summary>
    public GameObject? coverObj;
    public Image? coverImage;
    public Label? coverText;
    public Button? coverButton;
    public Transform? boxParent;
    public Transform?[] itemTargetArray = new Transform?[4];
    public MockUpItem?[] mockUpItems = new MockUpItem?[4];

    static RewardCoverView()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    public void ShowCallback()
    {
        if (coverImage != null) coverImage.DOFade(0.5f, 0.5f);
        if (coverButton != null) coverButton.interactable = false;
    }

    public void FadeInText()
    {
        if (coverText != null)
            coverText.DOFade(1f, 0.5f).OnComplete(() => { if (coverButton != null) coverButton.interactable = true; });
        else if (coverButton != null) coverButton.interactable = true;
    }

    public void CloseView()
    {
        if (coverImage != null) coverImage.color = new Color(0f, 0f, 0f, 0f);
        if (coverText != null) coverText.color = new Color(1f, 1f, 1f, 0f);
        if (coverButton != null) coverButton.interactable = false;
        if (DecorationProgress.main != null) DecorationProgress.main.RewardClose();
    }

    public Vector3 GetRewardPosition(int index)
    {
        var t = index >= 0 && index < itemTargetArray.Length ? itemTargetArray[index] : null;
        return t != null ? t.position : Vector3.Zero;
    }

    public MockUpItem? GetMockUpItem(int index) => index >= 0 && index < mockUpItems.Length ? mockUpItems[index] : null;

    public Transform? GetBoxParent() => boxParent;
}

/// <summary>One reward icon of the chest: a booster or the gold, with its count badge.</summary>
public class MockUpItem : Component
{
    public ItemName itemName = ItemName.cross;
    public SpriteRenderer? sr;
    public GameObject? item, coin;
    public TextLabel? itemCount, coinCount;
    /// <summary>Runs 0.5 s after the icon has landed.</summary>
    public Action? callback;
    public float duration = 0.5f;

    public void Initialize(string _key, int _count)
    {
        itemName = Enum.TryParse<ItemName>(_key, false, out var n) ? n : ItemName.cross;
        var picture = FieldAssistant.main?.GetItemImage(itemName.ToString());
        if (sr != null && picture != null) sr.sprite = picture;
        bool gold = itemName == ItemName.coin;
        coin?.SetActive(gold);
        item?.SetActive(!gold);
        string count = "x" + _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gold && coinCount != null) coinCount.text = count;
        if (!gold && itemCount != null) itemCount.text = count;
        transform.localScale = Vector3.Zero;
        transform.position = Vector3.Zero;
    }

    public void SetLayer(string _sortingLayer, int _orderInLayer)
    {
        if (sr != null) sr.SetSorting(_sortingLayer, _orderInLayer);
        foreach (var badge in new[] { item, coin })
        {
            if (badge == null || badge.transform.childCount == 0) continue;
            var back = badge.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
            back?.SetSorting(_sortingLayer, _orderInLayer + 1);
        }
        itemCount?.SetSorting(_sortingLayer, _orderInLayer + 2);
        coinCount?.SetSorting(_sortingLayer, _orderInLayer + 2);
    }

    public void MoveToUI(float delay)
    {
        if (!isActiveAndEnabled)
        {
            // an icon that is not out cannot fly; its callback still ends the build
            MoveClose();
            return;
        }
        StartCoroutine(MoveDelayed(delay));
    }

    IEnumerator MoveDelayed(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Move();
    }

    void Move()
    {
        transform.DOKill();
        bool gold = itemName == ItemName.coin;
        Transform? home = gold ? TopContainer.main?.goldIcon : UIAssistant.main?.playButton;
        if (gold) coin?.SetActive(false);
        else item?.SetActive(false);
        var start = transform.position;
        var control = new Vector3(0f, 2.88f, 0f);
        var end = home != null ? DecorationAssistant.WorldPointOf(home) : Vector3.Zero;
        float e = 0f;
        transform.DOScale(Vector3.One, duration)
            .OnUpdate(() =>
            {
                e += Time.deltaTime;
                transform.position = Utils.Bezier(start, control, end, e / duration);
            })
            .OnComplete(() =>
            {
                DecorationAssistant.ShowFx("fx_flash_04_gold", transform.position, null, 1f, 1000, "UI");
                if (gold) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Gold);
                gameObject.SetActive(false);
                // the icon is switched off by now, so the wait runs on the tween clock
                Tweens.DelayedCall(0.5f, MoveClose);
            });
    }

    void MoveClose()
    {
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }
}
