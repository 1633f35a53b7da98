/*
 * Draws a simulated ad video over the screen, taking all its timing from an AdVideo on the same
 * object. Dress is the way in: it adds the canvas and this component, hands over the video and
 * then calls Build, which creates the pictures and keeps references to those that change. Update
 * calls Refresh each frame until the video is closed, and Refresh works out every position, colour
 * and text afresh from the video's elapsed time and progress. The overlay keeps no clock, and its
 * close button simply calls the video's Close.
 */
namespace Brambleport;

/// <summary>
/// The picture of the stand-in ad's simulated video: a full-screen overlay above every screen with a small
/// animated scene, a countdown and a progress bar, and a close button.
/// </summary>
public sealed class AdVideoOverlay : Component
{
    const float BarWidth = 760f;
    static readonly Color SkyDay = Color.FromHex("#5EC8F2");
    static readonly Color SkyDusk = Color.FromHex("#F7A8C8");

    /// <summary>
    /// The last number written to the countdown. No countdown value can be -1, so the first Refresh
    /// always writes the text.
    /// </summary>
    int shownLeft = -1;
    AdVideo video = null!;
    Label? countdown;
    Image? bar;
    Transform? hero;
    Image? sky;
    readonly Transform?[] clouds = new Transform?[2];

    /// <summary>Dresses a new video on its object (set as <see cref="AdVideo.Dress"/>).</summary>
    internal static void Dress(AdVideo video)
    {
        var go = video.gameObject;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "Tutorial";
        canvas.sortingOrder = 10000;
        var overlay = go.AddComponent<AdVideoOverlay>();
        // Must come before Build, which reads the video for the title, the close button and the
        // first Refresh.
        overlay.video = video;
        overlay.Build();
    }

    void Build()
    {
        bool rewarded = video.IsRewarded;
        var t = transform;
        // the backdrop takes every touch, so nothing under the ad reacts
        var backdrop = UiBuild.Img(t, "Backdrop", "White", new Vector2(Screen.width * 1.2f, Screen.height * 1.2f), Vector2.Zero, Color.FromHex("#0D0A1A").WithAlpha(0.94f));
        backdrop.raycastTarget = true;

        sky = UiBuild.Img(t, "Video", "RoundedRect", new Vector2(900, 1240), new Vector2(0, 60), SkyDay);
        sky.raycastTarget = false;
        var ground = UiBuild.Img(t, "Ground", "RoundedRect", new Vector2(900, 300), new Vector2(0, -410), Color.FromHex("#6BBF59"));
        ground.raycastTarget = false;
        var sun = UiBuild.Img(t, "Sun", "Circle", new Vector2(180, 180), new Vector2(280, 500), Color.FromHex("#FFE27A"));
        sun.raycastTarget = false;

        for (int i = 0; i < 2; i++)
        {
            // Refresh replaces x straight away but repeats the same height formula, so change 420
            // and 90 in both places.
            var cloud = UiBuild.Img(t, "Cloud", "Circle", new Vector2(230, 120), new Vector2(-250 + 330 * i, 420 - 90 * i), Color.white.WithAlpha(0.9f));
            cloud.raycastTarget = false;
            clouds[i] = cloud.transform;
        }

        var heroImage = UiBuild.Img(t, "Hero", "Heart", new Vector2(220, 220), new Vector2(0, -120), Color.white);
        heroImage.raycastTarget = false;
        hero = heroImage.transform;

        MakeLabel(t, "Title", rewarded ? "Watch to earn your reward!" : "A word from our friends", 54, new Vector2(-40, 760), Color.white);
        var tag = MakeLabel(t, "Tag", "AD", 40, new Vector2(-380, 640), Color.FromHex("#FFE27A"));
        // MakeLabel gives a box 900 wide, far too much for this short tag in the corner.
        tag.size = new Vector2(120, 60);
        countdown = MakeLabel(t, "Countdown", "", 64, new Vector2(0, -700), Color.white);

        var track = UiBuild.Img(t, "BarTrack", "RoundedRect", new Vector2(BarWidth, 28), new Vector2(0, -600), Color.white.WithAlpha(0.25f));
        track.raycastTarget = false;
        bar = UiBuild.Img(t, "Bar", "RoundedRect", new Vector2(BarWidth, 28), new Vector2(0, -600), Color.FromHex("#FFB830"));
        bar.raycastTarget = false;
        bar.fillAmount = 0f;

        var close = new GameObject("Close", t);
        close.transform.localPosition = new Vector3(440, 880, 0);
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = "Close";
        closeImage.size = new Vector2(110, 110);
        var button = close.AddComponent<Button>();
        button.size = new Vector2(110, 110);
        button.buttonName = "AdClose";
        button.onClick.AddListener(video.Close);
        // Puts everything in its starting state before the first Update; it has to follow the
        // assignments above, as Refresh skips whatever is still null.
        Refresh();
    }

    // the overlay's text runs one line across the video, 900 wide
    static Label MakeLabel(Transform parent, string name, string text, float size, Vector2 at, Color color) =>
        UiBuild.BoldLabel(parent, name, text, size, at, color, 900f);

    protected override void Update()
    {
        if (video.IsClosed) return;
        Refresh();
    }

    void Refresh()
    {
        float seconds = video.Duration, elapsed = video.Elapsed;
        float share = video.Progress;
        // a filled image keeps its left edge, so the bar stays on its track
        if (bar != null) bar.fillAmount = share;
        if (countdown != null)
        {
            // Rounds up so that a part of a second still counts as one: 14.8 seconds left shows
            // 15, and 0.3 shows 1. At 0 the text is emptied.
            int left = (int)MathF.Ceiling(MathF.Max(0f, seconds - elapsed));
            // The string is built only when the whole number changes, not every frame.
            if (left != shownLeft) countdown.text = left > 0 ? (video.IsRewarded ? "Reward in " : "Closes in ") + left : "";
            shownLeft = left;
        }
        if (hero != null)
        {
            // the hero hops across the little scene
            float x = -300f + 600f * share;
            // The absolute value turns the wave into hops up to 140 high, landing about every 0.63
            // seconds. The tilt below keeps the sign, so the hero leans to the other side on each
            // hop.
            float hop = MathF.Abs(MathF.Sin(elapsed * 5f)) * 140f;
            hero.localPosition = new Vector3(x, -120f + hop, 0);
            hero.localEulerAngles = new Vector3(0, 0, MathF.Sin(elapsed * 5f) * 12f);
        }
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            if (c == null) continue;
            // Each cloud moves right and wraps every 660 units, staying between -330 and 330. The
            // second is faster and starts half a lap ahead: after 6 seconds it has 6 * 65 + 330 =
            // 720, which wraps to 60 and gives x -270.
            float x = -330f + ((elapsed * (40f + 25f * i) + 330f * i) % 660f);
            c.localPosition = new Vector3(x, 420 - 90 * i, 0);
        }
        if (sky != null)
        {
            // Brings the sine into 0 to 1; the 0.6 below then limits the blend to 60 percent of
            // the dusk colour.
            float k = 0.5f + 0.5f * MathF.Sin(elapsed * 1.3f);
            sky.color = Color.Lerp(SkyDay, SkyDusk, k * 0.6f);
        }
    }
}
