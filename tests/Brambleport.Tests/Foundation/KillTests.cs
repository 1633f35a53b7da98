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

    /// <summary>Runs a scenario until it prints its line, then kills it at once; gives the line.</summary>
    static string RunAndKill(string scenario, string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ChildGame(), scenario, dataDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(40))) throw new TimeoutException("the child game printed nothing");
            // the child's standard error ends only with the child: read it only when it has ended
            if (line.Result == null) Assert.Fail("the child game ended: " + stderr.Result);
            return line.Result!;
        }
        finally
        {
            p.Kill(); // SIGKILL: no focus loss, no quit handler, nothing flushed on the way out
            p.WaitForExit(10_000);
        }
    }

    static ProfileAssistant NextStart(string dataDir)
    {
        World.Reset(dataDir: dataDir);
        GameScene.Build();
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
