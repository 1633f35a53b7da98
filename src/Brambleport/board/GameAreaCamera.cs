namespace Brambleport;

/// <summary>The board's rectangle in the screen layout (reference pixels).</summary>
public class FieldArea : Component
{
    public static FieldArea? main;
    public static Vector2 position;
    public static Vector2 size = new(Screen.ReferenceWidth, Screen.ReferenceHeight / 2f);
    public static Vector2 screen_size = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>The rectangle as laid out: anchored position, size, and the size of its parent.</summary>
    public Vector2 anchoredPosition;
    public Vector2 rectSize = new(Screen.ReferenceWidth, Screen.ReferenceHeight / 2f);
    public Vector2 parentSize = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    static FieldArea() => Engine.OnReset(() =>
    {
        main = null;
        position = Vector2.Zero;
        size = new(Screen.ReferenceWidth, Screen.ReferenceHeight / 2f);
        screen_size = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    });

    protected override void Awake()
    {
        main = this;
        // The image only marks the area in the layout.
        var image = GetComponent<SpriteRenderer>();
        if (image != null) image.enabled = false;
    }

    protected override void OnEnable()
    {
        main = this;
        UpdateParameters();
    }

    public void UpdateParameters()
    {
        size = rectSize;
        position = anchoredPosition;
        screen_size = parentSize;
    }
}

/// <summary>The board camera: frames a 9 × 9 board into the board area and can shake.</summary>
public class GameAreaCamera : Component
{
    public static GameAreaCamera? main;
    public Camera? targetCamera;
    /// <summary>The board rectangle of the layout.</summary>
    public FieldArea? targetBoard;
    public const int base_field_width = 9;
    public const int base_field_height = 9;
    public static Vector2 position, size, screen_size;
    public Vector3 cameraOriginPosition;
    Tweener? shake;

    static GameAreaCamera() => Engine.OnReset(() => { main = null; position = size = screen_size = Vector2.Zero; });

    protected override void Awake()
    {
        main = this;
        targetCamera = GetComponent<Camera>();
        var image = targetBoard?.GetComponent<SpriteRenderer>();
        if (image != null) image.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start() => UpdateParameters();

    public void UpdateParameters()
    {
        if (targetBoard != null)
        {
            size = targetBoard.rectSize;
            position = targetBoard.anchoredPosition;
            screen_size = targetBoard.parentSize;
        }
        else
        {
            size = FieldArea.size;
            position = FieldArea.position;
            screen_size = FieldArea.screen_size;
        }
        float s = GetTargetSize();
        if (targetCamera != null) targetCamera.orthographicSize = s;
        float sw = Screen.width, sh = Screen.height;
        var p = new Vector3(
            screen_size.X == 0 ? 0 : position.X * -2f / screen_size.X * s * sw / sh,
            screen_size.Y == 0 ? 0 : position.Y * -2f / screen_size.Y * s,
            -10f);
        transform.position = p;
        cameraOriginPosition = p;
    }

    /// <summary>Half the visible height that fits a 9 × 9 board into the board area both ways.</summary>
    public static float GetTargetSize()
    {
        float offset = ProjectParameters.main?.slot_offset ?? 0.7f;
        float sw = Screen.width, sh = Screen.height;
        float a = offset * base_field_width * Ratio(FieldArea.screen_size.X, FieldArea.size.X) * 0.5f * sh / sw;
        float b = offset * base_field_height * Ratio(FieldArea.screen_size.Y, FieldArea.size.Y) * 0.5f;
        return MathF.Max(a, b);
    }

    static float Ratio(float whole, float part) => part <= 0 ? 1f : whole / part;

    /// <summary>Shakes the board camera (bomb blasts, boosters).</summary>
    public static void ShakeCamera() => main?.Shake();

    void Shake()
    {
        // A new shake starts from the framed place, so shakes in a row never drift.
        shake?.Kill();
        transform.position = cameraOriginPosition;
        shake = transform.DOShakePosition(0.1f, 0.2f, 10, 90f, false, true)
            .OnComplete(() => transform.position = cameraOriginPosition);
    }
}

/// <summary>The decoration camera: fits the decoration scene to the screen.</summary>
public class DecorationCamera : Component
{
    public static DecorationCamera? main;
    public Camera? targetCamera;
    public float base_field_width = 17.43f;
    public float base_field_height = 28.93f;

    static DecorationCamera() => Engine.OnReset(() => main = null);

    protected override void Awake()
    {
        main = this;
        targetCamera = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start() => UpdateParameters();

    public void UpdateParameters()
    {
        float sw = Screen.width, sh = Screen.height;
        if (targetCamera != null)
            targetCamera.orthographicSize = MathF.Min(base_field_width * 0.5f * sh / sw, base_field_height * 0.5f);
        transform.position = new Vector3(0, 0, -10);
    }
}
