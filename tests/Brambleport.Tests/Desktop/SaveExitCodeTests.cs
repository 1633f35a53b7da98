using Brambleport.Tests.Foundation;

namespace Brambleport.Tests.Desktop;

public sealed class SaveExitCodeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-save-exit-").FullName;
    string Stuck => Path.Combine(dir, "data", PlayerPrefs.FileName + ".tmp", "inside");

    public void Dispose()
    {
        ReadOnly.Unlock(Stuck);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A temporary folder that cannot be cleared stands where every save writes: the window run says so
    /// on standard error and ends with the save-failed exit code instead of 0.
    /// </summary>
    [Fact]
    public void A_run_whose_last_save_failed_exits_non_zero()
    {
        Directory.CreateDirectory(Stuck);
        File.WriteAllText(Path.Combine(Stuck, "f"), "x");
        ReadOnly.Lock(Stuck);

        var (code, output) = WindowSmokeTests.RunProgram(WindowSmokeTests.DesktopProgram(), "--frames", "20",
            "--data-dir", Path.Combine(dir, "data"), "--seed", "1", "--level", "1");

        Assert.True(code == 3, $"exit code {code}:\n{output}");
        Assert.Contains("could not be saved", output);
        Assert.Contains("the last save failed", output);
    }
}
