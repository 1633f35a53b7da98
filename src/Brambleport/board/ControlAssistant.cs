namespace Brambleport;

/// <summary>
/// Board input: a press on a piece dragged towards a neighbour becomes a swap request through the
/// swap hook, two presses within 400 ms set off a bomb, and boosters ask for the cell under the pointer.
/// </summary>
public class ControlAssistant : Component
{
    public enum InputState
    {
        None = 0,
        Single = 1,
        Double = 2,
        Drag = 3,
    }

    public static ControlAssistant? main;
    public static InputState mouseState = InputState.None;

    RaycastHit2D hit;
    public Camera? controlCamera;
    Slot? pressedSlot;
    Slot? selectedSlot;
    readonly DoubleTapWindow _MouseSingleClickTimer = new();
    bool bMouseDown;
    Vector2 pressPoint;
    bool isMobilePlatform;
    int layermask;

    /// <summary>Invoked once per completed drag with the pressed piece and the drag side.</summary>
    public static Action<Chip, Side> swap = delegate { };


    static ControlAssistant()
    {
        Engine.OnReset(() =>
        {
            main = null;
            mouseState = InputState.None;
            swap = delegate { };
        });
    }

    protected override void Awake()
    {
        main = this;
        isMobilePlatform = Application.platform == "Android" || Application.platform == "IPhonePlayer";
        swap += Chip.Swap;
        layermask = LayerMask.GetMask("Slot");
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    /// <summary>The single physics layer that board presses hit.</summary>
    public void SetLayerMask(string layername) => layermask = LayerMask.GetMask(layername);

    /// <summary>Drops any gesture in progress.</summary>
    public void InitCursor()
    {
        pressedSlot = null;
        selectedSlot = null;
    }

    Camera? ActiveCamera => controlCamera != null && !controlCamera.IsDestroyed ? controlCamera : Camera.main;

    /// <summary>The cell under the pointer (any default-raycast layer), for boosters that pick a cell.</summary>
    public Slot? GetSlotFromTouch()
    {
        if (isMobilePlatform && Input.touchCount == 0) return null;
        var cam = ActiveCamera;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var h = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        return h.collider != null ? h.collider.GetComponentInParent<Slot>() : null;
    }

    static bool PointerOverInterface() => EventSystem.IsPointerOverGameObject();

    protected override void Update()
    {
        var session = SessionAssistant.main;
        if (Time.timeScale == 0f || session == null || !session.iteraction || session.isBurstTime) return;

        Vector2 pointer = new(Input.mousePosition.X, Input.mousePosition.Y);
        bool pressedNow = Input.GetMouseButtonDown(0);
        if (pressedNow)
        {
            if (PointerOverInterface()) return;
            var cam = ActiveCamera;
            if (cam == null) return;
            var world = cam.ScreenToWorldPoint(pointer);
            hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, float.PositiveInfinity, layermask);
            if (hit.collider == null) return;

            pressedSlot = hit.collider.GetComponentInParent<Slot>();
            if (pressedSlot != null && (pressedSlot.chip == null || pressedSlot.chip.busy || pressedSlot.block != null))
                pressedSlot = null;
            pressPoint = pointer;

            if (_MouseSingleClickTimer.Running)
            {
                _MouseSingleClickTimer.Stop();
                mouseState = InputState.Double;
            }
            else
            {
                _MouseSingleClickTimer.Start();
                mouseState = InputState.Single;
            }
        }

        if (pressedSlot == null)
        {
            pressedSlot = null;
            selectedSlot = null;
            return;
        }

        switch (mouseState)
        {
            case InputState.Double:
                session.DestoryIBomb(pressedSlot);
                pressedSlot = null;
                selectedSlot = null;
                break;

            case InputState.Single:
                if (pressedNow)
                {
                    // a press released in the same frame is a tap: no drag follows it
                    bMouseDown = !Input.GetMouseButtonUp(0);
                    selectedSlot = pressedSlot;
                    break;
                }
                if (!bMouseDown) break;
                if (Input.GetMouseButtonUp(0))
                {
                    bMouseDown = false;
                    break;
                }
                if (selectedSlot == null) break;
                float threshold = (ProjectParameters.main?.ab_chip_swap_drag_sensitive ?? 0.05f) * Screen.height;
                var drag = pointer - pressPoint;
                if (drag.Length() <= threshold) break;

                var side = DragSide(drag, selectedSlot, pressedSlot);
                if (side != Side.Null)
                {
                    bMouseDown = false;
                    swap(pressedSlot.chip!, side);
                }
                pressedSlot = null;
                selectedSlot = null;
                break;
        }
    }

    /// <summary>
    /// The first straight side (Top, Bottom, Right, Left) within 45 degrees of the drag that has a
    /// neighbour on the pressed cell's layer. The angle test is exact: within 45 degrees of a unit step u
    /// means dot(v, u) ≥ 0 and 2·dot² ≥ |v|², so a drag at exactly 45 degrees goes to the first side.
    /// </summary>
    internal static Side DragSide(Vector2 drag, Slot from, Slot pressed)
    {
        double vx = drag.X, vy = drag.Y;
        double len2 = vx * vx + vy * vy;
        foreach (var side in Utils.straightSides)
        {
            double dot = vx * Utils.SideOffsetX(side) + vy * Utils.SideOffsetY(side);
            bool within = len2 < 1e-15 || (dot >= 0 && 2 * dot * dot >= len2);
            if (!within) continue;
            var near = from.nearSlot[(int)side];
            if (near == null || pressed.chip == null) continue;
            if (near.gameObject.layer != pressed.gameObject.layer) continue;
            return side;
        }
        return Side.Null;
    }

    /// <summary>The 400 ms double-tap window, timed on the frame loop's unscaled clock.</summary>
    sealed class DoubleTapWindow
    {
        const double Interval = 0.4;
        double startedAt;
        bool started;

        public bool Running => started && Time.unscaledTimeAsDouble - startedAt < Interval;

        public void Start()
        {
            started = true;
            startedAt = Time.unscaledTimeAsDouble;
        }

        public void Stop() => started = false;
    }
}
