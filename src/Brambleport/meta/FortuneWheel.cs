using System.Globalization;
using Brambleport;

namespace FortuneWheel;

/// <summary>
/// The fortune wheel: one free spin a second after every showing, another for a rewarded video; the piece
/// under the pointer is read back from the stop angle and its reward flies to the top bar.
/// </summary>
public class GameController : Component
{
    public enum RewardEnum
    {
        None = 0, Coin_1 = 1, Energy_5 = 2, SafeBox_X = 3, Coin_3 = 4, TreasureBox_Y = 5, Energy_4 = 6, Coin_5 = 7,
        EnergeBox_W = 8, Energy_Infinity = 9,
    }

    [Serializable]
    public class PieceFeatures
    {
        public RewardEnum rewardCategory;
        public string? backgroundSprite, rewardIcon;
        public int rewardAmount;
        public int rewardChance;
        public string rewardAmountText = "";
    }

    static GameController? _ins;
    public static GameController? ins => _ins;

    public AdsAssistantS.Placement placement = AdsAssistantS.Placement.DefaultRewardedVideo;
    public PieceFeatures[] PiecesOfWheel = { new(), new(), new(), new(), new(), new(), new(), new() };
    public GameObject? wheelParent;
    public string piecePrefab = "WheelPiece";
    public GameObject? bntBack;
    public bool controlResultReward = true;
    public Image? rewardImageHeader;
    public Label? rewardTextHeader;
    public GameObject? objRetryObj;

    readonly float[] sectorsAngles = { -90, -135, -180, -225, -270, -315, -360, -45 };
    float startAngle;
    float finalAngle;
    float currentLerpRotationTime;
    float maxLerpRotationTime = 5f;
    int rewardIndex = -1;
    int randomChange;
    int adRewardCount;
    bool isStarted;
    bool firstSpin = true;
    // a spin's reward is on its way (sound, flight, landing): no new spin and no second payment meanwhile
    bool isRewarding;
    bool isWatching;

    public GameObject? stoper;
    public GameObject? target_item, target_coin, target_energe;
    public string rewardObj = "WheelRewardIcon";
    GameObject? target;

    public bool IsStarted => isStarted;
    public bool IsBusy => isStarted || isRewarding || isWatching;
    public float SpinTime => currentLerpRotationTime;
    public float WheelAngle => wheelParent != null ? wheelParent.transform.localEulerAngles.Z : 0f;
    public int RewardIndex => rewardIndex;
    public int AdRewardCount => adRewardCount;

    static GameController()
    {
        Engine.OnReset(static () => _ins = null);
    }

    protected override void Awake()
    {
        _ins = this;
        UIAssistant.spinWheelBackActive = static () => _ins.IsAlive() && _ins!.bntBack != null && _ins.bntBack.activeSelf;
        CreateWheel();
    }

    protected override void OnDestroy()
    {
        if (_ins != this) return;
        _ins = null;
        UIAssistant.spinWheelBackActive = null;
    }

    public void CreateWheel()
    {
        if (wheelParent == null) return;
        for (int i = 0; i < PiecesOfWheel.Length; i++)
        {
            var piece = PiecesOfWheel[i];
            // a prize the game cannot pay is not offered: its sector stays empty and no spin stops on it
            if (!CanGrant(piece)) continue;
            var view = Instantiate(piecePrefab, wheelParent.transform);
            if (view != null)
            {
                view.name = "Piece " + (i + 1);
                view.transform.localPosition = Vector3.Zero;
                view.transform.localEulerAngles = new Vector3(0, 0, 45f * i);
                view.GetComponent<PieceObject>()?.SetValues(PiecesOfWheel, i);
            }
            piece.rewardAmountText = AmountText(piece);
            view?.GetComponent<PieceObject>()?.ShowAmount(piece.rewardAmountText);
        }
    }

    public static string AmountText(PieceFeatures piece) =>
        piece.rewardCategory == RewardEnum.Energy_Infinity
            ? " " + piece.rewardAmount.ToString(CultureInfo.InvariantCulture) + "m"
            : "x" + piece.rewardAmount.ToString(CultureInfo.InvariantCulture);

    public void OnShow()
    {
        ButtonDisabled();
        // a showing gives one free spin, however often it is shown before that spin starts
        CancelInvoke(nameof(TurnWheel));
        if (IsBusy) return;
        if (!FreeSpinReady())
        {
            // the free spin of the day is used: only the video spin and the close button are offered
            ButtonActivate();
            return;
        }
        Invoke(nameof(TurnWheel), 1f);
        TrackingAssistantS.Instance?.EventLoggingStartSpinWheel(false);
    }

