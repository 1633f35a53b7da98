using System.Diagnostics;
using Brambleport.Platform;

namespace Brambleport.Desktop;

/// <summary>Opens the game's outside links in the system's browser: https links only, through xdg-open without a shell.</summary>
public static class LinkOpener
{
    /// <summary>False when the link was not handed to a browser (not https, or no opener on the machine).</summary>
    public static bool Open(string link)
    {
        var uri = Application.BrowserLink(link);
        if (uri == null)
        {
            Console.Error.WriteLine($"Brambleport: not opening '{link}': only https links open in the browser");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // one argument, the escaped address: nothing in it reaches a shell or becomes an option
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // the browser runs on by itself; the game does not wait for it
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Brambleport: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
