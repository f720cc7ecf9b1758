using DuskRunner.Game.Online;

namespace DuskRunner.Desktop.Hosting;

/// <summary>What the command line and the environment asked for: everything a host needs to run one game.</summary>
public sealed record DesktopSettings
{
    public const string AdsHouse = "house";
    public const string AdsTest = "test";

    /// <summary>Persistent data folder; null for the user's application-data folder.</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null to run until the game quits.</summary>
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Every run plays today's daily run.</summary>
    public bool Daily { get; init; }
    public string Scene { get; init; } = Game.SceneNames.Menu;
    /// <summary>"English" or "Turkce", or null to follow the profile and the system.</summary>
    public string? Language { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>The frame (counted from 1) saved by <see cref="ScreenshotFile"/>.</summary>
    public int ScreenshotFrame { get; init; } = 30;
    /// <summary>Quit after this many finished autoplay runs.</summary>
    public int? Runs { get; init; }
    /// <summary>When the game ends, print the start-up time, the peak memory and where the frames spent their time.</summary>
    public bool Profile { get; init; }
    /// <summary>"embedded", "off" or a server address (from the option or the environment); null for embedded.</summary>
    public string? Leaderboard { get; init; }
    /// <summary>"house" (house advertisements) or "test" (advertising test mode); null for the environment's choice.</summary>
    public string? Ads { get; init; }
    /// <summary>A replay file to watch (or, headless, to play through and check) instead of playing.</summary>
    public string? Replay { get; init; }
    /// <summary>Deployment settings of the online services (from the environment).</summary>
    public OnlineSettings Online { get; init; } = new();
    /// <summary>How the house advertisements behave (from the environment).</summary>
    public HouseAdSettings HouseAds { get; init; } = new();
}
