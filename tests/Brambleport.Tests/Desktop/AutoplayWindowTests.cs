namespace Brambleport.Tests.Desktop;

/// <summary>The desktop program plays level 1 by scripted pointer drags through the board input.</summary>
public class AutoplayWindowTests
{
    [Fact]
    public void Autoplay_drags_pieces_on_the_board_and_the_screenshot_shows_the_board_and_the_target_panel()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-autoplay-").FullName;
        try
        {
            var shot = Path.Combine(dir, "play.png");
            var (code, output) = WindowSmokeTests.RunProgram(WindowSmokeTests.DesktopProgram(), "--autoplay", "--level", "2",
                "--frames", "170", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--seed", "5");
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.DoesNotContain(output.Split('\n'), line => line.StartsWith("error:", StringComparison.Ordinal));
            Assert.Contains("moves played:", output);
            int moves = int.Parse(output[(output.IndexOf("moves played:") + 13)..].Split('\n')[0].Trim());
            Assert.InRange(moves, 1, 20);

            var pic = Png.Read(shot);
            // The panel across the top is a light sheet (here low on it, left of the goals, right of the
            // move counter); the board below is many colours of pieces.
            int panelY = (int)((Screen.height - (Screen.height / 2 + PlayScene.PanelY - 90f)) * pic.Height / Screen.height);
            uint panel = pic.Pixel(pic.Width / 2 - 20, panelY);
            Assert.True((panel >> 24) > 200 && ((panel >> 16) & 0xFF) > 200, $"panel pixel {panel:X8}");
            var colours = new HashSet<uint>();
            for (int y = pic.Height / 4; y < pic.Height * 3 / 4; y += 3)
                for (int x = 0; x < pic.Width; x += 3)
                    colours.Add(pic.Pixel(x, y));
            Assert.True(colours.Count > 200, $"only {colours.Count} colours on the board");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
