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
        w.Run(UIAssistant.LinkToastSeconds - 1f);
        Assert.True(toast.gameObject.activeInHierarchy);
        w.Run(2f);
        Assert.False(toast.gameObject.activeInHierarchy);
        Engine.ThrowIfErrors();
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
