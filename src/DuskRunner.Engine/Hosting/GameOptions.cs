namespace DuskRunner.Engine.Hosting;

/// <summary>How a game instance is set up.</summary>
public sealed record GameOptions
{
    /// <summary>Persistent data folder; null for the user's default.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Echo log lines to standard output.</summary>
    public bool EchoLog { get; init; }
    /// <summary>The system language as the game should see it; null to detect it.</summary>
    public string? SystemLanguage { get; init; }
    /// <summary>Write a log file in the data folder.</summary>
    public bool LogFile { get; init; } = true;
    /// <summary>
    /// Keep nothing on disk: <see cref="DataFolder"/> is only a name (never made or written), the settings store
    /// lives in memory and no log file is written. For a game that only plays something through (a replay).
    /// </summary>
    public bool InMemory { get; init; }
}
