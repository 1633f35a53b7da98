using System.Numerics;
using System.Text;
using Brambleport.Platform;
using Raylib_cs;
using PColor = Brambleport.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Brambleport.Desktop;

/// <summary>Where the 1080 x 1920 reference screen sits in the window.</summary>
public readonly struct Letterbox
{
    public readonly float Scale, OffsetX, OffsetY;

    public Letterbox(int windowWidth, int windowHeight)
    {
        Scale = MathF.Min(windowWidth / (float)Screen.width, windowHeight / (float)Screen.height);
        OffsetX = (windowWidth - Screen.width * Scale) * 0.5f;
        OffsetY = (windowHeight - Screen.height * Scale) * 0.5f;
    }

    /// <summary>Reference pixels (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    public Vector2 ToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (Screen.height - reference.Y) * Scale);

    public Vector2 ToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Screen.height - (window.Y - OffsetY) / Scale);
}

/// <summary>Draws the frame's <see cref="RenderQueue"/> with the atlas and the fonts.</summary>
public sealed class SceneRenderer
{
    readonly Atlas atlas;
    readonly Fonts fonts;
    readonly RenderQueue queue = new();
    readonly List<string> lines = new();
    // A label's text seldom changes between frames: its lines are split, measured and turned into the
    // bytes Raylib reads once, not again every frame and for every outline pass. Layouts are made at the
    // font's own size and scaled, so a label whose size animates keeps one layout.
    readonly Dictionary<LayoutKey, TextLine[]> layouts = new();
    const int MaxLayouts = 1024;
    public static readonly RColor BarColour = new(18, 16, 30, 255);

    public SceneRenderer(Atlas atlas, Fonts fonts)
    {
        this.atlas = atlas;
        this.fonts = fonts;
        // Shapes take their texels from the atlas's white square, so drawing one does not switch textures.
        var white = atlas.Get("White").Source;
        Raylib.SetShapesTexture(atlas.Texture, new Rectangle(white.X + 4, white.Y + 4, white.Width - 8, white.Height - 8));
    }

    public int LastItemCount { get; private set; }

    static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Draw(Letterbox box)
    {
        queue.Collect();
        LastItemCount = queue.Count;
        Raylib.ClearBackground(BarColour);
        var bg = queue.Cameras.Count > 0 ? queue.Cameras[0] : null;
        int sx = (int)MathF.Round(box.OffsetX), sy = (int)MathF.Round(box.OffsetY);
        int sw = (int)MathF.Round(Screen.width * box.Scale), sh = (int)MathF.Round(Screen.height * box.Scale);
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        Raylib.DrawRectangle(sx, sy, sw, sh, bg != null && bg.clearBackground ? ToRaylib(bg.backgroundColor) : RColor.Black);
        for (int i = 0; i < queue.Count; i++)
        {
            var item = queue[i];
            switch (item.renderer)
            {
                case ParticleEmitter fx: DrawParticles(item, fx, box); break;
                case SpriteRenderer sr: DrawSprite(item, sr, box); break;
                case TextLabel label: DrawText(item, label, box); break;
                case LineRenderer line: DrawLine(item, line, box); break;
            }
        }
        Raylib.EndScissorMode();
    }