    /// <summary>
    /// One free spin per day: every spin sets the refresh moment to the next midnight, and the wheel sits on
    /// the decoration screen, so without this it would pay out on every opening.
    /// </summary>
    public static bool FreeSpinReady()
    {
        var p = ProfileAssistant.main?.local_profile;
        if (p == null) return false;
        // an unreadable moment counts as passed, so the free spin is never lost for good
        return string.IsNullOrEmpty(p.spin_wheel_time) || !Moment.TryParse(p.spin_wheel_time, out var at) || at <= GameClock.Now;
    }

    /// <summary>
    /// Whether the game can pay the piece's prize: gold, hearts, unlimited-heart minutes or a booster, of a
    /// positive amount. A piece of no category (or of one the game does not know) has nothing to pay.
    /// </summary>
    public static bool CanGrant(PieceFeatures? piece) =>
        piece != null && piece.rewardAmount > 0
        && (IsCoin(piece.rewardCategory) || IsEnergy(piece.rewardCategory) || BoxItem(piece.rewardCategory) != null);

    int Weight(int i) => CanGrant(PiecesOfWheel[i]) ? Math.Max(0, PiecesOfWheel[i].rewardChance) : 0;

    /// <summary>The piece drawn by the weights; the last payable piece when no weight is drawn; -1 when no piece can pay.</summary>
    public int RandomChooseIndex()
    {
        int sum = 0;
        for (int i = 0; i < PiecesOfWheel.Length; i++) sum += Weight(i);
        float s = sum * Rand.value;
        int last = -1;
        for (int i = 0; i < PiecesOfWheel.Length; i++)
        {
            if (!CanGrant(PiecesOfWheel[i])) continue;
            last = i;
            int w = Weight(i);
            if (w > s) return i;
            s -= w;
        }
        return last;
    }

    /// <summary>The result of a spin: by the weights or uniformly over the payable pieces; -1 when none can pay.</summary>
    public int DrawResult()
    {
        if (controlResultReward) return RandomChooseIndex();
        var payable = new List<int>(PiecesOfWheel.Length);
        for (int i = 0; i < PiecesOfWheel.Length && i < sectorsAngles.Length; i++)
            if (CanGrant(PiecesOfWheel[i])) payable.Add(i);
        return payable.Count == 0 ? -1 : payable[Rand.Range(0, payable.Count)];
    }

    /// <summary>The stop angle of each piece; scene data that disagrees with the pieces gives stops of no piece.</summary>
    internal float[] SectorAngles => sectorsAngles;

    public void TurnWheel()
    {
        if (isStarted || isRewarding) return;
        randomChange = Rand.Range(0, 3);
        currentLerpRotationTime = 0f;
        ButtonDisabled();
        if (firstSpin)
        {
            var last = PiecesOfWheel[^1];
            if (rewardImageHeader != null) { rewardImageHeader.sprite = last.rewardIcon; rewardImageHeader.gameObject.SetActive(true); }
            if (rewardTextHeader != null) { rewardTextHeader.text = last.rewardAmountText; rewardTextHeader.gameObject.SetActive(true); }
            firstSpin = false;
        }
        int turns = Rand.Range(5, 8);
        int result = DrawResult();
        if (result < 0 || result >= sectorsAngles.Length)
        {
            // nothing on the wheel can pay: no spin, and the player can still leave
            NoReward();
            return;
        }
        finalAngle = sectorsAngles[result] - 360f * turns;
        isStarted = true;
    }

    // the wheel turns once per fixed step, so its motion does not depend on the frame rate
    protected override void FixedUpdate()
    {
        if (!isStarted) return;
        float t = currentLerpRotationTime / maxLerpRotationTime;
        float c = randomChange != 0 ? t * t * t * (10f + t * (6f * t - 15f)) : 1f - (1f - t) * (1f - t);
        c = Math.Clamp(c, 0f, 1f);
        SetAngle(startAngle + (finalAngle - startAngle) * c);
        currentLerpRotationTime += Time.fixedDeltaTime;
        if (currentLerpRotationTime > maxLerpRotationTime)
        {
            isStarted = false;
            currentLerpRotationTime = maxLerpRotationTime;
            startAngle = finalAngle % 360f;
            SetAngle(startAngle);
            GiveAwardByAngle();
        }
    }

