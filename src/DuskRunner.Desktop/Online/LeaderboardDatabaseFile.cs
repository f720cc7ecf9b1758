using System.Globalization;
using DuskRunner.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// The embedded leaderboard's SQLite file, checked before the board opens it: a file that is not a database, is
/// cut short or damaged inside its pages, or a folder in its place, is set aside as "leaderboard.db.damaged-&lt;time&gt;"
/// (with its journal files) like a damaged save, so that a new board starts; <see cref="SetAside"/> then tells
/// the game once, on the game thread. A file that is only busy or cannot be opened for now is left alone.
/// </summary>
public sealed class LeaderboardDatabaseFile(string path, MainThreadQueue mainThread)
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    public string Path { get; } = path;

    /// <summary>Raised on the game thread once the file was set aside: the reason, and where it went (empty when it could not be moved).</summary>
    public event Action<string, string>? SetAside;

    /// <summary>Checks the file and sets it aside when it is damaged; true when it did. Safe to call from any thread.</summary>
    public bool SetAsideIfDamaged()
    {
        string? problem = Problem();
        if (problem is null) return false;
        string kept = MoveAside(Path);
        if (kept.Length > 0)
            foreach (string suffix in Companions)
                if (File.Exists(Path + suffix)) TryMove(Path + suffix, kept + suffix);
        mainThread.Post(() => SetAside?.Invoke(problem, kept));
        return kept.Length > 0;
    }

    /// <summary>Why the file cannot serve as the board; null when it can (or when it does not exist yet).</summary>
    public string? Problem()
    {
        if (Directory.Exists(Path)) return "a folder is in its place";
        if (!File.Exists(Path)) return null;
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check;";
            using var reader = command.ExecuteReader();
            string first = reader.Read() ? reader.GetString(0) : "";
            return first == "ok" ? null : "its pages are damaged: " + OneLine(first);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            // SQLITE_NOTADB and SQLITE_CORRUPT: garbage, a cut file, a damaged page.
            return e.SqliteErrorCode == 26 ? "it is not a database" : "it is damaged";
        }
        catch (SqliteException)
        {
            // Busy, locked, no permission: not damage, and not ours to replace.
            return null;
        }
    }

    private static string OneLine(string text)
    {
        string line = string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
        return line.Length <= 160 ? line : line[..160] + "...";
    }

    private static string MoveAside(string path)
    {
        if (!Directory.Exists(path)) return DamagedFile.MoveAside(path, out _) ?? "";
        string first = path + DamagedFile.Suffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = first;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = first + "-" + n.ToString(CultureInfo.InvariantCulture);
        return TryMove(path, target) ? target : "";
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
