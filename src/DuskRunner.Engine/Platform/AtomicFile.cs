using System.Globalization;
using System.Runtime.InteropServices;

namespace DuskRunner.Engine.Platform;

/// <summary>
/// Replaces a file whole: the new content goes to a temporary file with a name of its own next to it, is flushed
/// to disk, moved over the file in one step, and the folder is flushed after the move. A crash never leaves half a
/// file, and two writers never share (and tear) one temporary file.
/// </summary>
public static class AtomicFile
{
    /// <summary>What every temporary file's name carries after the file's own name.</summary>
    public const string TemporaryMarker = ".tmp-";

    /// <summary>Writes the file through <paramref name="write"/>; I/O failures are thrown, and no temporary file is left.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string temporary = full + TemporaryMarker
            + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Deletes the temporary files a killed writer left in <paramref name="folder"/> and its sub-folders, and returns
    /// how many. Call it only while holding the folder, when no other writer can be half-way through a file.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporaryMarker + "*", SearchOption.AllDirectories))
            {
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // The move is only durable once the folder's own entry list is on disk. Windows has no such call for a folder,
    // and some file systems refuse it for folders (EINVAL): those are left as they are. A disk that fails the flush
    // (EIO, ENOSPC, EDQUOT) may not keep the file: that is the writer's failure, as a failed write would be.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int failure = 0;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            if (fsync(fd) != 0) failure = Marshal.GetLastPInvokeError();
            if (close(fd) != 0 && failure == 0) failure = Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (failure is Eio or Enospc or Edquot)
            throw new IOException($"the folder {folder} could not be flushed to disk (error {failure})");
    }

    private const int Eio = 5, Enospc = 28, Edquot = 122;

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
