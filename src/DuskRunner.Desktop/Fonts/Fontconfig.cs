using System.Runtime.InteropServices;

namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// Asks the system's fontconfig library, in the game's own process, which font file it picks for a family name: what
/// <c>fc-match -f %{file} NAME</c> prints, without starting a program (and the runtime's process and pipe libraries
/// that starting one loads).
/// </summary>
public static unsafe partial class Fontconfig
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    /// <summary>The file fontconfig matches <paramref name="family"/> to; null when it has none, or there is no fontconfig.</summary>
    public static string? Match(string family)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            if (FcInit() == 0) return null;
            var pattern = FcNameParse(family);
            if (pattern == IntPtr.Zero) return null;
            try
            {
                if (FcConfigSubstitute(IntPtr.Zero, pattern, MatchPattern) == 0) return null;
                FcDefaultSubstitute(pattern);
                var match = FcFontMatch(IntPtr.Zero, pattern, out _);
                if (match == IntPtr.Zero) return null;
                try
                {
                    return FcPatternGetString(match, "file", 0, out var file) == ResultMatch && file != null ? Marshal.PtrToStringUTF8((IntPtr)file) : null;
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(pattern);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(Library)]
    private static partial int FcInit();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string obj, int n, out byte* value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);
}
