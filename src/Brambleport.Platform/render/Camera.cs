namespace Brambleport.Platform;

/// <summary>
/// An orthographic camera looking down +z from its transform. It frames 2 × orthographicSize world
/// units vertically on the reference screen (origin bottom-left, y up, in pixels).
/// </summary>
public class Camera : Component
{
    static readonly List<Camera> enabledCameras = new(4);
    static long nextSeq;
    internal long seq;

    static Camera() => Engine.OnReset(() => { enabledCameras.Clear(); nextSeq = 0; });

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    public bool orthographic = true;
    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float depth;
    /// <summary>Object layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    public Color backgroundColor = new(0.16f, 0.2f, 0.3f, 1f);
    /// <summary>Clear the screen with the background colour before drawing (the back-most camera does).</summary>
    public bool clearBackground = true;

    internal static List<Camera> Enabled => enabledCameras;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>Reference-screen pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * MathF.Max(orthographicSize, 1e-4f));

    /// <summary>Half the visible width in world units.</summary>
    public float orthographicWidth => orthographicSize * aspect;

    protected override void OnEnable()
    {
        if (enabledCameras.Contains(this)) return;
        seq = ++nextSeq;
        enabledCameras.Add(this);
    }

    protected override void OnDisable() => enabledCameras.Remove(this);

    /// <summary>Screen pixels (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - Screen.width * 0.5f) / ppu,
                           c.Y + (screen.Y - Screen.height * 0.5f) / ppu,
                           c.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + Screen.width * 0.5f,
                           (world.Y - c.Y) * ppu + Screen.height * 0.5f,
                           world.Z - c.Z);
    }

    /// <summary>Viewport (0..1 on both axes) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z);
    }

    /// <summary>Whether this camera draws objects on the layer.</summary>
    public bool Draws(int layer) => layer >= 0 && layer < 32 && (cullingMask & (1 << layer)) != 0;
}
