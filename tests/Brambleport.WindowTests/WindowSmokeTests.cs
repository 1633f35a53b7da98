/*
 * Runs the built desktop program as a child process and judges it from outside, by exit code,
 * output text, printed figures and screenshot pixels. DesktopProgram finds the assembly and Dotnet
 * the host. Both RunProgram overloads end in RunProgramApart, which gives the run a virtual
 * display when Xvfb is on the PATH, collects both streams and enforces a time limit. The
 * bad-options test starts its process itself, because it must run with no display. The internal
 * helpers are also called by the folder and tour tests, so a change to their results reaches those
 * too.
 */
using System.Diagnostics;

namespace Brambleport.WindowTests;

/// <summary>Starts the real desktop program in a virtual display and looks at what it drew.</summary>
public class WindowSmokeTests
{
    /// <summary>The desktop program built with these tests: same configuration first, else the newest build.</summary>
    internal static string DesktopProgram()
    {
        var bin = Path.Combine(LevelTool.ShippedContent.FindRepoRoot(AppContext.BaseDirectory), "src", "Brambleport.Desktop", "bin");
        // The tests run from bin/<Configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent?.Name ?? "Debug";
        var same = Path.Combine(bin, configuration, framework, "Brambleport.Desktop.dll");
        if (File.Exists(same)) return same;
        // GetFiles throws on a missing folder, so the check lets a tree that was never built reach
        // the clearer exception below.
        var any = Directory.Exists(bin)
            ? Directory.GetFiles(bin, "Brambleport.Desktop.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        return any ?? throw new InvalidOperationException($"the desktop program is not built under {bin}");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. Only the file's presence is tested, not
    /// whether it can be executed.
    /// </summary>
    static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, tool);
            // An empty PATH entry would combine to the bare tool name and match a file in the
            // current directory, so it is skipped.
            if (dir.Length > 0 && File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// The dotnet command line sets DOTNET_HOST_PATH for its children, so the program runs on the
    /// host that runs the tests. The bare name at the end leaves the search to the process start.
    /// </summary>
    static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? OnPath("dotnet") ?? "dotnet";

    internal static (int code, string output) RunProgram(string program, params string[] args) => RunProgram(program, null, args);

    /// <summary>
    /// Runs the program in a display of its own; <paramref name="environment"/> is set for that run only, as
    /// the window tests run side by side.
    /// </summary>
    internal static (int code, string output) RunProgram(string program, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var (code, stdout, stderr) = RunProgramApart(program, environment, args);
        // Standard error is appended after all of standard output, so the joined text does not
        // show how lines of the two streams alternated in time.
        return (code, stdout + stderr);
    }

    /// <summary><see cref="RunProgram(string, IReadOnlyDictionary{string, string}?, string[])"/> with standard output and error apart.</summary>
    internal static (int code, string stdout, string stderr) RunProgramApart(string program, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var xvfb = OnPath("Xvfb");
        // Xvfb wins even when DISPLAY is set; an existing display is used only where Xvfb is not
        // found, and having neither is an error rather than a skipped test.
        if (xvfb == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display: install Xvfb, or run `bash .ci/run` which installs it");
        // Declared before the process, so it is disposed after it: the display server outlives the
        // program that draws on it.
        using var display = xvfb != null ? VirtualDisplay.Start(xvfb) : null;
        var psi = new ProcessStartInfo(Dotnet());
        psi.ArgumentList.Add(program);
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // Applied last, so an entry given by the caller replaces an inherited variable and even
        // the DISPLAY set above.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A pipe that nobody empties fills up and blocks the
        // program, which would then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // The limit is three minutes. The whole tree is killed so that no child of the program
            // lives on after the test has failed.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not quit after its frames");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Checks one 60-frame run from several sides: exit code, the figures of --stats, the sums
    /// between those figures, and the picture. The temporary folder goes in the finally block,
    /// whether or not an assertion failed.
    /// </summary>
    [Fact]
    public void Program_runs_its_frames_and_saves_a_screenshot_of_the_title_scene()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-smoke-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, output) = RunProgram(DesktopProgram(), "--frames", "60", "--screenshot", shot,
                "--data-dir", Path.Combine(dir, "data"), "--seed", "1", "--level", "1", "--stats");
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            // --stats: one "name: value unit" line per figure
            var figures = output.Split('\n').Select(l => System.Text.RegularExpressions.Regex.Match(l.Trim(), @"^([a-z0-9_.]+): (-?[0-9]+(?:\.[0-9]+)?) (\S+)$"))
                .Where(m => m.Success).ToDictionary(m => m.Groups[1].Value, m => (value: double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), unit: m.Groups[3].Value));
            // A line such as "startup.window: 12.5 ms" became the entry startup.window with value
            // 12.5 and unit ms; lines of another shape were dropped. A name printed twice would
            // already have thrown in ToDictionary.
            foreach (var name in new[] { "startup.window", "startup.atlas", "startup.fonts", "startup.audio", "startup.first_frame", "startup.total",
                         "frame.work.p50", "frame.work.p95", "frame.work.p99", "frame.work.max" })
                Assert.True(figures.TryGetValue(name, out var f) && f.unit == "ms" && f.value >= 0, $"no '{name}: N ms' line in:\n{output}");
            Assert.Equal(60, figures["frames"].value);
            // The upper bound is 59 of 60 frames, so at least one frame has to stay within its
            // budget. This holds on slow machines, where a stricter bound would fail.
            Assert.InRange(figures["frame.over_budget"].value, 0, 59);
            Assert.True(figures["frame.work.p50"].value <= figures["frame.work.p99"].value && figures["frame.work.p99"].value <= figures["frame.work.max"].value);
            Assert.Equal("MB", figures["memory.peak"].unit);
            Assert.InRange(figures["memory.peak"].value, 20, 4096);
            // where the memory goes: the textures (the atlas is 2048 texels wide, four bytes each), the
            // managed heap, the mapped files and the rest, which add up to what is resident
            foreach (var name in new[] { "memory.resident", "memory.textures", "memory.texture.atlas", "memory.texture.font_regular",
                         "memory.texture.font_bold", "memory.managed_heap", "memory.mapped_files", "memory.rest" })
                Assert.True(figures.TryGetValue(name, out var f) && f.unit == "MB" && f.value >= 0, $"no '{name}: N MB' line in:\n{output}");
            // Width times height times four bytes, in MB: an atlas 1024 texels high must be
            // reported as 2048 * 1024 * 4 / 1048576 = 8 MB.
            Assert.Equal(2048 * figures["atlas.height"].value * 4 / (1024 * 1024), figures["memory.texture.atlas"].value, 0.01);
            Assert.Equal(figures["memory.texture.atlas"].value + figures["memory.texture.font_regular"].value + figures["memory.texture.font_bold"].value,
                figures["memory.textures"].value, 0.01);
            // Four printed figures are added here, so the tolerance is wider than for the textures
            // alone.
            Assert.Equal(figures["memory.resident"].value, figures["memory.textures"].value + figures["memory.managed_heap"].value
                + figures["memory.mapped_files"].value + figures["memory.rest"].value, 0.05);
            Assert.True(File.Exists(shot), "no screenshot written:\n" + output);

            var pic = Png.Read(shot);
            Assert.Equal(540, pic.Width);
            Assert.Equal(960, pic.Height);
            // Every third pixel each way is enough to count colours: 180 x 320 = 57,600 samples
            // instead of 518,400.
            var colours = new HashSet<uint>();
            for (int y = 0; y < pic.Height; y += 3)
                for (int x = 0; x < pic.Width; x += 3)
                    colours.Add(pic.Pixel(x, y));
            // A blank or cleared window has one or two colours; the title scene has gradients, pieces and text.
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
            // A point near the corner and the centre must differ, which a picture of one flat
            // colour fails.
            Assert.NotEqual(pic.Pixel(5, 5), pic.Pixel(pic.Width / 2, pic.Height / 2));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_sound_device_standard_error_holds_one_line_saying_the_game_runs_silently()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-silent-").FullName;
        try
        {
            // no device on any machine: an empty sound configuration and no sound server to reach
            var empty = Path.Combine(dir, "asound.conf");
            File.WriteAllText(empty, "");
            var noDevice = new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = empty, ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server"), ["JACK_NO_START_SERVER"] = "1",
            };
            var (code, _, stderr) = RunProgramApart(DesktopProgram(), noDevice, "--frames", "10", "--data-dir", Path.Combine(dir, "data"), "--seed", "1");
            Assert.True(code == 0, $"exit code {code}:\n{stderr}");
            // Single makes any further line on standard error a failure, so a new warning printed
            // at startup breaks this test as well.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("runs silently", line);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Each row is one complete command line: a number out of range, a value that is no number, an
    /// option without its value, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed")]
    [InlineData("--colour", "blue")]
    public void Bad_options_are_refused_in_one_line_before_any_window_opens(params string[] args)
    {
        var psi = new ProcessStartInfo(Dotnet())
        {
            RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopProgram());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With no display to inherit, a program that tried to open its window first would fail in
        // another way than the expected code and message.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Only standard error is redirected, so reading it to its end before waiting cannot block
        // on a second full pipe.
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--help lists the options", line);
    }
}
