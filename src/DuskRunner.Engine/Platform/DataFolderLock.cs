using System.Globalization;
using System.Text;

namespace DuskRunner.Engine.Platform;

/// <summary>
/// An exclusive hold on a data folder for as long as a game runs: a lock file opened with no sharing and kept
/// open, so a second game on the same folder (which would overwrite the first one's saves) can tell and stop.
/// The operating system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "duskrunner.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome { Taken, HeldByAnother, NotWritable }

    /// <summary>Takes the folder's lock; on failure <paramref name="problem"/> says why.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // Unbuffered, so nothing is left to write (and fail on a full disk) when the lock is let go.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.NotWritable;
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.NotWritable;
        }
        try
        {
            // Who holds it, for a person who finds the file.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        taken = new DataFolderLock(stream);
        return Outcome.Taken;
    }

    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
