/*
 * Checks what the player sees when a settings page link is handed over: each test opens the
 * settings, taps a link button and steps the world once. Application.urlHandler stands for the
 * browser, and its return value decides whether the alarm toast must name the address. One test
 * measures that toast against the window titles, and the last sets no handler and reads the
 * recorded addresses instead. The world is reset after each test.
 */
namespace Brambleport.Tests.Meta;

/// <summary>The settings' pages when the desktop cannot hand a link to a browser.</summary>
public class LinkNotOpenedTests : IDisposable
{
    public void Dispose() => World.Reset();

    static void OpenSettings(ShellWorld w)
    {
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        w.Click("Decoration.Settings");
        w.RunUntilNode(UIAssistant.NODE_SETTINGS);
        w.Run(1f);
    }

    /// <summary>
    /// Looks among inactive objects too, so the toast can be fetched while hidden; Single fails
    /// unless exactly one exists.
    /// </summary>
    static AlarmView Toast() => Component.FindObjectsOfType<AlarmView>(true).Single();

    [Theory]
    [InlineData("Settings.Terms", false)]
    [InlineData("Settings.Privacy", false)]
    [InlineData("Settings.Help", false)]
    [InlineData("Settings.Terms", true)]
    public void APageThatDidNotOpenIsNamedInTheToastLongEnoughToTypeIt(string button, bool opens)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        var asked = new List<string>();
        Application.urlHandler = link =>
        {
            asked.Add(link);
            return opens;
        };
        OpenSettings(w);
        w.Click(button);
        World.Step();

        var link = Assert.Single(asked);
        var toast = Toast();
        if (opens)
        {
            Assert.False(toast.gameObject.activeInHierarchy);
            return;
        }
        Assert.True(toast.gameObject.activeInHierarchy);
        Assert.Contains(link, toast.txtMessage!.text);
        Assert.StartsWith(LocalizationAssistant.main[UIAssistant.TEXT_LINK_FAILED], toast.txtMessage.text);
        // the address fits on its line of the toast
        Assert.True(TextLabel.Measurer.Measure(link, toast.txtMessage.fontSize).X <= toast.txtMessage.size.X, link);
        // Brackets the toast's time: one second before its end it must still show, and two seconds
        // later, one past the end, it must be gone.
        w.Run(UIAssistant.LinkToastSeconds - 1f);
        Assert.True(toast.gameObject.activeInHierarchy);
        w.Run(2f);
        Assert.False(toast.gameObject.activeInHierarchy);
        Engine.ThrowIfErrors();
    }

    static (Vector2 min, Vector2 max) Rect(UIElement e)
    {
        Assert.True(e.TryGetScreenRect(out var min, out var extent), e.gameObject.name);
        return (min, min + extent);
    }

    [Fact]
    public void TheToastCoversNoWindowsTitle()
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        Application.urlHandler = _ => false;
        OpenSettings(w);
        w.Click("Settings.Terms");
        World.Step();
        var toast = Rect(Toast().GetComponentInChildren<Image>()!);

        // every window's title ribbon and title line, shown now or not
        var titles = Component.FindObjectsOfType<UIElement>(true)
            .Where(e => e.gameObject.name is "Ribbon" or "Title" && e.TryGetScreenRect(out _, out _)).ToList();
        // The loop below would pass on an empty list, so at least one title must be on screen.
        Assert.Contains(titles, t => t.gameObject.activeInHierarchy);
        foreach (var t in titles)
        {
            var r = Rect(t);
            // The comparisons are strict, so a toast that only touches a title's edge does not
            // count as covering it.
            bool overlap = toast.min.X < r.max.X && r.min.X < toast.max.X && toast.min.Y < r.max.Y && r.min.Y < toast.max.Y;
            Assert.False(overlap, $"the toast covers {t.transform.parent?.gameObject.name}/{t.gameObject.name}");
        }
    }

    [Fact]
    public void HeadlessLinksAreOnlyRecorded()
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        OpenSettings(w);
        w.Click("Settings.Privacy");
        World.Step();
        Assert.Single(Application.OpenedUrls);
        Assert.False(Toast().gameObject.activeInHierarchy);
    }
}
