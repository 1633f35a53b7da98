using System.Diagnostics;
using System.Globalization;

namespace Brambleport.WindowTests;

/// <summary>
/// An Xvfb server of the test's own. Runs side by side each take a display from numbers of their own and
/// move on to the next while the server cannot take one, as another server holds it; the server says its
/// number once it accepts clients.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    static int servers;
    readonly Process server;

    /// <summary>The value for DISPLAY.</summary>
    public readonly string Name;

    VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static VirtualDisplay Start(string xvfb)
    {
        int first = 99 + 10 * (Interlocked.Increment(ref servers) % 50);
        var tried = new List<string>();
        for (int number = first; number < first + 20; number++)
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEndAsync();
            // the number comes on standard output when the server is ready; nothing comes when it ends
            var ready = p.StandardOutput.ReadLineAsync();
            if (ready.Wait(TimeSpan.FromSeconds(30)) && ready.Result?.Trim() == number.ToString(CultureInfo.InvariantCulture))
                return new VirtualDisplay(p, ":" + number.ToString(CultureInfo.InvariantCulture));
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
            tried.Add($":{number}: {error.Result.Trim()}");
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb took no display:\n" + string.Join("\n", tried));
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            // a terminated server removes its socket and lock file; a killed one leaves them behind
            var term = new ProcessStartInfo("kill") { UseShellExecute = false };
            foreach (var a in new[] { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) }) term.ArgumentList.Add(a);
            using (var kill = Process.Start(term)) kill?.WaitForExit(5000);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server.WaitForExit(10_000);
        server.Dispose();
    }
}
