namespace Brambleport;

// The top bar's contract as the profile and the rewards use it; the bar itself comes with the screens.
public partial class TopContainer : Component
{
    public enum TopItem { All = 0, Gold = 1, Heart = 2, Star = 3 }

    public static TopContainer? main;

    /// <summary>The counters' icons: landing points of flying rewards.</summary>
    public Transform? heartIcon, goldIcon, starIcon;

    /// <summary>Raised after every refresh of the bar; listeners add themselves when created.</summary>
    public static event Action<TopItem> UpdateTopInfo = delegate { };

    static TopContainer()
    {
        Engine.OnReset(static () => { main = null; UpdateTopInfo = delegate { }; });
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    public void TopInfoUpdate(TopItem item) => UpdateTopInfo(item);
}
