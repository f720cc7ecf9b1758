using System.Globalization;

namespace DuskRunner.Engine.Platform;

/// <summary>
/// Keeps a file that could not be read beside it as "&lt;file&gt;.damaged-&lt;UTC time&gt;", so that what replaces
/// it never overwrites it; a copy damaged earlier in the same second keeps its name too.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".damaged-";

    /// <summary>Moves <paramref name="path"/> aside: the path it now has, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? MoveAside(string path, out string problem)
    {
        string first = path + Suffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = first;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = first + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            problem = "";
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
