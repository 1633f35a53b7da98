using Brambleport.Tests.Meta;

namespace Brambleport.Tests.Boosters;

/// <summary>The tray of start-up boosters on the decoration screen, as the player sees it once one is chosen.</summary>
public class StartUpTrayTests : IDisposable
{
    public void Dispose() => World.Reset();

    readonly record struct Box(float left, float bottom, float right, float top)
    {
        public bool Holds(Box o, float margin) =>
            o.left >= left + margin && o.right <= right - margin && o.bottom >= bottom + margin && o.top <= top - margin;
        public override string ToString() => $"[{left:0}..{right:0} x {bottom:0}..{top:0}]";
    }

    /// <summary>The box of an element in the canvas's reference pixels, or of its text when it is a label.</summary>
    static Box BoxOf(UIElement e, bool text = false)
    {
        var at = Vector3.Zero;
        for (var t = e.transform; t != null && t.GetComponent<Canvas>() == null; t = t.parent) at += t.localPosition;
        var size = text ? ((Label)e).textLabel.PreferredSize : e.size;
        return new Box(at.X - size.X / 2, at.Y - size.Y / 2, at.X + size.X / 2, at.Y + size.Y / 2);
    }

    static bool Shown(Transform button, string name) =>
        button.GetComponentsInChildren<UIElement>(true).Any(e => e.name == name && e.gameObject.activeInHierarchy);

    [Theory]
    [InlineData("move")]
    [InlineData("bombs")]
    [InlineData("ladybird")]
    [InlineData("rainbow")] // the longest text
    public void AChosenBoostersTextLiesInTheTrayAndTheBoosterShowsInColourUnderItsCheck(string id)
    {
        // every booster open, none owned: an empty stock greys out the ones not chosen
        var w = ShellWorld.Start(ShellWorld.Player(10));
        w.Run(0.5f);
        w.Click("SUBooster." + id);
        World.Step();

        var tray = w.Button("SUBooster." + id).transform.parent!;
        var heading = tray.Find("Heading")!;
        Assert.True(heading.gameObject.activeInHierarchy);
        // the tray as drawn: the tallest of its backs on screen
        var back = tray.GetComponentsInChildren<UIElement>(false).Where(e => e.name == "Back").Select(e => BoxOf(e)).MaxBy(b => b.top - b.bottom);
        var desc = heading.GetComponentsInChildren<Label>(false).Single(l => l.name == "Description");
        Assert.Equal(LocalizationAssistant.main["pack_" + id], desc.text);

        // one line, clear of the tray's rounded border, above everything the boosters draw
        Assert.True(desc.textLabel.PreferredSize.X <= desc.size.X, $"\"{desc.text}\" wraps");
        var text = BoxOf(desc, text: true);
        Assert.True(back.Holds(text, 8f), $"text {text} not inside the tray {back}");
        var buttons = Enumerable.Range(0, tray.childCount).Select(tray.GetChild).Where(t => t.name.StartsWith("SUBooster_")).ToList();
        Assert.Equal(4, buttons.Count);
        foreach (var part in buttons.SelectMany(b => b.GetComponentsInChildren<UIElement>(false)))
        {
            var box = BoxOf(part);
            Assert.True(box.top <= text.bottom, $"{part.name} {box} reaches the text {text}");
            Assert.True(back.Holds(box, 0f), $"{part.name} {box} sticks out of the tray {back}");
        }

        foreach (var b in buttons)
        {
            bool chosen = b.name == "SUBooster_" + id;
            Assert.Equal(chosen, Shown(b, "Selected"));
            Assert.Equal(!chosen, Shown(b, "Grey"));
            Assert.True(Shown(b, "Icon"));
        }
    }
}
