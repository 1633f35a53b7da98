/*
 * Draws sprites from distance functions, without a graphics device. Shapes builds small closures
 * that wrap one another, and a Painter evaluates the finished closure at the centre of each pixel,
 * turns the distance into edge coverage and blends the paint into its buffer. Fill and Cut act on
 * what is already there, so their order matters. CopyTo comes last and converts the result to
 * bytes inside a larger image.
 */
using Brambleport.Platform;

namespace Brambleport.Desktop;

/// <summary>Signed distance in sprite units: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Colour of a point in sprite units.</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// Paints one sprite on the CPU into premultiplied RGBA floats. Sprite units: y runs from -1 (bottom)
/// to 1 (top), x from -aspect to aspect, so a square sprite spans [-1, 1] on both axes.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Four floats a pixel (red, green, blue, alpha), rows from the top, colour already multiplied
    /// by alpha. It starts at zero, which is fully transparent.
    /// </summary>
    readonly float[] px;
    public readonly int Width, Height;
    public readonly float Aspect;
    /// <summary>
    /// One step serves both axes because x spans twice the aspect over Width pixels: a
    /// 128-pixel-high sprite has steps of 0.015625 each way.
    /// </summary>
    readonly float pixel;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        Aspect = (float)width / height;
        pixel = 2f / height;
        px = new float[width * height * 4];
    }

    /// <summary>Size of one pixel in sprite units.</summary>
    public float Pixel => pixel;

    /// <summary>
    /// Source-over blending at i, the index of the pixel's red float. The incoming colour is not
    /// premultiplied, so it is multiplied by a here: half-covered white over opaque black gives 0.5
    /// grey with alpha 1.
    /// </summary>
    void Blend(int i, Color c, float coverage)
    {
        float a = c.a * coverage;
        if (a <= 0f) return;
        float k = 1f - a;
        px[i] = c.r * a + px[i] * k;
        px[i + 1] = c.g * a + px[i + 1] * k;
        px[i + 2] = c.b * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>Fills a shape; feather widens the soft edge (in sprite units) for glows and shadows.</summary>
    public void Fill(Sdf shape, Paint paint, float feather = 0f)
    {
        float soft = MathF.Max(pixel, feather);
        for (int y = 0; y < Height; y++)
        {
            // Row 0 is the top while y grows upwards, hence the subtraction; the half samples the
            // pixel's centre.
            float v = 1f - (y + 0.5f) * pixel;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) * pixel - Aspect;
                float d = shape(u, v);
                // A hard edge ramps over one pixel: coverage is 0.5 on the outline and 1 from half
                // a pixel inside. A feathered one ramps from soft outside to soft inside, so the
                // blur is twice the feather wide.
                float cov = feather > 0f ? Smooth(soft, -soft, d) : Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (cov > 0f) Blend((y * Width + x) * 4, paint(u, v), cov);
            }
        }
    }

    public void Fill(Sdf shape, Color color, float feather = 0f) => Fill(shape, (_, _) => color, feather);

    /// <summary>Erases inside the shape (cut-outs).</summary>
    public void Cut(Sdf shape)
    {
        for (int y = 0; y < Height; y++)
        {
            float v = 1f - (y + 0.5f) * pixel;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) * pixel - Aspect;
                // The complement of Fill's hard edge: 0 well inside, 0.5 on the outline, 1
                // outside. All four channels are scaled because the colour is premultiplied.
                float keep = Math.Clamp(0.5f + shape(u, v) / pixel, 0f, 1f);
                int i = (y * Width + x) * 4;
                px[i] *= keep; px[i + 1] *= keep; px[i + 2] *= keep; px[i + 3] *= keep;
            }
        }
    }

    /// <summary>
    /// Also works with e0 above e1, as Fill calls it, and then falls as x grows. From 0.04 to
    /// -0.04, x = 0.02 gives t = 0.25 and a result of about 0.156. The two edges must differ.
    /// </summary>
    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Writes straight-alpha RGBA bytes into dst at (dx, dy) of a row-major image dstWidth wide.</summary>
    public void CopyTo(byte[] dst, int dstWidth, int dx, int dy)
    {
        // Overwrites the destination without blending. The rectangle must fit: columns past
        // dstWidth would land in the next row, and an index past the array throws.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int s = (y * Width + x) * 4, d = ((dy + y) * dstWidth + dx + x) * 4;
                float a = px[s + 3];
                // Undoes the premultiplication; nearly transparent pixels get black instead of a
                // division by almost zero.
                float inv = a > 1e-5f ? 1f / a : 0f;
                dst[d] = ToByte(px[s] * inv);
                dst[d + 1] = ToByte(px[s + 1] * inv);
                dst[d + 2] = ToByte(px[s + 2] * inv);
                dst[d + 3] = ToByte(a);
            }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128; values out of range are
    /// clamped.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}

