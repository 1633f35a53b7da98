namespace Brambleport;

/// <summary>Small makers the scenes build their screens from; each screen adds its own look on top.</summary>
internal static class UiBuild
{
    /// <summary>A hidden view named "category_name" with its canvas group.</summary>
    public static UIView View(Transform parent, string category, string name)
    {
        var go = new GameObject(category + "_" + name, parent);
        var view = go.AddComponent<UIView>();
        view.viewCategory = category;
        view.viewName = name;
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        return view;
    }

    public static Image Img(Transform parent, string name, string? sprite, Vector2 size, Vector2 at, Color color)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.sprite = sprite;
        img.size = size;
        img.color = color;
        img.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        return img;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize, Vector2 at, Color color, Vector2 size)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color;
        l.size = size;
        l.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        return l;
    }

    /// <summary>A bold one-line label <paramref name="width"/> wide, outlined in <paramref name="ink"/> when the outline is above 0.</summary>
    public static Label BoldLabel(Transform parent, string name, string text, float fontSize, Vector2 at, Color color, float width,
        float outline = 0f, Color ink = default)
    {
        var l = Label(parent, name, text, fontSize, at, color, new Vector2(width, fontSize * 1.4f));
        l.textLabel.bold = true;
        if (outline > 0f)
        {
            l.textLabel.outlineWidth = outline;
            l.textLabel.outlineColor = ink;
        }
        return l;
    }

    /// <summary>The purple of the windows' text and outlines.</summary>
    public static readonly Color Ink = Color.FromHex("#4A2C7A");
    static readonly Color TitleInk = Color.FromHex("#8A2B5E");

    /// <summary>A popup window's panel and its ribbon with the title, <paramref name="titleWidth"/> wide; returns the title.</summary>
    public static Label WindowFrame(Transform view, Vector2 size, string title, float titleWidth)
    {
        // taps on the window never reach the dim layer or the board
        Img(view, "Panel", "Panel", size, Vector2.Zero, Color.white).raycastTarget = true;
        Img(view, "Ribbon", "WindowRibbon", new Vector2(MathF.Min(size.X + 80, 1000), 190), new Vector2(0, size.Y / 2f - 10), Color.white).raycastTarget = false;
        return BoldLabel(view, "Title", title, 66, new Vector2(0, size.Y / 2f + 4), Color.white, titleWidth, 6f, TitleInk);
    }

    /// <summary>A button named <paramref name="key"/> drawn from a sprite; the picture itself takes no taps.</summary>
    public static Button SpriteButton(Transform parent, string key, string sprite, Vector2 size, Vector2 at)
    {
        var go = new GameObject(key, parent);
        go.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.size = size;
        img.raycastTarget = false;
        var b = go.AddComponent<Button>();
        b.size = size;
        b.buttonName = key;
        return b;
    }

    public static SpriteRenderer Sprite(GameObject go, string sprite, string layer, int order, Vector2 size)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = size;
        sr.SetSorting(layer, order);
        return sr;
    }
}

/// <summary>How a family of buttons looks: a squash when pressed, and the size, height and fit of its caption.</summary>
internal sealed record ButtonStyle(bool punch, float captionMax, float captionY, bool fitCaption)
{
    /// <summary>The shell's: squashes when pressed, a caption up to 60 high.</summary>
    public static readonly ButtonStyle Pressed = new(true, 60f, 8f, false);
    /// <summary>The decoration screen's popups: still, a caption up to 56 high held inside the button.</summary>
    public static readonly ButtonStyle Still = new(false, 56f, 6f, true);
}

/// <summary>
/// The one kit every window is made with: labels, sprite buttons named by their key, popup windows
/// with their frame and close button, in a theme (ink, width of a label, button style).
/// </summary>
internal sealed class UiKit(Color ink, float textWidth, ButtonStyle button)
{
    /// <summary>The shell's windows and the tutorial.</summary>
    public static readonly UiKit Shell = new(UiBuild.Ink, 820f, ButtonStyle.Pressed);
    /// <summary>The ranking, name, settings, terms and wheel popups.</summary>
    public static readonly UiKit Meta = new(UiBuild.Ink, 800f, ButtonStyle.Still);
    /// <summary>The daily missions window.</summary>
    public static readonly UiKit Missions = new(UiBuild.Ink, 760f, ButtonStyle.Pressed);
    /// <summary>The booster popups and rows.</summary>
    public static readonly UiKit Boosters = new(UiBuild.Ink, 700f, ButtonStyle.Pressed);

    public Color Ink => ink;
    public float TextWidth => textWidth;

    /// <summary>A bold label a theme's width wide; an outline, when asked for, in the theme's ink.</summary>
    public Label Txt(Transform parent, string name, string text, float size, Vector2 at, Color color, float outline = 0f) =>
        UiBuild.BoldLabel(parent, name, text, size, at, color, textWidth, outline, ink);

    /// <summary>A button drawn from a sprite with an optional caption; its key is its name.</summary>
    public Button Btn(Transform parent, string key, string sprite, Vector2 size, Vector2 at, string caption = "")
    {
        var b = UiBuild.SpriteButton(parent, key, sprite, size, at);
        var go = b.gameObject;
        if (button.punch)
            b.onClick.AddListener(() => go.transform.DOPunchScale(new Vector3(-0.08f, -0.08f, 0f), 0.18f, 4, 0.5f).SetTarget(go.transform));
        if (caption.Length > 0)
        {
            var l = Txt(go.transform, "Caption", caption, MathF.Min(button.captionMax, size.Y * 0.36f), new Vector2(0, button.captionY), Color.white, 5f);
            if (button.fitCaption) l.size = new Vector2(size.X - 20, size.Y * 0.6f);
            l.textLabel.outlineColor = Color.black.WithAlpha(0.33f);
        }
        return b;
    }

    /// <summary>A popup window: its view, its panel and its ribbon with the title.</summary>
    public UIView Window(GameScene.Parts parts, Transform root, string name, string title, Vector2 size) => Window(parts, root, name, title, size, out _);

    public UIView Window(GameScene.Parts parts, Transform root, string name, string title, Vector2 size, out Label titleLabel)
    {
        var view = GameScene.View(parts, root, UIAssistant.CATEGORY_POPUP, name);
        titleLabel = UiBuild.WindowFrame(view.transform, size, title, textWidth);
        return view;
    }

    /// <summary>The close button over a window's top right corner.</summary>
    public Button Close(UIView view, Vector2 size, string key) =>
        Btn(view.transform, key, "Close", new Vector2(120, 120), new Vector2(size.X / 2f - 20, size.Y / 2f + 70), "");
}
