namespace DuskRunner.Engine.Platform;

/// <summary>How much a log line matters; written in each line of the log file.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
