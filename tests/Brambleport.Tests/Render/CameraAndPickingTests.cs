/*
 * Checks camera projection, layer masks, collider hit tests and mouse messages on a reference
 * screen of 1080 by 1920 pixels. Tests that build objects call World.Reset first, because cameras
 * and colliders are found through shared world state. Cell supplies the one-unit boxes that the
 * picking and ray tests aim at. The last test joins the parts: scripted input goes through the
 * camera to a collider, and Clicks logs the messages its object receives.
 */
namespace Brambleport.Tests.Render;

public class CameraAndPickingTests
{
    /// <summary>
    /// The size is half the visible height: at 5, the top edge (960 px above centre) is 5 units up.
    /// In the last row the bottom-left corner lies 6.3 * 1080 / 1920 = 3.54 left of and 6.3 below
    /// the camera, giving about (-1.54, -7.3).
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 540f, 960f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 540f, 1920f, 0f, 5f)]
    [InlineData(6.3f, 2f, -1f, 0f, 0f, 2f - 6.3f * 1080f / 1920f, -1f - 6.3f)]
    public void Screen_and_world_points_round_trip(float size, float camX, float camY, float sx, float sy, float wx, float wy)
    {
        World.Reset();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.position = new Vector3(camX, camY, -10);
        // The z of 10 is a distance in front of the camera, which stands at z -10, so the point
        // lands on the plane z = 0.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0f, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_is_cleared_when_destroyed()
    {
        World.Reset();
        var other = new GameObject("other").AddComponent<Camera>();
        var main = new GameObject("main").AddComponent<Camera>();
        main.gameObject.tag = "MainCamera";
        Assert.Same(main, Camera.main);
        Component.Destroy(main.gameObject);
        // The step comes before the next lookup so that the destruction has taken effect; the
        // untagged camera then serves as fallback.
        World.Step();
        Assert.Same(other, Camera.main);
        other.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        int slot = LayerMask.NameToLayer("Slot"), tutorial = LayerMask.NameToLayer("Tutorial");
        Assert.True(slot > 0 && tutorial > 0 && slot != tutorial);
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name must add no bit. Shifting by its index of -1 would set bit 31, since C#
        // uses only the low five bits of the count.
        Assert.Equal((1 << slot) | (1 << tutorial), LayerMask.GetMask("Slot", "Tutorial", "Nope"));
        Assert.Equal("Tutorial", LayerMask.LayerToName(tutorial));
    }

    /// <summary>
    /// The collider keeps its starting size of one unit, so it reaches 0.5 to each side of pos; the
    /// hit points in the tests rely on that.
    /// </summary>
    static GameObject Cell(string name, Vector3 pos, string layer)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.layer = LayerMask.NameToLayer(layer);
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    [Fact]
    public void Picking_respects_the_layer_mask_so_a_tutorial_leaves_only_its_cells_touchable()
    {
        World.Reset();
        var plain = Cell("plain", new Vector3(0, 0, 0), "Slot");
        var lifted = Cell("lifted", new Vector3(1, 0, 0), "Tutorial");
        int slotMask = LayerMask.GetMask("Slot"), tutorialMask = LayerMask.GetMask("Tutorial");

        // A zero direction turns the ray into a point test at its origin, here inside the plain
        // box.
        Assert.Same(plain, Physics2D.Raycast(new Vector2(0.2f, 0.3f), Vector2.Zero, float.PositiveInfinity, slotMask).transform?.gameObject);
        Assert.False(Physics2D.Raycast(new Vector2(0.2f, 0.3f), Vector2.Zero, float.PositiveInfinity, tutorialMask));
        Assert.Same(lifted, Physics2D.OverlapPoint(new Vector2(1.4f, -0.4f), tutorialMask)?.gameObject);
        // The lifted box spans 0.5 to 1.5 in x, so 1.6 misses it whatever the mask.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.6f, 0f)));

        lifted.GetComponent<BoxCollider2D>()!.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.4f, 0f), tutorialMask));
        plain.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Shapes_follow_scale_rotation_and_offset()
    {
        World.Reset();
        var box = new GameObject("box").AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 0.5f);
        // A quarter turn makes the 2 by 0.5 box 0.5 wide and 2 high: 0.9 up is inside, 0.9
        // sideways is outside.
        box.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.True(box.OverlapPoint(new Vector2(0, 0.9f)));
        Assert.False(box.OverlapPoint(new Vector2(0.9f, 0)));

        var circle = new GameObject("circle").AddComponent<CircleCollider2D>();
        circle.transform.position = new Vector3(10, 0, 0);
        circle.transform.localScale = new Vector3(2, 2, 1);
        // The offset is scaled too: the centre is 10 + 0.5 * 2 = 11 and the radius 1, so the edge
        // lies at 12, between the two probes.
        circle.offset = new Vector2(0.5f, 0);
        Assert.True(circle.OverlapPoint(new Vector2(11.9f, 0)));
        Assert.False(circle.OverlapPoint(new Vector2(12.1f, 0)));
    }

    [Fact]
    public void Ray_hits_the_nearest_shape_along_its_direction()
    {
        World.Reset();
        Cell("far", new Vector3(5, 0, 0), "Default");
        var near = Cell("near", new Vector3(2, 0, 0), "Default");
        var circle = new GameObject("behind").AddComponent<CircleCollider2D>();
        circle.transform.position = new Vector3(-3, 0, 0);
        // The direction is 3 long on purpose: the distance must still come out in world units, 1.5
        // to the near box's left edge, not as a fraction of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.Same(near, hit.transform?.gameObject);
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(new Vector2(1.5f, 0), hit.point);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.Same(circle, Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX).collider);
    }

    /// <summary>
    /// Nothing here calls the handlers directly, so renaming one would drop its entry from the log.
    /// </summary>
    sealed class Clicks : Component
    {
        public readonly List<string> log = new();
        // Sent by name.
#pragma warning disable IDE0051
        void OnMouseDown() => log.Add("down");
        void OnMouseUp() => log.Add("up");
        void OnMouseUpAsButton() => log.Add("click");
#pragma warning restore IDE0051
    }

    [Fact]
    public void Collider_gets_press_release_and_click_only_when_released_over_it()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var button = Cell("button", Vector3.Zero, "Default").AddComponent<Clicks>();
        var centre = new Vector2(540, 960);
        // The first tap gives down, up and click. The second press is dragged off before release,
        // so it gives down and up only, and the tap near the corner misses the button.
        input.Tap(centre).Press(centre).MoveTo(new Vector2(0, 0)).Release().Tap(new Vector2(10, 10));
        World.Steps(8);
        Assert.Equal(new[] { "down", "up", "click", "down", "up" }, button.log);
    }
}
