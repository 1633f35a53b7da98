namespace Brambleport.WindowTests;

/// <summary>One scripted walk of the real window (--tour), shared by the checks of its screenshots.</summary>
public sealed class TourRun : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("brambleport-tour-").FullName;
    public readonly string shots;
    public readonly int code;
    public readonly string output;

    public TourRun()
    {
        shots = Path.Combine(dir, "shots");
        // the cloud copy of the offline backend stays inside the test's folder; the seed is not the one the
        // tour plays, whose walk and screens do not depend on the command line's seed
        var cloud = new Dictionary<string, string> { ["BRAMBLEPORT_CLOUD_DIR"] = Path.Combine(dir, "cloud") };
        (code, output) = WindowSmokeTests.RunProgram(WindowSmokeTests.DesktopProgram(), cloud, "--tour", shots,
            "--data-dir", Path.Combine(dir, "data"), "--seed", "5");
    }

    public Png.Picture Shot(string name)
    {
        var path = Path.Combine(shots, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}:\n{output}");
        return Png.Read(path);
    }

    public void Dispose()
    {
        // KEEP_TOUR_SHOTS=DIR keeps the screenshots for a look by eye
        var keep = Environment.GetEnvironmentVariable("KEEP_TOUR_SHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(shots))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(shots)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>The window as a player sees it, walked from the splash through two levels by scripted input.</summary>
public class WindowTourTests(TourRun run) : IClassFixture<TourRun>
{
    static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    static bool Green(uint p)
    {
        var (r, g, b) = Rgb(p);
        return g > 150 && g > r + 60 && g > b + 60;
    }

    static bool Light(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r > 180 && g > 180 && b > 180;
    }

    // The same background within rounding: sampling may shift a channel by a step or two, a piece by far more.
    static bool Near(uint p, uint q)
    {
        var (r, g, b) = Rgb(p);
        var (r2, g2, b2) = Rgb(q);
        return Math.Abs(r - r2) <= 6 && Math.Abs(g - g2) <= 6 && Math.Abs(b - b2) <= 6;
    }

    [Fact]
    public void The_walk_reaches_its_end_without_errors_and_saves_every_screen()
    {
        Assert.True(run.code == 0, $"exit code {run.code}:\n{run.output}");
        Assert.Contains("tour: done", run.output);
        Assert.DoesNotContain(run.output.Split('\n'), line => line.StartsWith("error:", StringComparison.Ordinal));
        foreach (var name in new[]
        {
            "window-first-frame", "splash-first-frame", "progress-half", "scene-list", "settings", "daily-missions", "goals-level3",
            "goal-panel-level3", "new-pieces-entering", "booster-store-gold-short", "out-of-moves", "escape-during-win", "goals-level80", "goal-panel-level80",
        })
            Assert.True(File.Exists(Path.Combine(run.shots, name + ".png")), $"no screenshot {name}");
        // the three links of the settings were asked for
        Assert.Contains("tour: link https://", run.output);
    }

    [Theory]
    [InlineData("window-first-frame")] // drawn as the window opens, before the sprites are painted
    [InlineData("splash-first-frame")] // the game's first frame
    public void The_first_frames_of_the_window_are_not_black(string shot)
    {
        var pic = run.Shot(shot);
        long sum = 0;
        var colours = new HashSet<uint>();
        for (int y = 0; y < pic.Height; y += 4)
            for (int x = 0; x < pic.Width; x += 4)
            {
                var (r, g, b) = Rgb(pic.Pixel(x, y));
                sum += r + g + b;
                colours.Add(pic.Pixel(x, y));
            }
        double mean = sum / 3.0 / (pic.Width / 4 * (pic.Height / 4));
        Assert.True(mean > 80, $"mean brightness {mean:0}");
        Assert.True(colours.Count > 20, $"only {colours.Count} colours");
    }

    [Fact]
    public void A_half_full_progress_bar_fills_from_its_left_edge()
    {
        // the bar's track runs from x 90 to x 370 of the 540 x 960 window, at y 137
        var empty = run.Shot("decoration");
        var half = run.Shot("progress-half");
        Assert.False(Green(empty.Pixel(95, 137)), "the empty bar shows a fill");
        Assert.True(Green(half.Pixel(95, 137)), $"no fill at the left edge: {half.Pixel(95, 137):X8}");
        Assert.True(Green(half.Pixel(220, 137)), "the fill stops short of the middle");
        Assert.False(Green(half.Pixel(250, 137)), "the fill runs past the middle");
        Assert.False(Green(half.Pixel(360, 137)), "the fill reaches the right end");
    }

    [Theory]
    [InlineData(50, 130)]   // the settings button at the side
    [InlineData(300, 780)]  // the pre-level booster tray
    [InlineData(150, 700)]  // the fourth card, where the tray lay
    public void No_button_of_the_decoration_screen_is_drawn_over_the_open_scene_list(int x, int y)
    {
        var under = run.Shot("decoration");
        var list = run.Shot("scene-list");
        Assert.False(Light(under.Pixel(x, y)) && Light(list.Pixel(x, y)) && under.Pixel(x, y) == list.Pixel(x, y), "the point shows no change");
        Assert.True(Light(list.Pixel(x, y)), $"the scene list's panel is covered at {x},{y}: {list.Pixel(x, y):X8}");
    }

    [Fact]
    public void The_gold_store_opens_over_the_booster_store_and_the_top_bar_leaves_the_goal_panel_free()
    {
        var booster = run.Shot("booster-store");
        var gold = run.Shot("booster-store-gold-short");
        // the gold store's light panel covers the booster store's picture of the booster
        Assert.False(Light(booster.Pixel(262, 400)), $"no booster picture: {booster.Pixel(262, 400):X8}");
        Assert.True(Light(gold.Pixel(262, 400)), $"the booster store is drawn over the gold store: {gold.Pixel(262, 400):X8}");
        // the goal panel's light sheet below the top bar, beside the move counter
        var panel = run.Shot("goal-panel-level3");
        Assert.True(Light(panel.Pixel(260, 180)), $"no goal panel: {panel.Pixel(260, 180):X8}");
    }

    static int Brightness(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r + g + b;
    }

    [Theory]
    [InlineData(475, 240)] // the booster store's close button, just above the gold store's own
    [InlineData(100, 287)] // the booster store's ribbon beside the gold store's
    public void The_booster_store_under_the_gold_store_is_dimmed(int x, int y)
    {
        var alone = run.Shot("booster-store").Pixel(x, y);
        var under = run.Shot("booster-store-gold-short").Pixel(x, y);
        Assert.True(Brightness(under) < Brightness(alone) * 0.7, $"not dimmed at {x},{y}: {under:X8}, alone {alone:X8}");
    }

    [Fact]
    public void New_pieces_are_not_drawn_over_the_strip_above_the_board()
    {
        var before = run.Shot("goal-panel-level3");
        var entering = run.Shot("new-pieces-entering");
        // the strip between the goal panel and the board's frame shows only the background, as before the move;
        // its lowest rows are left out, where a cleared top-row piece's sparkle may reach
        for (int y = 203; y <= 224; y += 3)
            for (int x = 30; x < 510; x += 4)
                Assert.True(Near(before.Pixel(x, y), entering.Pixel(x, y)),
                    $"something is drawn over the strip at {x},{y}: {entering.Pixel(x, y):X8}, was {before.Pixel(x, y):X8}");
    }
}
