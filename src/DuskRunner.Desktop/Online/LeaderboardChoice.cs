using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Online;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// Which leaderboard the game talks to: "embedded" (the default: in-process, a SQLite file in the data folder),
/// "off" (every call fails with "offline"), or a server's http(s) address. From <c>--leaderboard</c>, else the
/// environment variable <see cref="Variable"/> (both read by the command line).
/// </summary>
public static class LeaderboardChoice
{
    public const string Variable = "DUSKRUNNER_LEADERBOARD";
    public const string Embedded = "embedded";
    public const string Off = "off";

    /// <summary>Null when <paramref name="value"/> is a valid choice, otherwise why not.</summary>
    public static string? Problem(string value) =>
        value is Embedded or Off || ServerAddress(value) is not null ? null : $"'{value}' is not embedded, off or an http(s) address";

    /// <summary>The choice given, else the environment's (read through <paramref name="read"/>), else embedded; an invalid environment value counts as unset.</summary>
    public static string Resolve(string? given, Func<string, string?> read)
    {
        if (!string.IsNullOrWhiteSpace(given)) return given.Trim();
        string? env = read(Variable)?.Trim();
        return env is { Length: > 0 } && Problem(env) is null ? env : Embedded;
    }

    /// <summary>
    /// Registers the chosen client in <paramref name="context"/> (before the game boots). A headless game's embedded
    /// board answers on the next frame and draws run seeds from <paramref name="seed"/>, so its runs repeat. A window's
    /// embedded board opens its file once <paramref name="openWhen"/> completes (at once without it).
    /// </summary>
    public static void Install(GameContext context, string choice, bool headless = false, int seed = 0, Task? openWhen = null)
    {
        var settings = context.Services.Get<OnlineSettings>() ?? new OnlineSettings();
        context.Services.Set(settings);
        ILeaderboardClient client = choice switch
        {
            Off => new OfflineLeaderboardClient(context.MainThread),
            Embedded => headless
                ? new EmbeddedLeaderboardClient(context.DataFolder, settings.LeaderboardKey, context.MainThread, context.Store, answerOnNextFrame: true, tokenSeed: seed,
                    clock: new GameTimeClock(context))
                : new EmbeddedLeaderboardClient(context.DataFolder, settings.LeaderboardKey, context.MainThread, context.Store, openWhen: openWhen),
            _ => new HttpLeaderboardClient(ServerAddress(choice) ?? throw new ArgumentException(Problem(choice), nameof(choice)), context.MainThread, context.Store),
        };
        context.Services.Set(client);
        if (client is EmbeddedLeaderboardClient embedded) embedded.Database.SetAside += (problem, kept) => OnBoardSetAside(context, problem, kept);
    }

    private static void OnBoardSetAside(GameContext context, string problem, string kept)
    {
        context.Log.Write(kept.Length > 0
            ? "The local leaderboard could not be read (" + problem + "); it was kept as " + Path.GetFileName(kept) + " and a new one started"
            : "The local leaderboard could not be read (" + problem + ") nor set aside");
        var reset = context.Services.Get<LocalBoardReset>() ?? new LocalBoardReset();
        reset.Untold = true;
        context.Services.Set(reset);
    }

    private static Uri? ServerAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        // A base address ends with '/', so that relative API paths go below it.
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }
}
