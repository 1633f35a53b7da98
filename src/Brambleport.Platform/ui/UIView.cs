/*
 * Shows and hides UI views, which are found by category and name in a static list that each view
 * joins when constructed and leaves when destroyed. Show and Hide each set a passing state, send a
 * signal, raise an event, then play a tween sequence or finish at once. The sequence's completion
 * calls ShowFinished or HideFinished, which sets the resting state and final look. Handlers may
 * call Show or Hide in the middle of this, so the state is checked again after the events.
 */
namespace Brambleport.Platform;

public enum VisibilityState { Visible, Hidden, IsShowing, IsHiding }

/// <summary>
/// FadeScale plays the fade and the scale together in one sequence.
/// </summary>
public enum ViewAnimation { None, Fade, Scale, FadeScale }

/// <summary>
/// A view of the UI (screen part or popup) named by category and name. Show and hide play a short
/// tween, raise their events at the start and when finished, and report on the view signal stream.
/// A hidden view switches its object off.
/// </summary>
public class UIView : Component
{
    /// <summary>
    /// Filled by the constructor rather than on enable, so a view whose object starts inactive can
    /// still be found and shown.
    /// </summary>
    static readonly List<UIView> all = new(64);
    static UIView() => Engine.OnReset(() => all.Clear());

    public string viewCategory = "";
    public string viewName = "";
    public ViewAnimation showAnimation = ViewAnimation.FadeScale;
    public ViewAnimation hideAnimation = ViewAnimation.Fade;
    /// <summary>
    /// A duration of 0 or less makes the change instant.
    /// </summary>
    public float showDuration = 0.25f, hideDuration = 0.2f;
    public Ease showEase = Ease.OutBack, hideEase = Ease.InQuad;
    /// <summary>Show and hide on real time (they play while the game time is stopped).</summary>
    public bool unscaledTime = true;
    /// <summary>
    /// When false, a hidden view keeps its object active and is made invisible with alpha 0.
    /// </summary>
    public bool deactivateWhenHidden = true;

    public readonly UIEvent OnShow = new();
    public readonly UIEvent OnShowFinished = new();
    public readonly UIEvent OnHide = new();
    public readonly UIEvent OnHideFinished = new();
    public readonly UIEvent<VisibilityState> OnVisibilityChanged = new();
    /// <summary>The view, shown all along, is on top again: the window that covered it has closed.</summary>
    public readonly UIEvent OnShownAgain = new();

    /// <summary>
    /// Null until the first Show or Hide; until then visibility is read from the object itself.
    /// </summary>
    VisibilityState? state;
    Tween? anim;

    public UIView() => all.Add(this);

    /// <summary>
    /// A view that starts active reads as Visible, so Hide works on it without an earlier Show. One
    /// that starts inactive reads as Hidden. Once set, the stored state wins over the object's
    /// activity.
    /// </summary>
    public VisibilityState visibility => state ?? (IsDestroyed || !gameObject.activeInHierarchy ? VisibilityState.Hidden : VisibilityState.Visible);
    public bool IsVisible => visibility == VisibilityState.Visible;
    public bool IsHidden => visibility == VisibilityState.Hidden;
    public bool IsShowing => visibility == VisibilityState.IsShowing;
    public bool IsHiding => visibility == VisibilityState.IsHiding;

    /// <summary>Live views of that category and name (inactive ones included).</summary>
    public static List<UIView> GetViews(string category, string name)
    {
        // A new list each time, so handlers may create or destroy views while ShowView or HideView
        // walks it.
        var list = new List<UIView>();
        foreach (var v in all) if (!v.IsDestroyed && v.viewCategory == category && v.viewName == name) list.Add(v);
        return list;
    }

    public static void ShowView(string category, string name, bool instant = false)
    {
        foreach (var v in GetViews(category, name)) v.Show(instant);
    }

    public static void HideView(string category, string name, bool instant = false)
    {
        foreach (var v in GetViews(category, name)) v.Hide(instant);
    }

    CanvasGroup Group => GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// The state is stored before the event, so a handler reads the new value and can itself call
    /// Show or Hide.
    /// </summary>
    void SetState(VisibilityState s)
    {
        state = s;
        OnVisibilityChanged.Invoke(s);
    }

