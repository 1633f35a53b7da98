/*
 * Takes write access to a folder away and gives it back, so a test can provoke write failures; on
 * Windows both calls do nothing. Each Lock needs its Unlock before the folder is cleaned up.
 */
using System.Diagnostics;

namespace Brambleport.Tests.Support;

/// <summary>Makes a folder unwritable, also for root (which ignores modes): the immutable flag where chattr exists.</summary>
internal static class ReadOnly
{
    static bool IsRoot => Environment.UserName == "root";

    public static void Lock(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (IsRoot) Chattr("+i", path);
    }

    public static void Unlock(string path)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(path)) return;
        // Cleared before the mode is restored, because the mode of an immutable folder cannot be
        // changed, even by root.
        if (IsRoot) Chattr("-i", path);
        File.SetUnixFileMode(path, OwnerOnly.FolderMode);
    }

    static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path }) { RedirectStandardError = true })!;
        p.WaitForExit(5000);
        Assert.True(p.ExitCode == 0, $"chattr {flag} {path}: {p.StandardError.ReadToEnd()}");
    }
}