    void DrawSprite(in RenderItem item, SpriteRenderer sr, Letterbox box)
    {
        if (string.IsNullOrEmpty(sr.sprite) || sr.color.a <= 0f) return;
        var t = sr.transform;
        var scale = t.lossyScale;
        float k = item.PixelsPerUnit * box.Scale;
        float w = sr.size.X * scale.X * k, h = sr.size.Y * scale.Y * k;
        bool flipX = sr.flipX ^ (w < 0), flipY = sr.flipY ^ (h < 0);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f) return;
        var centre = box.ToWindow(item.ToScreen(sr.Centre));
        var s = atlas.Get(sr.sprite);
        var tint = ToRaylib(sr.color);
        float rot = -item.ScreenRotation;
        if (s.Slice > 0 && rot == 0f)
            DrawSliced(s, centre, w, h, tint, item.canvas != null ? box.Scale : k / 100f);
        else
        {
            var src = s.At(Atlas.LevelFor(MathF.Max(s.Source.Width / w, s.Source.Height / h), 1f));
            if (sr.clipped && rot == 0f && !Clip(item, sr, box, ref centre, ref w, ref h, ref src, flipX, flipY)) return;
            if (flipX) src.Width = -src.Width;
            if (flipY) src.Height = -src.Height;
            Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), rot, tint);
        }
    }

    /// <summary>Cuts the quad and its source down to the sprite's clip rectangle; false when nothing is left.</summary>
    static bool Clip(in RenderItem item, SpriteRenderer sr, Letterbox box, ref Vector2 centre, ref float w, ref float h,
        ref Rectangle src, bool flipX, bool flipY)
    {
        var a = box.ToWindow(item.ToScreen(new Vector3(sr.clipMin.X, sr.clipMin.Y, 0f)));
        var b = box.ToWindow(item.ToScreen(new Vector3(sr.clipMax.X, sr.clipMax.Y, 0f)));
        float x0 = centre.X - w * 0.5f, x1 = centre.X + w * 0.5f, y0 = centre.Y - h * 0.5f, y1 = centre.Y + h * 0.5f;
        float cx0 = MathF.Max(x0, MathF.Min(a.X, b.X)), cx1 = MathF.Min(x1, MathF.Max(a.X, b.X));
        float cy0 = MathF.Max(y0, MathF.Min(a.Y, b.Y)), cy1 = MathF.Min(y1, MathF.Max(a.Y, b.Y));
        if (cx1 - cx0 < 0.01f || cy1 - cy0 < 0.01f) return false;
        // shares cut from each side of the quad; a flipped source is cut from the other side
        float left = (cx0 - x0) / w, right = (x1 - cx1) / w, top = (cy0 - y0) / h, bottom = (y1 - cy1) / h;
        if (flipX) (left, right) = (right, left);
        if (flipY) (top, bottom) = (bottom, top);
        src = new Rectangle(src.X + src.Width * left, src.Y + src.Height * top,
            src.Width * (1f - left - right), src.Height * (1f - top - bottom));
        centre = new Vector2((cx0 + cx1) * 0.5f, (cy0 + cy1) * 0.5f);
        w = cx1 - cx0;
        h = cy1 - cy0;
        return true;
    }

    // Nine-slice: corners keep their shape, edges and centre stretch. One source pixel is one
    // reference pixel under a canvas and a hundredth of a unit in the world.
    void DrawSliced(AtlasSprite s, Vector2 centre, float w, float h, RColor tint, float pixelScale)
    {
        float c = MathF.Min(s.Slice * pixelScale, MathF.Min(w, h) * 0.5f);
        // The corners decide the copy: they keep their shape while the edges and centre stretch.
        int level = Atlas.LevelFor(s.Slice, c);
        var src = s.At(level);
        float b = s.Slice / (float)(1 << level);
        float x0 = centre.X - w * 0.5f, y0 = centre.Y - h * 0.5f;
        Span<float> sxs = stackalloc float[] { src.X, src.X + b, src.X + src.Width - b, src.X + src.Width };
        Span<float> sys = stackalloc float[] { src.Y, src.Y + b, src.Y + src.Height - b, src.Y + src.Height };
        Span<float> dxs = stackalloc float[] { x0, x0 + c, x0 + w - c, x0 + w };
        Span<float> dys = stackalloc float[] { y0, y0 + c, y0 + h - c, y0 + h };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                var sr = new Rectangle(sxs[xi], sys[yi], sxs[xi + 1] - sxs[xi], sys[yi + 1] - sys[yi]);
                var dr = new Rectangle(dxs[xi], dys[yi], dxs[xi + 1] - dxs[xi], dys[yi + 1] - dys[yi]);
                if (dr.Width > 0.01f && dr.Height > 0.01f)
                    Raylib.DrawTexturePro(atlas.Texture, sr, dr, Vector2.Zero, 0f, tint);
            }
    }

    void DrawParticles(in RenderItem item, ParticleEmitter fx, Letterbox box)
    {
        if (fx.particleCount == 0 || string.IsNullOrEmpty(fx.sprite)) return;
        var s = atlas.Get(fx.sprite);
        float k = item.PixelsPerUnit * box.Scale;
        float full = s.Source.Width;
        foreach (ref readonly var p in fx.Particles)
        {
            fx.Evaluate(p, out var colour, out var size);
            float d = size * k;
            if (d < 0.3f || colour.a <= 0f) continue;
            var at = box.ToWindow(item.ToScreen(p.position));
            var src = s.At(Atlas.LevelFor(full, d));
            Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(at.X, at.Y, d, d), new Vector2(d * 0.5f, d * 0.5f), -p.rotation, ToRaylib(colour));
        }
    }

    void DrawLine(in RenderItem item, LineRenderer line, Letterbox box)
    {
        int n = line.positionCount;
        if (n < 2) return;
        float k = item.PixelsPerUnit * box.Scale;
        int segments = line.loop ? n : n - 1;
        var prev = box.ToWindow(item.ToScreen(line.WorldPoint(0)));
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var next = box.ToWindow(item.ToScreen(line.WorldPoint(i % n)));
            float width = Mathf.Lerp(line.startWidth, line.endWidth, t) * k;
            var c = ToRaylib(PColor.Lerp(line.startColor, line.endColor, t));
            Raylib.DrawLineEx(prev, next, width, c);
            if (i < segments || line.loop) Raylib.DrawCircleV(next, width * 0.5f, c);
            prev = next;
        }
    }

    void DrawText(in RenderItem item, TextLabel label, Letterbox box)
    {
        if (string.IsNullOrEmpty(label.text) || label.color.a <= 0f) return;
        var t = label.transform;
        float k = item.PixelsPerUnit * box.Scale * MathF.Abs(t.lossyScale.Y);
        float size = label.fontSize * k;
        if (size < 1f) return;
        var font = fonts.For(label.bold);
        float spacing = Fonts.Spacing(size);
        var layout = Layout(label.text, label.maxWidth > 0f ? label.maxWidth / label.fontSize : 0f, label.bold, font);
        float widthScale = size / Fonts.BaseSize;
        float lineHeight = size * 1.1f;
        float blockH = lineHeight * layout.Length;
        var anchor = box.ToWindow(item.ToScreen(t.position));
        int a = (int)label.alignment;
        int col = a % 3, row = a / 3;
        float top = anchor.Y - (row == 0 ? 0f : row == 1 ? blockH * 0.5f : blockH);
        var colour = ToRaylib(label.color);
        var outline = ToRaylib(label.outlineColor.WithAlpha(label.outlineColor.a * label.color.a));
        float ow = label.outlineWidth * k;
        float rot = -item.ScreenRotation;
        for (int li = 0; li < layout.Length; li++)
        {
            var line = layout[li];
            float lineWidth = line.Width * widthScale;
            float left = anchor.X - (col == 0 ? 0f : col == 1 ? lineWidth * 0.5f : lineWidth);
            var pos = new Vector2(left, top + li * lineHeight + (lineHeight - size) * 0.5f);
            // Rotate about the anchor; the origin is the offset of this line from it.
            var origin = anchor - pos;
            unsafe
            {
                fixed (byte* text = line.Utf8)
                {
                    if (ow > 0.25f)
                        foreach (var d in OutlineDirections)
                            Raylib.DrawTextPro(font, (sbyte*)text, anchor + d * ow, origin, rot, size, spacing, outline);
                    Raylib.DrawTextPro(font, (sbyte*)text, anchor, origin, rot, size, spacing, colour);
                }
            }
        }
    }

    /// <summary>One drawn line: its text as NUL-ended UTF-8 and its width at the font's own size.</summary>
    readonly record struct TextLine(byte[] Utf8, float Width);

    /// <summary>A layout: the text, its wrap width in multiples of the font size (0 for none), the face.</summary>
    readonly record struct LayoutKey(string Text, float WrapInSizes, bool Bold);

    // Twelve directions around the text, 30 degrees apart, for the outline passes.
    static readonly Vector2[] OutlineDirections = MakeOutlineDirections();

    static Vector2[] MakeOutlineDirections()
    {
        var dirs = new Vector2[12];
        for (int d = 0; d < dirs.Length; d++)
        {
            float ang = d * MathF.PI / 6f;
            dirs[d] = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        }
        return dirs;
    }

    TextLine[] Layout(string text, float wrapInSizes, bool bold, Font font)
    {
        var key = new LayoutKey(text, wrapInSizes, bold);
        if (layouts.TryGetValue(key, out var layout)) return layout;
        // Texts that change (counters, clocks) leave layouts behind; forgetting them all now and then is enough.
        if (layouts.Count >= MaxLayouts) layouts.Clear();
        // Widths grow in proportion to the size, spacing included, so one layout serves every size.
        float size = Fonts.BaseSize, spacing = Fonts.Spacing(size);
        SplitLines(text, wrapInSizes * size, font, size, spacing);
        layout = new TextLine[lines.Count];
        for (int i = 0; i < layout.Length; i++)
        {
            var line = lines[i];
            var utf8 = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, utf8);
            layout[i] = new TextLine(utf8, Raylib.MeasureTextEx(font, line, size, spacing).X);
        }
        layouts[key] = layout;
        return layout;
    }

    void SplitLines(string text, float maxWidth, Font font, float size, float spacing)
    {
        lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            if (maxWidth <= 0f || Raylib.MeasureTextEx(font, raw, size, spacing).X <= maxWidth) { lines.Add(raw); continue; }
            var words = raw.Split(' ');
            string current = "";
            foreach (var w in words)
            {
                var candidate = current.Length == 0 ? w : current + " " + w;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
                {
                    lines.Add(current);
                    current = w;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
    }
}
