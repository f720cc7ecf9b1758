namespace DuskRunner.Engine.Platform;

/// <summary>
/// Reads a small file whole. A file that cannot be opened (another program holds it, no permission) is tried
/// again briefly before it counts as unavailable; a file past the size limit is not read.
/// </summary>
public static class SmallFile
{
    public enum Outcome { Read, Missing, TooLarge, Unavailable }

    /// <summary>Tries at opening a file that another program holds, and the wait between two tries.</summary>
    public const int OpenAttempts = 10;
    public const int OpenRetryMilliseconds = 50;

    /// <summary>
    /// The file's bytes in <paramref name="content"/> when it is at most <paramref name="maxBytes"/> long; its length in
    /// <paramref name="length"/> once it was opened; the reason it could not be opened in <paramref name="problem"/>.
    /// <paramref name="beforeRetry"/> is told the number of each failed try that will be tried again, before the wait.
    /// </summary>
    public static Outcome Read(string path, long maxBytes, out byte[] content, out long length, out string problem, Action<int>? beforeRetry = null)
    {
        content = [];
        length = 0;
        problem = "";
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                length = stream.Length;
                if (length > maxBytes) return Outcome.TooLarge;
                content = new byte[length];
                stream.ReadExactly(content);
                return Outcome.Read;
            }
            catch (FileNotFoundException)
            {
                return Outcome.Missing;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                if (attempt >= OpenAttempts) return Outcome.Unavailable;
                beforeRetry?.Invoke(attempt);
                Thread.Sleep(OpenRetryMilliseconds);
            }
        }
    }
}
