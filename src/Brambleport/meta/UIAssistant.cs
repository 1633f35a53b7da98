namespace Brambleport;

// The navigation shell as the decoration screen uses it; the shell itself comes with the screens.
public partial class UIAssistant : Component
{
    public static UIAssistant main = null!;

    /// <summary>Full-screen input blocker.</summary>
    public GameObject? transparentView;
    public FlowController? flow;
    /// <summary>The play button of the decoration screen; booster icons of a scene reward land there.</summary>
    public Transform? playButton;

    static UIAssistant()
    {
        Engine.OnReset(static () => main = null!);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    public void SetActiveNodeByName(string viewName) => flow?.SetActiveNodeByName(viewName);

    public void ShowTransparentView() => transparentView?.SetActive(true);

    public void HideTransparentView() => transparentView?.SetActive(false);
}
