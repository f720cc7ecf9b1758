namespace DuskRunner.Server.Hosting;

/// <summary>A reason the server cannot start, said in one line, with the exit code it ends with.</summary>
public sealed class StartupFailure(int exitCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public int ExitCode { get; } = exitCode;
}