    void SetAngle(float angle)
    {
        if (wheelParent != null) wheelParent.transform.localEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>The piece a stop angle leaves under the pointer; -1 for an angle of no sector.</summary>
    public static int PieceAt(int angle) => angle switch
    {
        -90 => 0,
        -135 => 1,
        -180 => 2,
        -225 => 3,
        -270 => 4,
        -315 => 5,
        -360 or 0 => 6,
        -45 => 7,
        _ => -1,
    };

    void GiveAwardByAngle()
    {
        int index = PieceAt((int)startAngle);
        if (index < 0 || index >= PiecesOfWheel.Length || !CanGrant(PiecesOfWheel[index]))
        {
            NoReward();
            return;
        }
        rewardIndex = index;
        isRewarding = true;
        StartCoroutine(RewardRoutine(PiecesOfWheel[index]));
    }

    static bool IsCoin(RewardEnum r) => r is RewardEnum.Coin_1 or RewardEnum.Coin_3 or RewardEnum.Coin_5;
    static bool IsEnergy(RewardEnum r) => r is RewardEnum.Energy_5 or RewardEnum.Energy_4 or RewardEnum.Energy_Infinity;

    IEnumerator RewardRoutine(PieceFeatures piece)
    {
        AudioAssistant.Shot("Spin_toc");
        yield return new WaitForSeconds(0.2f);
        var category = piece.rewardCategory;
        target = null;
        if (IsCoin(category))
        {
            target = target_coin;
            ProfileAssistant.main?.IncreaseGold(piece.rewardAmount, false);
        }
        else if (IsEnergy(category))
        {
            target = target_energe;
            GrantEnergy(piece);
        }
        else if (category != RewardEnum.None)
        {
            target = target_item;
            var item = BoxItem(category);
            if (item != null) ProfileAssistant.main?.IncreaseInventory(item, piece.rewardAmount);
        }
        ProfileAssistant.main?.local_profile.ResetSpinWheelRefreshTime();
        ProfileAssistant.main?.RequestSave(); // the spin is used up even when its piece pays nothing
        ClaimReward(piece);
    }

    // the wheel shows hearts and boxes as prizes, so they pay like the coins do: at once, shown on landing
    static void GrantEnergy(PieceFeatures piece)
    {
        var pa = ProfileAssistant.main;
        if (pa == null) return;
        if (piece.rewardCategory == RewardEnum.Energy_Infinity) pa.IncreaseInfinityHeartTime(piece.rewardAmount, 0, false);
        else pa.IncreaseHeart(piece.rewardAmount, false);
    }

    /// <summary>The booster a box piece holds.</summary>
    public static string? BoxItem(RewardEnum category) => category switch
    {
        RewardEnum.SafeBox_X => "cross",
        RewardEnum.TreasureBox_Y => "spoon",
        RewardEnum.EnergeBox_W => "finger",
        _ => null,
    };

    void ClaimReward(PieceFeatures piece)
    {
        var icon = stoper != null ? Instantiate(rewardObj, stoper.transform) : null;
        if (icon == null) { Landed(piece, null); return; }
        var img = icon.GetComponent<Image>();
        if (img != null) img.sprite = piece.rewardIcon;
        var t = icon.transform;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.DOScale(3f, 0.7f).SetEase(Ease.InBack));
        seq.Join(t.DOLocalMove(Vector3.Zero, 0.7f).SetEase(Ease.InOutQuad).OnComplete(() => AudioAssistant.Shot("Spin_reward")));
        seq.Append(t.DOScale(2f, 0.5f).SetEase(Ease.InBack));
        // without a landing point the icon stays where it is
        seq.Append(t.DOMove(target != null ? target.transform.position : t.position, 0.7f).SetEase(Ease.InBack));
        seq.Join(t.DOScale(0.5f, 0.7f).SetEase(Ease.InBack));
        seq.OnComplete(() => Landed(piece, icon));
    }

