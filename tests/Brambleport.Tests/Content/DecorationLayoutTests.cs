/*
 * Compares the decoration scenes with the decoration screen as rectangles in one pixel space whose
 * origin is the canvas. ScreenControls starts a shell world and reads the boxes of the tappable
 * elements, and OnScreen brings scene units into the same pixels. The test then crosses items and
 * marks with those boxes and gathers the overlaps, so one failure lists them together. World is
 * shared state, hence the reset on disposal.
 */
using Brambleport.Tests.Meta;

namespace Brambleport.Tests.Content;

/// <summary>The decoration scenes against the decoration screen's own buttons and panels, in reference pixels.</summary>
public class DecorationLayoutTests : IDisposable
{
    public void Dispose() => World.Reset();

    readonly record struct Box(string name, float left, float bottom, float right, float top)
    {
        /// <summary>
        /// Strict comparisons let boxes touch: [0..10] and [10..20] share an edge and do not
        /// overlap.
        /// </summary>
        public bool Overlaps(Box o) => left < o.right && o.left < right && bottom < o.top && o.bottom < top;
        public override string ToString() => $"{name} [{left:0}..{right:0} x {bottom:0}..{top:0}]";
    }

    /// <summary>What takes taps on the decoration screen, as built: the side buttons, the booster panel, Play, Scenes.</summary>
    static List<Box> ScreenControls()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        // a chosen booster grows the booster panel to its tallest
        w.Run(0.5f);
        w.Click("SUBooster.move");
        var deco = w.parts.views[UIAssistant.CATEGORY_DECORATION + "/" + UIAssistant.NAME_DECORATION];
        var boxes = new List<Box>();
        foreach (var e in Component.FindObjectsOfType<UIElement>())
        {
            if (!e.gameObject.activeInHierarchy || !(e is Button || e.raycastTarget)) continue;
            if (e.GetComponentInParent<Canvas>() is not { } canvas) continue;
            bool onDeco = false;
            var at = Vector3.Zero;
            for (var t = e.transform; t != null && t != canvas.transform; t = t.parent)
            {
                // Sums local positions up to the canvas, ignoring scale and rotation: a button at
                // (10, 5) in a panel at (100, -200) lands at (110, -195).
                at += t.localPosition;
                onDeco |= t == deco.transform;
            }
            if (!onDeco) continue;
            boxes.Add(new Box(e.name, at.X - e.size.X / 2, at.Y - e.size.Y / 2, at.X + e.size.X / 2, at.Y + e.size.Y / 2));
        }
        // Known controls must be found, or an empty list would let the layout test pass without
        // comparing anything.
        Assert.Contains(boxes, b => b.name == "PlayButton");
        Assert.Contains(boxes, b => b.name == "Decoration.Settings");
        return boxes;
    }

    static Box OnScreen(string name, int scene, float x, float y, float w, float h)
    {
        // The scene's shift is in scene units, so it is added before scaling.
        float k = DecorationScene.PixelsPerUnit, dy = DecorationScene.SceneShiftY[scene];
        return new Box(name, (x - w / 2) * k, (y + dy - h / 2) * k, (x + w / 2) * k, (y + dy + h / 2) * k);
    }

    [Fact]
    public void EveryItemStandsAboveTheBottomRowAndEveryMarkIsClearOfEveryControl()
    {
        var controls = ScreenControls();
        // the booster panel, Play and Scenes: the lower half of the screen
        var bottomRow = controls.Where(c => c.top < 0f).ToList();
        Assert.NotEmpty(bottomRow);
        var faults = new List<string>();
        for (int scene = 0; scene < DecorationScene.SceneTemplates.Length; scene++)
        {
            foreach (var item in DecorationScene.ItemsOf(scene))
            {
                var picture = OnScreen(item.id, scene, item.x, item.y, item.w, item.h);
                // Pictures may reach behind the upper controls; only marks, which are tapped, must
                // be clear of them all.
                foreach (var c in bottomRow)
                    if (picture.Overlaps(c)) faults.Add($"{picture} lies under {c}");
                var (mx, my) = item.markAt;
                var mark = OnScreen(item.id + " mark", scene, mx, my, 1.9f, 2.2f);
                foreach (var c in controls)
                    if (mark.Overlaps(c)) faults.Add($"{mark} lies under {c}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
