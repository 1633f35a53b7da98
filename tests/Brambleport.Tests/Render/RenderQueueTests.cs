/*
 * Pins down the order in which a render queue lists sprites and how a listed item maps to screen
 * pixels. Tests set up a small tree with MakeCamera and Sprite, build a queue, and flatten it with
 * Order into a string of names, first drawn first. World sprites compete by sorting layer, order
 * and depth, while sprites under a canvas follow the tree and share the canvas's place. Each test
 * resets the world first, because a build finds cameras and renderers there instead of taking them
 * as arguments.
 */
namespace Brambleport.Tests.Render;

public class RenderQueueTests
{
    static Camera MakeCamera(float size = 5f)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// The name must contain no space, as Order joins names with spaces. With a parent, z is
    /// relative to it, and siblings keep the order in which they were created.
    /// </summary>
    static SpriteRenderer Sprite(string name, string layer, int order, Transform? parent = null, float z = 0f)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.sprite = name;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.transform.localPosition = new Vector3(0, 0, z);
        return sr;
    }

    static string Order(RenderQueue q)
    {
        var names = new List<string>();
        foreach (var item in q.Items) names.Add(item.renderer.name);
        return string.Join(" ", names);
    }

    [Fact]
    public void World_sorts_by_layer_then_order_then_farther_z_first_regardless_of_creation_order()
    {
        World.Reset();
        MakeCamera();
        Sprite("front", "SlotFront", 0);
        Sprite("chipHint", "Chips", 20);
        Sprite("chip", "Chips", 0);
        Sprite("slot", "Slots", 0);
        Sprite("far", "Default", 0, z: 5);
        Sprite("near", "Default", 0, z: -1);
        Sprite("unknownLayer", "NoSuchLayer", -1);
        Sprite("tutorial", "Tutorial", -100);
        // An unknown layer name sorts as Default, where order -1 puts it ahead of the two sprites
        // at 0. Of those, z 5 is farther from the camera at -10 than z -1, so it is drawn first.
        // The tutorial sprite stays last despite order -100, because the layer is compared before
        // the order.
        Assert.Equal("unknownLayer far near slot chip chipHint front tutorial", Order(RenderQueue.Build()));
    }

    [Fact]
    public void Hidden_things_are_not_drawn_and_come_back_when_shown()
    {
        World.Reset();
        MakeCamera();
        var a = Sprite("a", "Default", 0);
        var b = Sprite("b", "Default", 1);
        var c = Sprite("c", "Default", 2);
        var parent = new GameObject("parent");
        var child = Sprite("child", "Default", 3, parent.transform);
        a.enabled = false;
        parent.SetActive(false);
        Component.Destroy(c.gameObject);
        // Three ways of hiding are in play: a disabled renderer, an inactive parent and a
        // destroyed object. The last needs the step to take effect, and it alone cannot be undone
        // below.
        World.Step();
        Assert.Equal("b", Order(RenderQueue.Build()));

        a.enabled = true;
        parent.SetActive(true);
        Assert.Equal("a b child", Order(RenderQueue.Build()));
        _ = child;
    }

    [Fact]
    public void Canvas_draws_over_the_world_in_hierarchy_order_and_ignores_its_childrens_sorting()
    {
        World.Reset();
        MakeCamera();
        // This canvas keeps its starting mode, which draws over the world: even the board, with
        // layer Tutorial and order 999, comes before it. Inside, the orders 50 and -50 count for
        // nothing; a parent is drawn before its children, and siblings follow in tree order.
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        var panel = Sprite("panel", "Default", 50, canvas.transform);
        Sprite("button", "Default", -50, panel.transform);
        Sprite("label", "Default", 0, canvas.transform);
        // Moving the panel last brings it and its children to the front.
        Sprite("board", "Tutorial", 999);
        var q = RenderQueue.Build();
        Assert.Equal("board panel button label", Order(q));
        Assert.Null(q[0].canvas);
        Assert.Same(canvas, q[1].canvas);

        // The button moves along with its parent, since a subtree stays together in the drawing
        // order.
        panel.transform.SetAsLastSibling();
        Assert.Equal("board label panel button", Order(RenderQueue.Build()));
    }

    [Fact]
    public void Screen_space_camera_canvas_sorts_with_world_layers_so_tutorial_cells_lift_over_it()
    {
        World.Reset();
        MakeCamera();
        var overlayCanvas = new GameObject("Dim").AddComponent<Canvas>();
        // In this mode the canvas as a whole takes a place among the world's layers, here UI,
        // which lies between Slots and Tutorial. The Default layer of the dim sprite itself is
        // ignored. The popup's canvas keeps the overlay mode and therefore still comes last.
        overlayCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        overlayCanvas.sortingLayerName = "UI";
        Sprite("dim", "Default", 0, overlayCanvas.transform);
        Sprite("cell", "Slots", 0);
        Sprite("liftedCell", "Tutorial", 0);
        var top = new GameObject("Top").AddComponent<Canvas>();
        Sprite("popup", "Default", 0, top.transform);
        Assert.Equal("cell dim liftedCell popup", Order(RenderQueue.Build()));
    }

    [Fact]
    public void Overlay_canvases_sort_by_their_order_and_nested_override_canvas_sorts_alone()
    {
        World.Reset();
        var high = new GameObject("High").AddComponent<Canvas>();
        high.sortingOrder = 10;
        Sprite("highItem", "Default", 0, high.transform);
        var low = new GameObject("Low").AddComponent<Canvas>();
        Sprite("lowItem", "Default", 0, low.transform);
        var nested = new GameObject("Nested", low.transform).AddComponent<Canvas>();
        // Overriding takes the nested canvas out of its parent's run: with 20 it draws after High
        // at 10, although its parent Low sorts at 0. The second low item, added after it in the
        // tree, stays with Low.
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        Sprite("nestedItem", "Default", 0, nested.transform);
        Sprite("lowItem2", "Default", 0, low.transform);
        // No camera: overlay canvases still draw.
        Assert.Equal("lowItem lowItem2 highItem nestedItem", Order(RenderQueue.Build()));
    }

    // One queue reused frame after frame keeps what it found up the tree: every change of the tree
    // between two builds must show in the next one.
    [Theory]
    [InlineData("reparent", "lowItem moved highItem")]
    [InlineData("override", "moved lowItem highItem")]
    [InlineData("sibling", "moved lowItem highItem")]
    [InlineData("disable canvas", "lowItem highItem")]
    [InlineData("new canvas", "moved lowItem highItem")]
    [InlineData("destroy canvas", "lowItem highItem moved")]
    public void A_reused_queue_follows_changes_of_the_tree_between_builds(string change, string expected)
    {
        World.Reset();
        var high = new GameObject("High").AddComponent<Canvas>();
        high.sortingOrder = 10;
        Sprite("highItem", "Default", 0, high.transform);
        var low = new GameObject("Low").AddComponent<Canvas>();
        Sprite("lowItem", "Default", 0, low.transform);
        // The holder sits between the moved sprite and High's canvas, so a change on it alters
        // which canvas the sprite belongs to without touching the sprite.
        var holder = new GameObject("Holder", high.transform);
        var moved = Sprite("moved", "Default", 0, holder.transform);
        // This first build fills the queue with the old tree; without it the later builds would
        // have nothing stale to get wrong.
        var queue = RenderQueue.Build();
        Assert.Equal("lowItem highItem moved", Order(queue));

        switch (change)
        {
            case "reparent": moved.transform.SetParent(low.transform); break;
            case "override":
                var own = holder.AddComponent<Canvas>();
                own.sortingOrder = -5;
                // The builds between the toggles let the queue take in each state, so the final
                // switch alone must move the sprite. Order -5 then puts it ahead of Low at 0.
                RenderQueue.Build(queue);
                own.overrideSorting = false;
                RenderQueue.Build(queue);
                own.overrideSorting = true;
                break;
            case "sibling":
                holder.transform.SetParent(low.transform);
                // Built after the reparenting, so that the last build differs from this one only
                // by sibling order.
                RenderQueue.Build(queue);
                holder.transform.SetAsFirstSibling();
                break;
            case "disable canvas":
                var inner = holder.AddComponent<Canvas>();
                inner.overrideSorting = true;
                RenderQueue.Build(queue);
                // Deactivates the whole holder, not just its canvas component, so the sprite below
                // it vanishes from the list.
                holder.SetActive(false);
                break;
            case "new canvas":
                // No build follows until the final one: the queue has already seen this holder
                // without a canvas and must notice the added one.
                holder.AddComponent<Canvas>().overrideSorting = true;
                holder.GetComponent<Canvas>()!.sortingOrder = -5;
                break;
            case "destroy canvas":
                var c = holder.AddComponent<Canvas>();
                c.overrideSorting = true;
                c.sortingOrder = 5;
                // At this point order 5 places the sprite between Low at 0 and High at 10. Once
                // the canvas is gone it must fall back into High's run, after highItem.
                RenderQueue.Build(queue);
                Component.Destroy(c);
                World.Step();
                break;
        }
        Assert.Equal(expected, Order(RenderQueue.Build(queue)));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_the_layers_they_cull_in()
    {
        World.Reset();
        var board = MakeCamera();
        board.depth = 1;
        board.cullingMask = 1 << LayerMask.NameToLayer("Slot");
        var deco = new GameObject("Deco").AddComponent<Camera>();
        // Bit 0 is the Default layer, where new objects start, so this camera sees the house but
        // not the cell.
        deco.cullingMask = 1 << 0;
        var cell = Sprite("cell", "Default", 0);
        // The culling mask looks at the object's layer, which is separate from the renderer's
        // sorting layer; the cell's sorting layer stays Default.
        cell.gameObject.layer = LayerMask.NameToLayer("Slot");
        Sprite("house", "Foreground", 0);
        var q = RenderQueue.Build();
        // Camera depth is decided before sprite sorting: Deco keeps a starting depth below the
        // board's 1, so its house comes first.
        Assert.Equal("house cell", Order(q));
        Assert.Same(deco, q[0].camera);
        Assert.Same(board, q[1].camera);
    }

    [Fact]
    public void Items_map_to_reference_screen_pixels()
    {
        World.Reset();
        var cam = MakeCamera(size: 6.4f); // 150 px per unit on a 1920 px screen
        cam.transform.position = new Vector3(1, 0, -10);
        var world = Sprite("w", "Default", 0);
        // One unit right of and one above the camera at (1, 0), hence 150 px each way from the
        // screen centre (540, 960).
        world.transform.position = new Vector3(2, 1, 0);
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        var ui = Sprite("u", "Default", 0, canvas.transform);
        // Canvas units are pixels measured from the screen centre, with y upwards: (-540, 960) is
        // the top-left corner, (0, 1920) on screen.
        ui.transform.localPosition = new Vector3(-540, 960, 0);
        var q = RenderQueue.Build();
        Assert.Equal(new Vector2(540 + 150, 960 + 150), q[0].ToScreen(world.transform.position));
        Assert.Equal(150f, q[0].PixelsPerUnit, 3);
        Assert.Equal(new Vector2(0, 1920), q[1].ToScreen(ui.transform.position));
        Assert.Equal(1f, q[1].PixelsPerUnit);
    }
}
