/*
 * Starts the desktop program as a child process and checks its exit code, its error output and the
 * files left behind. The constructor prepares a folder with a plain file, a folder named like a
 * picture and a locked folder, which the rows of bad arguments point at. Each test lists that
 * folder, runs the program through RunOn and lists it again, so a file or folder made along the
 * way fails the test.
 */
using System.Diagnostics;

namespace Brambleport.WindowTests;

/// <summary>
/// The desktop program's start-up errors, run as the program itself without a display: each prints one
/// line, exits 2 and writes nothing; a good command line without a display that opens says so and exits 1.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so every row has its own folder and its listings
    /// cannot mix with another row's.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("bp-cli-").FullName;
    readonly string locked;

    public CommandLineTests()
    {
        // an earlier test's built-in level files must not stand in for the shipped ones
        Engine.Reset(new EngineOptions { LogErrors = false });
        // Stands where a folder is expected, both as the data or tour folder itself and as a
        // parent of one.
        File.WriteAllText(Path.Combine(root, "a-file"), "x");
        // Has the right extension for a screenshot, so the row that uses it fails for being a
        // folder and not for its name.
        Directory.CreateDirectory(Path.Combine(root, "folder.png"));
        locked = Path.Combine(root, "locked");
        Directory.CreateDirectory(locked);
        // Done last, since nothing can be created inside the folder afterwards.
        ReadOnly.Lock(locked);
    }

    public void Dispose()
    {
        // Must come before the delete, because root cannot remove a folder that still carries the
        // immutable flag.
        ReadOnly.Unlock(locked);
        // A folder that cannot be deleted because of an IOException is left behind without failing
        // the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static (int code, string stdout, string stderr) Run(params string[] args) => RunOn(null, args);

    /// <summary>Runs the program with DISPLAY set to <paramref name="display"/>, or unset when it is null.</summary>
    static (int code, string stdout, string stderr) RunOn(string? display, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child runs
        // on the same host; otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument separately, so the empty data folder arrives as an
        // empty argument and spaces need no quoting.
        psi.ArgumentList.Add(WindowSmokeTests.DesktopProgram());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no display: a check that is missing shows as exit 1 instead of 2
        psi.Environment.Remove("DISPLAY");
        // With DISPLAY alone removed, a Wayland session could still provide a window.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        // Keeps a run that looks up its data folder through this variable away from the user's own
        // data.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "bp-cli-xdg-unused");
        using var p = Process.Start(psi)!;
        // Both outputs are read while the program runs. If they were read only after the wait, a
        // full pipe could block the program until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            // Children of the program are killed too, so that none outlives the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not stop");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Lists paths, not contents, in sorted order, because the file system promises no order and
    /// the listings are compared element by element.
    /// </summary>
    string[] Everything() => Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order().ToArray();

    /// <summary>
    /// The third column is a fragment of the expected line. The long path has 21 parts of 201
    /// bytes, 4221 in all, which passes 4095 while each name of 200 stays under 255; the 256-letter
    /// name is one byte over that limit. Rows about other options give a usable data folder, {0}/d,
    /// so only the option under test is wrong.
    /// </summary>
    public static TheoryData<string, string[], string> StartErrors => new()
    {
        // {0} is the test's folder, {1} the last shipped level
        { "an empty data folder", new[] { "--data-dir", "" }, "--data-dir needs a folder" },
        { "a data folder that is a file", new[] { "--data-dir", "{0}/a-file" }, "is a file" },
        { "a data folder under a file", new[] { "--data-dir", "{0}/a-file/data" }, "cannot be written" },
        { "a data folder that cannot be written", new[] { "--data-dir", "{0}/locked/data" }, "cannot be written" },
        { "a screenshot in a folder that cannot be written", new[] { "--data-dir", "{0}/d", "--screenshot", "{0}/locked/shot.png" }, "cannot be written" },
        { "a screenshot that is a folder", new[] { "--data-dir", "{0}/d", "--screenshot", "{0}/folder.png" }, "is a folder" },
        { "a screenshot that is no PNG", new[] { "--data-dir", "{0}/d", "--screenshot", "{0}/shot.jpg" }, ".png" },
        { "a level past the last shipped one", new[] { "--data-dir", "{0}/d", "--level", "100000" }, "past the last level, {1}" },
        { "a level of 0", new[] { "--data-dir", "{0}/d", "--level", "0" }, "--level needs a whole number" },
        { "an unknown option", new[] { "--data-dir", "{0}/d", "--fullscreen" }, "unknown option" },
        { "an option without its value", new[] { "--frames" }, "--frames needs a value" },
        { "a data folder name longer than the system takes", new[] { "--data-dir", "{0}/" + new string('n', 256) + "/d" }, "longer than the system's 255 bytes" },
        { "a data folder path longer than the system takes", new[] { "--data-dir", "{0}" + string.Concat(Enumerable.Repeat("/" + new string('p', 200), 21)) }, "longer than the system's 4095 bytes" },
        { "a tour folder under a file", new[] { "--data-dir", "{0}/d", "--tour", "{0}/a-file/shots" }, "the tour folder {0}/a-file/shots cannot be made" },
        { "a tour folder that cannot be made", new[] { "--data-dir", "{0}/d", "--tour", "{0}/locked/shots" }, "cannot be made" },
        { "a tour folder that is a file", new[] { "--data-dir", "{0}/d", "--tour", "{0}/a-file" }, "is a file" },
        { "a tour folder name longer than the system takes", new[] { "--data-dir", "{0}/d", "--tour", "{0}/" + new string('t', 300) }, "longer than the system's 255 bytes" },
    };

    [Theory, MemberData(nameof(StartErrors))]
    public void A_start_up_error_is_one_line_and_exit_code_2_and_writes_nothing(string why, string[] args, string message)
    {
        var before = Everything();
        // Fills in the folder only now, as the static rows cannot know it. Every argument goes
        // through string.Format, so a literal brace in a row would have to be doubled.
        var (code, stdout, stderr) = Run(args.Select(a => string.Format(System.Globalization.CultureInfo.InvariantCulture, a, root)).ToArray());

        Assert.True(code == 2, $"{why}: exit {code}\n{stderr}");
        // Fails on an empty error output as well as on a second line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The last level is worked out in the test's own process, so the engine reset in the
        // constructor matters here.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, root, GameStartup.LastShippedLevel()), line);
        Assert.StartsWith("Brambleport: ", line); // no exception text, no stack trace
        Assert.DoesNotContain("Exception", line);
        Assert.Equal("", stdout);
        // Also proves that a valid {0}/d was not created before the error in another option was
        // found.
        Assert.Equal(before, Everything());
    }

    /// <summary>A display number with no X server: neither its socket nor its lock file is there.</summary>
    static string DeadDisplay()
    {
        // Tries 99, 199, 299 and so on, and gives the first free number in the form ":99".
        for (int n = 99; ; n += 100)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null leaves DISPLAY unset. "dead" is a marker which the test replaces with a free display
    /// number when it runs; the last value is passed on as it stands.
    /// </summary>
    public static TheoryData<string, string?, string> NoWindow => new()
    {
        { "no DISPLAY", null, "set DISPLAY, or run under Xvfb" },
        { "a display with no server", "dead", "cannot be opened" },
        { "a DISPLAY that names no display", "not-a-display", "cannot be opened" },
    };

    [Theory, MemberData(nameof(NoWindow))]
    public void A_display_that_cannot_be_opened_is_one_line_and_exit_code_1_and_writes_nothing(string why, string? display, string message)
    {
        var before = Everything();
        // The arguments themselves are valid, so the display is the only thing left to fail, and
        // the exit code is 1 instead of 2.
        var (code, _, stderr) = RunOn(display == "dead" ? DeadDisplay() : display, "--data-dir", Path.Combine(root, "d"), "--frames", "5");

        Assert.True(code == 1, $"{why}: exit {code}\n{stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.StartsWith("Brambleport: ", line);
        Assert.Equal(before, Everything()); // no data folder made
    }
}
