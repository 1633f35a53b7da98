using System.Runtime.InteropServices;

namespace Brambleport.Tests.Support;

/// <summary>Things a device file's name can name that must never be read: reading a pipe blocks, /dev/zero never ends.</summary>
public static class HostileFile
{
    public enum Kind { SparseOverTheLimit, NamedPipe, LinkToDevZero }

    public const long Limit = Brambleport.Platform.DeviceFile.MaxBytes;

    public static TheoryData<Kind> Kinds => new() { Kind.SparseOverTheLimit, Kind.NamedPipe, Kind.LinkToDevZero };

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts the hostile thing at the path, replacing a file there.</summary>
    public static void Make(Kind kind, string path)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case Kind.SparseOverTheLimit:
                using (var f = File.Create(path)) f.SetLength(Limit + 1); // a hole, no bytes written
                break;
            case Kind.NamedPipe:
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    /// <summary>The hostile thing is still at the path, as it was made.</summary>
    public static bool IsAt(Kind kind, string path)
    {
        var info = new FileInfo(path);
        return kind switch
        {
            Kind.LinkToDevZero => info.LinkTarget == "/dev/zero",
            Kind.SparseOverTheLimit => info.Exists && info.Length == Limit + 1,
            _ => info.Exists && (File.GetAttributes(path) & FileAttributes.Directory) == 0,
        };
    }

    /// <summary>Runs the action and answers the bytes it allocated: a read of the file would take more than its size.</summary>
    public static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Far below what reading any of them would allocate.</summary>
    public const long Unread = 1 << 20;
}
