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
