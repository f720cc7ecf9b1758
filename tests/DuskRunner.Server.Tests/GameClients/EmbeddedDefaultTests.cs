/*
 * Plays the game headless in a new data folder with nothing configured, then checks what it left
 * there: log, settings, database and the lists a second game shows from them. The two theories
 * cover LeaderboardChoice, where Resolve picks a value from option and environment and Problem
 * judges whether a value is usable.
 */
using DuskRunner.Desktop.Cli;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Desktop.Online;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>The game as shipped: no set-up, the embedded leaderboard in the data folder.</summary>
public sealed class EmbeddedDefaultTests
{
    [Fact]
    public void Three_autoplay_runs_log_in_store_the_player_id_submit_at_every_death_and_fail_nothing()
    {
        // Only the path is made up here; the folder does not exist until the game creates it.
        string folder = Path.Combine(Path.GetTempPath(), "dr-embedded-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new DesktopSettings { DataDir = folder, Headless = true, Autoplay = true, Runs = 3, Seed = 7 };
            Assert.Equal(LaunchCommand.Ok, HeadlessRunner.Run(settings));

            // Only the message of each log line is kept, so the checks below can match on how a
            // message starts.
            var log = File.ReadAllLines(Path.Combine(folder, "duskrunner.log")).Select(DuskRunner.Engine.Platform.GameLog.MessageOf).ToList();
            Assert.DoesNotContain(log, l => l.Contains("Failed") || l.Contains("failed:") || l.Contains("Couldnt") || l.Contains("Could not"));
            var prefs = File.ReadAllText(Path.Combine(folder, "prefs.txt"));
            Assert.Contains("PlayerID=1", prefs);
            Assert.True(File.Exists(Path.Combine(folder, "leaderboard.db")));
            // The fourth word of each "run " line is that run's score. The board keeps a player's
            // best, so the highest of the three is what the title must show.
            int best = log.Where(l => l.StartsWith("run ")).Select(l => int.Parse(l.Split(' ')[3])).Max();

            // The next start shows the bot's entry in the title panel's list of the built-in player, none among the players.
            using var game = new TestGame(LeaderboardChoice.Embedded, folder);
            game.StepUntil(() => game.Leaderboard.BotEntries.Count > 0, "the bots' list on the title");
            Assert.Equal("Built-in player\n\n1. Player#1\n", game.Leaderboard.botNames!.Content);
            Assert.Equal($"Score \n\n{best}\n", game.Leaderboard.botScores!.Content);
            // Just the headings: the autoplay runs must not appear among the players.
            Assert.Equal("Player Name\n\n", game.Names);
            Assert.Equal("Score \n\n", game.Scores);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The option is taken first, then the environment, then "embedded". Spaces around the
    /// environment's address are trimmed, and "nonsense" falls through to "embedded".
    /// </summary>
    [Theory]
    [InlineData(null, null, "embedded")]
    [InlineData(null, "off", "off")]
    [InlineData(null, " http://127.0.0.1:5080 ", "http://127.0.0.1:5080")]
    [InlineData(null, "nonsense", "embedded")]
    [InlineData("off", "http://127.0.0.1:5080", "off")]
    [InlineData("http://10.0.0.2:80/", "off", "http://10.0.0.2:80/")]
    public void The_option_wins_over_the_environment_and_an_unusable_environment_value_means_embedded(string? option, string? environment, string chosen) =>
        Assert.Equal(chosen, LeaderboardChoice.Resolve(option, name => name == LeaderboardChoice.Variable ? environment : null));

    [Theory]
    [InlineData("embedded", null)]
    [InlineData("off", null)]
    [InlineData("http://127.0.0.1:5080", null)]
    [InlineData("https://scores.example.org/api/", null)]
    [InlineData("ftp://127.0.0.1/", "is not embedded, off or an http(s) address")]
    [InlineData("127.0.0.1:5080", "is not embedded, off or an http(s) address")]
    [InlineData("Embedded", "is not embedded, off or an http(s) address")]
    public void The_leaderboard_choice_accepts_embedded_off_or_a_server_address(string value, string? problem)
    {
        if (problem is null) Assert.Null(LeaderboardChoice.Problem(value));
        else Assert.Contains(problem, LeaderboardChoice.Problem(value));
    }
}
