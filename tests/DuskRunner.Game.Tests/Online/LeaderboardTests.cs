/*
 * Checks the leaderboard controller in a real run scene, first against the offline client and then
 * against a scripted one that records its calls. UseScriptedBackend registers that client and
 * reloads the scene, so the start-up sequence of login, list and rank runs against it. Tests then
 * change the scripted answers, step the host until they arrive, and read the call list, the stored
 * player id, the labels or the log. The last two tests need no scene and check the text formatting
 * directly.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Online;

public sealed class LeaderboardTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up anew on each use, because loading a scene replaces the controller and a kept
    /// reference would point to the old one.
    /// </summary>
    private LeaderboardController Controller => run.Get<LeaderboardController>(LeaderboardController.ObjectName);

    /// <summary>Puts a scripted backend in place and starts a fresh run scene that uses it.</summary>
    private ScriptedLeaderboardClient UseScriptedBackend()
    {
        var client = new ScriptedLeaderboardClient(run.Context.MainThread);
        // Registered before the load, so the new scene's controller finds the scripted client when
        // it starts.
        run.Context.Services.Set<ILeaderboardClient>(client);
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.Step();
        return client;
    }

    [Fact]
    public void Offline_the_start_up_sequence_logs_each_failure_with_its_text()
    {
        run.Host.RunFrames(6);
        var lines = run.Context.Log.Lines.ToList();
        int session = lines.IndexOf("Couldnt start session");
        // IndexOf gives -1 for a missing line. Once the session line is known to be at 0 or later,
        // a greater index proves both that the other line exists and that it came afterwards.
        Assert.True(session >= 0);
        Assert.True(lines.IndexOf("Failedoffline") > session);
        Assert.True(lines.IndexOf("failed: offline") > session);
        Assert.False(run.Context.Store.HasKey(LeaderboardController.PlayerIdKey));
    }

    [Fact]
    public void Offline_submissions_and_names_log_their_failure()
    {
        run.Host.RunFrames(6);
        var controller = Controller;
        controller.StartRoutine(controller.SubmitScoreRoutine(123));
        controller.SetName("Mira");
        run.Host.RunFrames(3);
        // One of the two lines comes from the start-up sequence, the other from the submission.
        // The failed name has its own text and does not add to this count.
        Assert.Equal(2, run.Context.Log.Lines.Count(l => l == "Failedoffline"));
        Assert.Contains("Could not set player name" + "offline", run.Context.Log.Lines);
    }

    [Fact]
    public void A_first_login_stores_the_player_id_before_the_list_and_rank_are_asked_for()
    {
        var client = UseScriptedBackend();
        client.List = new ScoreListResponse(true, "", [new LeaderboardEntry(1, 900, 7, "Ada"), new LeaderboardEntry(2, 450, 42, "")]);
        run.Host.RunFrames(5);

        Assert.Equal("42", run.Context.Store.GetString(LeaderboardController.PlayerIdKey));
        Assert.Equal("session", client.Calls[0]);
        // The rank request carries 42, the id that the login returned, so it can only have been
        // made after that answer was stored.
        Assert.Contains("rank 42", client.Calls);
        Assert.Contains("list 10 0", client.Calls);
    }

    [Fact]
    public void A_failed_login_keeps_the_stored_id()
    {
        run.Context.Store.SetString(LeaderboardController.PlayerIdKey, "17");
        var client = UseScriptedBackend();
        // The failing answer is set before the scene is loaded again, so the login of that scene
        // is refused. The rank must then be asked for with the earlier id, 17.
        client.Session = new GuestSessionResponse(false, 0, "down");
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(5);
        Assert.Equal("17", run.Context.Store.GetString(LeaderboardController.PlayerIdKey));
        Assert.Contains("rank 17", client.Calls);
    }

    [Fact]
    public void The_score_goes_out_for_the_stored_member_on_the_configured_board()
    {
        var client = UseScriptedBackend();
        run.Host.RunFrames(5);
        Controller.StartRoutine(Controller.SubmitScoreRoutine(321));
        run.Host.Step();
        Assert.Contains($"submit 42 321 {OnlineServices.Settings(run.Context).LeaderboardKey}", client.Calls);
    }

    [Fact]
    public void The_labels_show_the_list_and_the_rank()
    {
        var client = UseScriptedBackend();
        var controller = Controller;
        // The labels are attached before the frames in which the answers arrive, so the start-up
        // sequence itself fills them.
        controller.playerNames = run.Scene.CreateObject("Names").AddComponent<Text>();
        controller.playerScores = run.Scene.CreateObject("Scores").AddComponent<Text>();
        controller.yourRank = run.Scene.CreateObject("Rank").AddComponent<Text>();
        client.List = new ScoreListResponse(true, "", [new LeaderboardEntry(1, 900, 7, "Ada")]);
        run.Host.RunFrames(5);
        Assert.Equal("Player Name\n\n1. Ada\n", controller.playerNames.Content);
        Assert.Equal("Score \n\n900\n", controller.playerScores.Content);
        Assert.Equal("Your rank is 3 with 120 score", controller.yourRank.Content);

        // Both requests now fail. The labels must keep their last good text instead of being
        // emptied, and each failure is logged with its own prefix.
        client.List = new ScoreListResponse(false, "busy", []);
        client.Rank = new MemberRankResponse(500, 0, 0, "busy");
        controller.RefreshLeaderboard();
        run.Host.RunFrames(3);
        Assert.Equal("Score \n\n900\n", controller.playerScores.Content);
        Assert.Equal("Your rank is 3 with 120 score", controller.yourRank.Content);
        Assert.Contains("Failedbusy", run.Context.Log.Lines);
        Assert.Contains("failed: busy", run.Context.Log.Lines);
    }

    /// <summary>
    /// A name is refused when the whole of it matches, whatever its case, with spaces around it,
    /// with digits in place of letters, or written in full-width or mathematical bold characters.
    /// Names with the Turkish dotless i are covered too. A longer word that merely contains a
    /// forbidden one is accepted, and so is an empty name.
    /// </summary>
    [Theory]
    [InlineData("fuck", false)]
    [InlineData("Fuck", false)]
    [InlineData("N4Z1", false)]
    [InlineData("göt", false)]
    [InlineData("s\u0131k", false)]
    [InlineData("p\u0131\u00e7", false)]
    [InlineData("\uFF26\uFF35\uFF23\uFF2B", false)]
    [InlineData("fucker", true)]
    [InlineData(" fuck", false)]
    [InlineData("fuck ", false)]
    [InlineData("\U0001D405\U0001D414\U0001D402\U0001D40A", false)]
    [InlineData("Mira", true)]
    [InlineData("", true)]
    public void Only_whole_forbidden_names_are_refused(string name, bool accepted)
    {
        run.Host.Step();
        Assert.Equal(accepted, Controller.CheckBadnames(name));
    }

    [Fact]
    public void A_forbidden_name_is_sent_as_Player_and_a_good_one_refreshes_the_list()
    {
        var client = UseScriptedBackend();
        run.Host.RunFrames(5);
        // Start-up calls are cleared away so that the two name requests stand at positions 0 and
        // 1, and the list request found later must follow from a name change.
        client.Calls.Clear();
        Controller.SetName("SHIT");
        Controller.SetName("Nova");
        run.Host.RunFrames(3);
        Assert.Equal("name Player", client.Calls[0]);
        Assert.Equal("name Nova", client.Calls[1]);
        Assert.Contains("list 10 0", client.Calls);
    }

    [Fact]
    public void An_empty_list_shows_only_the_headings()
    {
        var (names, scores) = LeaderboardController.FormatList([]);
        Assert.Equal("Player Name\n\n", names);
        Assert.Equal("Score \n\n", scores);
    }

    [Fact]
    public void List_lines_pair_names_and_scores_and_nameless_players_show_their_id()
    {
        var (names, scores) = LeaderboardController.FormatList([new LeaderboardEntry(1, 900, 7, "Ada"), new LeaderboardEntry(2, 450, 42, "")]);
        // The second entry has no name, so its id 42 stands in for it. Both texts have two heading
        // lines and then one line per entry, which keeps names and scores level when the labels
        // are side by side.
        Assert.Equal("Player Name\n\n1. Ada\n2. Player#42\n", names);
        Assert.Equal("Score \n\n900\n450\n", scores);
    }
}
