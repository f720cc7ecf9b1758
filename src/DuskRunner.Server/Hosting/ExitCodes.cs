namespace DuskRunner.Server.Hosting;

/// <summary>The server's exit codes; the README lists them for operators and service managers.</summary>
public static class ExitCodes
{
    /// <summary>Stopped as asked (Ctrl+C, SIGTERM), or <c>--help</c>.</summary>
    public const int Ok = 0;

    /// <summary>Stopped by an error nobody foresaw; the log has the whole of it.</summary>
    public const int Failed = 1;

    /// <summary>An unknown option or a setting that cannot be read.</summary>
    public const int BadSettings = 2;

    /// <summary>The data folder cannot be made or written.</summary>
    public const int DataDirUnwritable = 3;

    /// <summary>The database refused the login (user, password or database name).</summary>
    public const int DatabaseRefused = 4;

    /// <summary>The database did not answer within <c>Database:StartWait</c>.</summary>
    public const int DatabaseUnreachable = 5;

    /// <summary>An address to listen on is in use or cannot be had.</summary>
    public const int AddressUnavailable = 6;
}
