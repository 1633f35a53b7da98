namespace Brambleport.WindowTests;

/// <summary>A data folder another running game holds is refused before the window opens or anything is written.</summary>
public sealed class FolderInUseTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-in-use-").FullName;
    string Data => Path.Combine(dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // the files and when each was last written
    string[] Everything() => Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order()
        .Select(f => $"{f} {File.GetLastWriteTimeUtc(f):O}").ToArray();

    [Fact]
    public void A_second_start_on_a_folder_in_use_is_one_line_and_exit_code_2_and_the_folder_is_free_again_at_exit()
    {
        // a first run leaves its save; this process then holds the folder as a running game does
        var (code, output) = WindowSmokeTests.RunProgram(WindowSmokeTests.DesktopProgram(), "--frames", "5", "--data-dir", Data, "--seed", "1");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        using (var held = DataFolderLock.TryTake(Data))
        {
            Assert.NotNull(held); // the first run let go of the folder at its exit
            var before = Everything();

            (code, output) = WindowSmokeTests.RunProgram(WindowSmokeTests.DesktopProgram(), "--frames", "5", "--data-dir", Data, "--seed", "1");

            Assert.True(code == 2, $"exit code {code}:\n{output}");
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Brambleport: another Brambleport is running on the data folder " + Data, line);
            Assert.Equal(before, Everything());
        }
    }
}
