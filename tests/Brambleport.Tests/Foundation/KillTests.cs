using System.Diagnostics;

namespace Brambleport.Tests.Foundation;

/// <summary>
/// The headless game in a child process is killed with SIGKILL the moment it has shown a win or a
/// build; the next start holds what was shown as earned.
/// </summary>
public sealed class KillTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-kill-").FullName;

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string ChildGame()
    {
        // built next to the tests' own configuration: bin/<Configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repo = LevelTool.ShippedContent.FindRepoRoot(AppContext.BaseDirectory);
        var dll = Path.Combine(repo, "tests", "Brambleport.ChildGame", "bin", here.Parent!.Name, here.Name, "Brambleport.ChildGame.dll");
        Assert.True(File.Exists(dll), "the child game is not built: " + dll);
        return dll;
    }

    static Process StartChild(string scenario, string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ChildGame(), scenario, dataDir }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Waits for the scenario's line; gives the line. The child plays on.</summary>
    static string ReadLine(Process p, Task<string> stderr)
    {
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(40))) throw new TimeoutException("the child game printed nothing");
        // the child's standard error ends only with the child: read it only when it has ended
        if (line.Result == null) Assert.Fail("the child game ended: " + stderr.Result);
        return line.Result!;
    }

    static void Kill(Process p)
    {
        p.Kill(); // SIGKILL: no focus loss, no quit handler, nothing flushed on the way out
        p.WaitForExit(10_000);
    }

    /// <summary>Runs a scenario until it prints its line, then kills it at once; gives the line.</summary>
    static string RunAndKill(string scenario, string dataDir)
    {
        using var p = StartChild(scenario, dataDir);
        var stderr = p.StandardError.ReadToEndAsync();
        try { return ReadLine(p, stderr); }
        finally { Kill(p); }
    }

    static ProfileAssistant NextStart(string dataDir)
    {
        World.Reset(dataDir: dataDir);
        World.LoadGameScene();
        World.Steps(3);
        Assert.True(ProfileAssistant.main.IsInitialized);
        return ProfileAssistant.main;
    }

    [Fact]
    public void A_win_survives_a_kill_right_after_it()
    {
        Assert.Equal("won", RunAndKill("win", dir));

        var p = NextStart(dir).local_profile;
        Assert.Equal(2, p.current_level);
        Assert.Equal(1, p.user_star);
    }

    /// <summary>
    /// A second game started on the folder while the first plays (a double click on the icon) refuses in
    /// one line and exit code 2, saving nothing over the first's win; the first one's kill frees the folder.
    /// </summary>
    [Fact]
    public async Task A_second_game_on_a_folder_in_use_exits_2_and_the_first_games_win_stays()
    {
        using var first = StartChild("win", dir);
        var firstErrors = first.StandardError.ReadToEndAsync();
        try
        {
            Assert.Equal("won", ReadLine(first, firstErrors));

            using var second = StartChild("win", dir);
            var secondOut = second.StandardOutput.ReadToEndAsync();
            var secondErrors = second.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(40)))
            {
                try { await second.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    Kill(second);
                    Assert.Fail("the second game played on the folder in use: " + await secondOut);
                }
            }
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("another game is running on the data folder", Assert.Single((await secondErrors).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal("", await secondOut);
        }
        finally { Kill(first); }

        using (var free = DataFolderLock.TryTake(dir)) Assert.NotNull(free);
        var p = NextStart(dir).local_profile;
        Assert.Equal(2, p.current_level);
        Assert.Equal(1, p.user_star);
    }

    [Fact]
    public void A_build_survives_a_kill_right_after_it()
    {
        var line = RunAndKill("build", dir);
        Assert.StartsWith("built ", line);
        string id = line["built ".Length..];

        var profile = NextStart(dir);
        var scene = Decoration.all[profile.local_profile.deco_sceneName];
        var item = scene.properties.Single(s => s.id == id);
        Assert.True(item.complete);
        Assert.Equal(50 - item.star, profile.local_profile.user_star);
    }
}

/// <summary>Every change the player is shown as earned or spent is on disk at the end of its frame, in one write.</summary>
public sealed class EarnedSaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bp-earned-").FullName;

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, string> Changes => new()
    {
        // what happens (twice in a frame), the key it changes, the value stored after both
        { "a win's star", ProfileAssistant.keyUserStar, "2" },
        { "a spent heart", ProfileAssistant.keyUserHeart, "3" },
        { "a purchase", ProfileAssistant.keyUserGold, "800" },
        { "a reward of boosters", ProfileAssistant.keyInventory, "{\"cross\":7,\"spoon\":1,\"finger\":1}" },
    };

    static void Make(ProfileAssistant pa, string what)
    {
        switch (what)
        {
            case "a win's star": pa.IncreaseStar(1, false); break;
            case "a spent heart": pa.IncreaseHeart(-1, true); break;
            case "a purchase": pa.IncreaseGold(-100, true); break;
            default: pa.IncreaseInventory("cross", 3); break;
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void A_change_is_saved_at_the_end_of_its_frame_once(string what, string key, string stored)
    {
        World.Reset(dataDir: dir);
        FoundationScene.AddProjectParameters();
        var pa = FoundationScene.AddProfile();
        World.Step();
        int writes = 0;
        PlayerPrefs.Store.BeforeReplace = _ => writes++;

        Make(pa, what);
        Make(pa, what); // twice in one frame: still one write
        World.Step();

        Assert.Equal(1, writes);
        Assert.Equal(stored, new PrefsFile(Path.Combine(dir, PlayerPrefs.FileName)).Get(key));

        World.Steps(3);
        Assert.Equal(1, writes); // nothing changed since: no more writes
    }
}
