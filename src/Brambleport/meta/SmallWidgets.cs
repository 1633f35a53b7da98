using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>Shows the application version on its label.</summary>
public class AppVersion : Component
{
    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label != null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0}", Application.version);
    }
}

/// <summary>A button that steps back through the shell.</summary>
public class BackButton : Component
{
    public void OnBackClick() => UIAssistant.main?.GoBack(false);
}

/// <summary>The blurred picture of the newest unlocked decoration scene.</summary>
public class BackGroundBlur : Component
{
    public Image? imgBG;
    public List<string> backGroundBlurs = new();

    public void OnShow()
    {
        var scene = DecorationProfile.main;
        if (imgBG == null || scene == null) return;
        int i = scene.lastIndex;
        if (i >= 0 && i < backGroundBlurs.Count) imgBG.sprite = backGroundBlurs[i];
    }
}

/// <summary>A cloud drifting to <see cref="targetX"/> over and over.</summary>
public class bgCloud : Component
{
    public float moveSpeed = 20f;
    public float targetX;
    public Vector3 firstPos;
    public Sequence? sequence;

    protected override void Awake() => firstPos = transform.localPosition;

    protected override void OnEnable()
    {
        transform.localPosition = firstPos;
        sequence?.Kill();
        sequence = Tweens.Sequence().SetTarget(this);
        sequence.Append(transform.DOMoveX(targetX, moveSpeed));
        sequence.SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }
}

/// <summary>A light that fades out and in for as long as it lives.</summary>
public class bgLight : Component
{
    public SpriteRenderer? spriteRenderer;
    public float fadeTime = 0.5f;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        FadeOff();
    }

    public void FadeOff()
    {
        if (spriteRenderer == null || IsDestroyed) return;
        spriteRenderer.DOFade(0f, fadeTime).SetEase(Ease.OutQuart).SetTarget(this).OnComplete(FadeOn);
    }

    public void FadeOn()
    {
        if (spriteRenderer == null || IsDestroyed) return;
        spriteRenderer.DOFade(1f, fadeTime).SetEase(Ease.InOutExpo).SetTarget(this).OnComplete(FadeOff);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>Sun rays turning endlessly.</summary>
public class bgSunLight : Component
{
    public float rotateTime = 2.5f;
    Tween? turn;

    protected override void OnEnable()
    {
        if (turn != null && turn.IsActive()) return;
        turn = transform.DOLocalRotate(new Vector3(0, 0, 360f), rotateTime, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
    }

    protected override void OnDestroy() => turn?.Kill();
}

/// <summary>A notice badge that hops and swells, then rests, over and over.</summary>
public class Notice : Component
{
    public float scale_size = 0.4f;
    public float duration = 1f;
    public float value_y = 30f;
    public Sequence? sequence;
    public Vector3 curPos;

    protected override void Awake() => curPos = transform.localPosition;

    protected override void OnEnable()
    {
        transform.localPosition = curPos;
        transform.localScale = Vector3.One;
        sequence?.Kill();
        sequence = Tweens.Sequence().SetTarget(this);
        sequence.Append(transform.DOPunchPosition(new Vector3(0, value_y, 0), duration, 1, 1f).SetEase(Ease.InFlash));
        sequence.Join(transform.DOPunchScale(new Vector3(scale_size, scale_size, scale_size), duration, 1, 1f).SetEase(Ease.InFlash));
        sequence.AppendInterval(duration);
        sequence.SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }
}

/// <summary>Switches its own object with a view's show and hide.</summary>
public class ParticleActive : Component
{
    public void OnShow() => gameObject.SetActive(true);
    public void OnHide() => gameObject.SetActive(false);
}

/// <summary>A shine sweeping over its element every <see cref="duration"/> seconds.</summary>
public class ShinyEffect : Component
{
    public UIShiny? shiny;
    public int duration = 2;

    protected override void Awake() => shiny = GetComponent<UIShiny>();

    protected override void OnEnable() => StartCoroutine(Shine());

    protected override void OnDisable() => StopAllCoroutines();

    IEnumerator Shine()
    {
        var wait = new WaitForSeconds(duration);
        while (gameObject.activeInHierarchy)
        {
            shiny?.Play(duration);
            yield return wait;
        }
    }
}

/// <summary>A transition overlay played by its animator.</summary>
public class SwitchView : Component
{
    public Animator? animator;
    public string ShowAnimationName = "ShowSwitchView";
    public string HideAnimationName = "HideSwitchView";

    protected override void Awake() => animator = GetComponent<Animator>();

    public void ShowSwitchView() => animator?.Play(ShowAnimationName);

    public void HideSwitchView() => animator?.Play(HideAnimationName);

    public float GetAnimationTime() => animator != null ? animator.GetCurrentAnimatorStateInfo(0).length : 0f;
}

/// <summary>Hands a pooled effect back to the pool after a while.</summary>
public class AutoDespawn : Component
{
    public float despawnTime = 2f;

    protected override void OnEnable() => StartCoroutine(Despawn());

    protected override void OnDisable() => StopAllCoroutines();

    IEnumerator Despawn()
    {
        yield return new WaitForSeconds(despawnTime);
        var pool = SPManager.instance;
        if (pool != null) pool.DisablePoolObject(gameObject);
        else gameObject.SetActive(false);
    }
}

/// <summary>The wheel button's check; nothing to do.</summary>
public class LuckyWheel : Component
{
    public void CheckGetSpinWheel() { }
}

/// <summary>A colour blend along an element's height or width.</summary>
public class Gradient : Component
{
    public enum Type { Vertical, Horizontal }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Color StartColor = Color.white, EndColor = Color.black;

    /// <summary>Colour at a point 0..1 along the blend (0 the bottom or left edge), shifted by <see cref="Offset"/>.</summary>
    public Color Evaluate(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t + Offset, 0f, 1f));
}