    void Landed(PieceFeatures piece, GameObject? icon)
    {
        AudioAssistant.Shot("LevelUp_bonus");
        if (icon != null)
        {
            FieldAssistant.main?.ShowParticle("fx_flash_04_gold", icon.transform.position, 1f, 1000, UIAssistant.LAYER_UI);
            Destroy(icon);
        }
        if (IsCoin(piece.rewardCategory)) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Gold);
        else if (IsEnergy(piece.rewardCategory)) TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Heart);
        else ItemCounter.RefreshAll();
        Invoke(nameof(AfterReward), 0.5f);
        TrackingAssistantS.Instance?.EventLoggingGetItemSpinWhell(piece.rewardCategory.ToString(), piece.rewardAmount);
    }

    // a stop that pays nothing still lets the player leave (and, on the free spin, ask for a video spin)
    void NoReward()
    {
        rewardIndex = -1;
        bntBack?.SetActive(true);
        objRetryObj?.SetActive(adRewardCount == 0);
    }

    void AfterReward()
    {
        isRewarding = false;
        if (adRewardCount != 0) CloseSpinWheel();
        else ButtonActivate();
    }

    public void CallRewardedAd()
    {
        if (IsBusy) return;
        isWatching = true;
        StartCoroutine(VideoSpin());
        TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.WHEEL_VIDEO);
    }

    IEnumerator VideoSpin()
    {
        UIAssistant.main?.ShowLoadingView();
        var ads = AdsAssistantS.Instance;
        // an ad service that never started would keep the spinner up for good
        bool played = ads != null && ads.IsInitialized;
        if (played) yield return ads!.ShowRewardVideo(placement);
        isWatching = false;
        if (played && ads!.rewardStatus == AdsAssistantS.RewardStatus.REWARDED)
        {
            adRewardCount++;
            TurnWheel();
            TrackingAssistantS.Instance?.EventLoggingStartSpinWheel(true);
        }
        UIAssistant.main?.HideLoadingView(true);
    }

    public void AgainSpinWheel()
    {
        if (IsBusy) return;
        adRewardCount++;
        TurnWheel();
    }

    public void ButtonActivate()
    {
        objRetryObj?.SetActive(true);
        bntBack?.SetActive(true);
    }

    public void ButtonDisabled()
    {
        objRetryObj?.SetActive(false);
        bntBack?.SetActive(false);
    }

    public void CloseSpinWheel()
    {
        adRewardCount = 0;
        ButtonDisabled();
        UIAssistant.main?.GoBack(false);
        TrackingAssistantS.Instance?.EventLoggingButton(USER_ACTION.WHEEL_NOTHANKS);
    }

    public void OnCloseClick()
    {
        if (IsBusy || bntBack == null || !bntBack.activeSelf) return;
        CloseSpinWheel();
    }

    /// <summary>The piece the wheel's current angle holds under the pointer (nearest sector).</summary>
    public int PieceUnderPointer()
    {
        float a = WheelAngle;
        // piece i sits at 45 i + angle; the pointer is at -90
        int i = (int)MathF.Round((-90f - a) / 45f);
        return ((i % 8) + 8) % 8;
    }
}

/// <summary>One piece view of the wheel.</summary>
public class PieceObject : Component
{
    public Image? backgroundImage, rewardIcon;
    public Label? rewardAmount;
    public GameController.RewardEnum rewardCategory;
    public int index;

    public void SetValues(GameController.PieceFeatures[] pieces, int _index)
    {
        index = _index;
        var p = pieces[_index];
        rewardCategory = p.rewardCategory;
        if (backgroundImage != null) backgroundImage.sprite = p.backgroundSprite;
        if (rewardIcon != null) rewardIcon.sprite = p.rewardIcon;
        if (rewardAmount != null) rewardAmount.text = "";
    }

    public void ShowAmount(string text)
    {
        if (rewardAmount != null) rewardAmount.text = text;
    }
}

/// <summary>The pointer: the header follows the piece passing under it, with a tick per piece.</summary>
public class Stopper : Component
{
    public Animator? anim;
    int last = -1;

    protected override void LateUpdate()
    {
        var wheel = GameController.ins;
        if (wheel == null || !wheel.IsStarted) { last = -1; return; }
        int i = wheel.PieceUnderPointer();
        if (i == last) return;
        last = i;
        var piece = wheel.PiecesOfWheel[i];
        if (!GameController.CanGrant(piece)) return; // an empty sector
        if (wheel.rewardImageHeader != null) wheel.rewardImageHeader.sprite = piece.rewardIcon;
        if (wheel.rewardTextHeader != null) wheel.rewardTextHeader.text = piece.rewardAmountText;
        anim?.SetBool("isPlay", true);
        AudioAssistant.Shot("Spin_tic");
    }
}
