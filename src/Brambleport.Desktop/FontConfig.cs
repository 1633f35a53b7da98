using System.Runtime.InteropServices;

namespace Brambleport.Desktop;

/// <summary>
/// fontconfig's own matching, called in the process: what <c>fc-match</c> prints, without starting it
/// twice and without the pipes and sockets that reading another process's output brings in.
/// </summary>
static unsafe partial class FontConfig
{
    const string Lib = "libfontconfig.so.1";
    const int FcMatchPattern = 0, FcResultMatch = 0;

    [LibraryImport(Lib)] private static partial nint FcInitLoadConfigAndFonts();
    [LibraryImport(Lib)] private static partial void FcConfigDestroy(nint config);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint FcNameParse(string name);
    [LibraryImport(Lib)] private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);
    [LibraryImport(Lib)] private static partial void FcDefaultSubstitute(nint pattern);
    [LibraryImport(Lib)] private static partial nint FcFontMatch(nint config, nint pattern, int* result);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetString(nint pattern, string name, int n, byte** value);
    [LibraryImport(Lib)] private static partial void FcPatternDestroy(nint pattern);

    /// <summary>The file of the best match for each pattern (null where none), or null when fontconfig cannot be loaded.</summary>
    public static string?[]? Match(params string[] patterns)
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint config;
        try { config = FcInitLoadConfigAndFonts(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (config == 0) return null;
        try
        {
            var files = new string?[patterns.Length];
            for (int i = 0; i < patterns.Length; i++)
            {
                nint pattern = FcNameParse(patterns[i]);
                if (pattern == 0) continue;
                FcConfigSubstitute(config, pattern, FcMatchPattern);
                FcDefaultSubstitute(pattern);
                int result;
                nint match = FcFontMatch(config, pattern, &result);
                FcPatternDestroy(pattern);
                if (match == 0) continue;
                byte* file;
                if (result == FcResultMatch && FcPatternGetString(match, "file", 0, &file) == FcResultMatch)
                    files[i] = Marshal.PtrToStringUTF8((nint)file);
                FcPatternDestroy(match);
            }
            return files;
        }
        finally { FcConfigDestroy(config); }
    }
}
