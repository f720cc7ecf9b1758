namespace DuskRunner.Game;

/// <summary>What the player asked for on the command line, kept as a game service for the scenes that care.</summary>
public sealed record LaunchOptions
{
    /// <summary>"English" or "Turkce" to start in, or null to follow the system and the profile.</summary>
    public string? Language { get; init; }

    /// <summary>Every run of this session plays today's daily run.</summary>
    public bool Daily { get; init; }
}