/// <summary>Distance functions and paints for sprite recipes.</summary>
public static class Shapes
{
    public static Sdf Circle(float r, float cx = 0, float cy = 0) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Zero exactly on the outline but approximate elsewhere: with radii 1 and 0.5, the point (2,
    /// 0) gives 0.5 though it is 1 away. Soft edges and rings are therefore uneven along the longer
    /// axis. Both radii must be non-zero.
    /// </summary>
    public static Sdf Ellipse(float rx, float ry, float cx = 0, float cy = 0) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A box of half extents hw, hh with corners rounded by r.</summary>
    public static Sdf RoundBox(float hw, float hh, float r, float cx = 0, float cy = 0) => (x, y) =>
    {
        // Adding r shrinks the box so that subtracting r at the end rounds the corners without
        // enlarging it. With hw = hh = 0.5 and r = 0.1, the point (0.5, 0) gives 0.1 + 0 - 0.1 =
        // 0.
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A closed polygon given as x, y pairs.</summary>
    public static Sdf Polygon(params float[] xy) => (px, py) =>
    {
        int n = xy.Length / 2;
        float d = float.MaxValue, s = 1f;
        // j trails i by one, starting at the last vertex, so the closing edge is included.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = xy[2 * i], viy = xy[2 * i + 1], vjx = xy[2 * j], vjy = xy[2 * j + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = px - vix, wy = py - viy;
            // Clamping keeps the nearest point on the edge itself, not on its extension.
            // Neighbouring vertices must differ, or this divides zero by zero.
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // The sign flips for each edge crossed by a horizontal ray from the point, so an odd
            // count means inside. Vertices may run in either direction.
            bool c1 = py >= viy, c2 = py < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>
    /// Coordinates for Polygon, counter-clockwise; at the default 90 degrees the first vertex is at
    /// the top.
    /// </summary>
    public static float[] RegularVertices(int n, float r, float rotationDeg = 90f, float cx = 0, float cy = 0)
    {
        var v = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg + 360f * i / n) * MathF.PI / 180f;
            v[2 * i] = cx + MathF.Cos(a) * r;
            v[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return v;
    }

    /// <summary>
    /// Outer and inner vertices alternate, starting with an outer one at the top. Five points make
    /// ten vertices 36 degrees apart, in 20 floats.
    /// </summary>
    public static float[] StarVertices(int points, float outer, float inner, float cx = 0, float cy = 0)
    {
        var v = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (90f + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[2 * i] = cx + MathF.Cos(a) * r;
            v[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return v;
    }

    /// <summary>A heart about 2 × size wide, centred.</summary>
    public static Sdf Heart(float size, float cy = 0) => (x, y) =>
    {
        // Distance of a heart with its point at (0, 0) and its lobes near y = 1.
        float px = MathF.Abs(x) / size, py = (y - cy) / size + 0.55f;
        float d;
        // Beyond this diagonal the outline is the lobe's arc, a circle around (0.25, 0.75). Taking
        // the absolute x lets one half serve both.
        if (py + px > 1f)
        {
            float ax = px - 0.25f, ay = py - 0.75f;
            d = MathF.Sqrt(ax * ax + ay * ay) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float ax = px, ay = py - 1f;
            // The rest is bounded by the notch at (0, 1) and the straight side along px = py. m
            // projects onto that side, stopping at the bottom tip; the result is negative where py
            // exceeds px.
            float m = 0.5f * MathF.Max(px + py, 0f);
            float bx = px - m, by = py - m;
            d = MathF.Sqrt(MathF.Min(ax * ax + ay * ay, bx * bx + by * by)) * MathF.Sign(px - py);
        }
        // The distance was taken in units of size, so it is scaled back for Fill to compare with
        // its pixel step.
        return d * size;
    };

    /// <summary>
    /// A positive amount grows the shape, a negative one shrinks it.
    /// </summary>
    public static Sdf Offset(this Sdf s, float by) => (x, y) => s(x, y) - by;
    /// <summary>
    /// Shifting the shape means sampling it at the point shifted back.
    /// </summary>
    public static Sdf Move(this Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);
    public static Sdf Rotate(this Sdf s, float degrees)
    {
        // The sample point turns the opposite way, so positive degrees turn the shape
        // counter-clockwise about (0, 0). Rotating after Move therefore swings the shape around
        // the centre.
        float a = -degrees * MathF.PI / 180f, c = MathF.Cos(a), sn = MathF.Sin(a);
        return (x, y) => s(x * c - y * sn, x * sn + y * c);
    }
    /// <summary>
    /// Taking the minimum or maximum keeps the sign right, but the distance can come out too small
    /// inside a union or outside an intersection, which affects a later Offset, Ring or feather.
    /// </summary>
    public static Sdf Union(this Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Sdf Intersect(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Subtract(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>
    /// A band on both sides of the outline: half width 0.04 on a circle of 0.45 covers 0.41 to
    /// 0.49.
    /// </summary>
    public static Sdf Ring(this Sdf s, float halfWidth) => (x, y) => MathF.Abs(s(x, y)) - halfWidth;
    public static Sdf Everywhere => (_, _) => -1f;

    /// <summary>Vertical gradient from the colour at y = top to the one at y = bottom.</summary>
    public static Paint Vertical(Color topColor, Color bottomColor, float top = 1f, float bottom = -1f) => (_, y) =>
        Color.Lerp(bottomColor, topColor, (y - bottom) / (top - bottom));

    /// <summary>
    /// The inner colour is at the centre and the outer one at radius, which must not be zero.
    /// </summary>
    public static Paint Radial(Color inner, Color outer, float radius, float cx = 0, float cy = 0) => (x, y) =>
        Color.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius);

    public static Color Hex(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);
    /// <summary>
    /// k = 0 gives black and 1 leaves the colour as it is; alpha is kept.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction k of its way to white: 0.4 with k = 0.5 becomes 0.7.
    /// </summary>
    public static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
}