    public void Show(bool instant = false)
    {
        if (IsDestroyed) return;
        var v = visibility;
        // A view whose state is Visible but whose object is inactive, for example under a parent
        // that was switched off, does not return here and is shown again.
        if (v == VisibilityState.Visible && gameObject.activeInHierarchy || v == VisibilityState.IsShowing) return;
        // Stops a hide still playing, whose completion would otherwise switch the object off
        // during this show.
        anim?.Kill();
        gameObject.SetActive(true);
        var g = Group;
        // Input stays off until ShowFinished turns it on again.
        g.interactable = false;
        SetState(VisibilityState.IsShowing);
        bool now = instant || showAnimation == ViewAnimation.None || showDuration <= 0f;
        SignalStream.ViewStream.Send("", new ViewSignalData(this, now ? UIViewAction.InstantShow : UIViewAction.Show));
        OnShow.Invoke();
        if (state != VisibilityState.IsShowing) return; // a handler hid it again
        if (now) { ShowFinished(); return; }
        // The target lets Tweens.Kill find the sequence by this view.
        var seq = Tweens.Sequence().SetUpdate(unscaledTime).SetTarget(this);
        if (showAnimation is ViewAnimation.Fade or ViewAnimation.FadeScale)
        {
            // Sets the start value at once, so the view is not drawn opaque before the tween first
            // advances.
            g.alpha = 0f;
            seq.Join(g.DOFade(1f, showDuration).SetEase(Ease.Linear));
        }
        if (showAnimation is ViewAnimation.Scale or ViewAnimation.FadeScale)
        {
            transform.localScale = new Vector3(0.6f, 0.6f, 1f);
            seq.Join(transform.DOScale(Vector3.One, showDuration).SetEase(showEase));
        }
        anim = seq.OnComplete(ShowFinished);
    }

    /// <summary>
    /// Runs at the end of the tween or straight from an instant show. It writes the final values
    /// itself, since an instant show plays no tween and an interrupted hide may have left alpha
    /// partway, such as at 0.4.
    /// </summary>
    void ShowFinished()
    {
        anim = null;
        var g = Group;
        g.alpha = 1f;
        g.interactable = true;
        if (showAnimation is ViewAnimation.Scale or ViewAnimation.FadeScale) transform.localScale = Vector3.One;
        SetState(VisibilityState.Visible);
        OnShowFinished.Invoke();
    }

    public void Hide(bool instant = false)
    {
        if (IsDestroyed) return;
        var v = visibility;
        if (v == VisibilityState.Hidden || v == VisibilityState.IsHiding) return;
        anim?.Kill();
        var g = Group;
        g.interactable = false;
        SetState(VisibilityState.IsHiding);
        // An object that is inactive in the hierarchy cannot be seen, so its hide is instant too.
        bool now = instant || hideAnimation == ViewAnimation.None || hideDuration <= 0f || !gameObject.activeInHierarchy;
        SignalStream.ViewStream.Send("", new ViewSignalData(this, now ? UIViewAction.InstantHide : UIViewAction.Hide));
        OnHide.Invoke();
        // A handler showed the view again, so this hide must not go on to play its tween or
        // finish.
        if (state != VisibilityState.IsHiding) return;
        if (now) { HideFinished(); return; }
        var seq = Tweens.Sequence().SetUpdate(unscaledTime).SetTarget(this);
        // Unlike Show, no start value is written first, so a hide that interrupts a show does not
        // jump to full opacity.
        if (hideAnimation is ViewAnimation.Fade or ViewAnimation.FadeScale)
            seq.Join(g.DOFade(0f, hideDuration).SetEase(Ease.Linear));
        if (hideAnimation is ViewAnimation.Scale or ViewAnimation.FadeScale)
            seq.Join(transform.DOScale(new Vector3(0.6f, 0.6f, 1f), hideDuration).SetEase(hideEase));
        anim = seq.OnComplete(HideFinished);
    }

    void HideFinished()
    {
        anim = null;
        SetState(VisibilityState.Hidden);
        OnHideFinished.Invoke();
        // Without this check, the lines below would switch off a view that a handler has just
        // shown.
        if (state != VisibilityState.Hidden) return; // shown again by a handler
        var g = Group;
        // Undoes what the hide tween changed, so a later show that only scales does not play at
        // alpha 0 after the object was switched off.
        g.alpha = 1f;
        if (hideAnimation is ViewAnimation.Scale or ViewAnimation.FadeScale) transform.localScale = Vector3.One;
        if (deactivateWhenHidden) gameObject.SetActive(false);
        else g.alpha = 0f;
    }

    protected override void OnDestroy()
    {
        // Keeps the sequence from calling a finish method on a destroyed view.
        anim?.Kill();
        all.Remove(this);
    }
}
