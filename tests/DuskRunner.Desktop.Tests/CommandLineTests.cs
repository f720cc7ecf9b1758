/*
 * Checks the desktop game from outside: most tests start it through DesktopExe.Run with some
 * arguments, then compare the exit code, the console text and what is left in the data folder. The
 * codes asserted are 0 for a good run, 1 for a game that could not start or finish, and 2 for a
 * refused command line or data folder. Two tests call the hosting classes inside the test process
 * instead, and one starts the game under xvfb-run. They share a temporary folder, which each test
 * case gets anew, so tests may fill it, lock it or change modes in it freely.
 */
using DuskRunner.Desktop.Tests.Support;

namespace DuskRunner.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each theory row included, so no case sees
    /// files left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-cli-").FullName;

    public void Dispose()
    {
        // A file still held when the test ends raises IOException, which is swallowed so that
        // tidying up cannot fail a test that passed. Other kinds of exception still get out.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows cover unknown options, values out of range or of the wrong kind, and options that
    /// do not go together. The "--runs" row has a sound number but lacks "--headless --autoplay",
    /// with which another test passes it; the "--screenshot-frame" row asks for frame 20 of a run
    /// of 10.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--runs", "3")]
    [InlineData("--ads", "maybe")]
    [InlineData("--leaderboard", "somewhere")]
    [InlineData("--data-dir", "")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--screenshot", "shot.png", "--screenshot-frame", "20", "--frames", "10")]
    [InlineData("--headless", "--autoplay", "--seed", "x")]
    [InlineData("--headless", "--version")]
    public void A_bad_command_line_prints_one_line_and_the_usage_and_exits_with_2(params string[] args)
    {
        var result = DesktopExe.Run(args);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("dusk-runner: ", lines[0]);
        // The usage text follows the message on the same stream, so the lines cannot simply be
        // counted: instead no line with a different text may carry the program's prefix.
        Assert.DoesNotContain(lines, l => l.StartsWith("dusk-runner: ") && l != lines[0]);
        Assert.Contains("Usage:", result.Error);
        Assert.Contains("--data-dir", result.Error);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_usage_error()
    {
        // A folder can't be made beneath a regular file, even by an administrator, so this fails
        // the same way whoever runs the tests.
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");

        var result = DesktopExe.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "inside"));

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("dusk-runner: --data-dir", result.Error);
        // The code is 2 as for a bad option, but here the message stands alone, without the usage
        // text after it.
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Two X servers the game can't draw on: one started with the GLX extension switched off, one
    /// with a screen of only 8 bits per pixel.
    /// </summary>
    [Theory]
    [InlineData("-extension GLX -screen 0 640x480x24")]
    [InlineData("-screen 0 640x480x8")]
    public void A_display_without_OpenGL_is_one_line_and_exit_1(string server)
    {
        string? xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        // On a machine without xvfb-run in either place the test passes without checking anything.
        if (xvfbRun is null) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "DuskRunner.Desktop.dll");
        // Prefers the dotnet host named by the environment, if that file exists; otherwise
        // "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new System.Diagnostics.ProcessStartInfo(xvfbRun) { RedirectStandardError = true, UseShellExecute = false };
        // "-a" alone starts every xvfb-run of the test run at display 99, and two that start together may take the
        // same one: each asks from a number of its own.
        string first = (200 + Random.Shared.Next(5000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With an authority file of the test's own, xvfb-run makes no temporary folder: on a loaded machine its
        // removal has failed after the game exited, and xvfb-run then answers 5 whatever the game said.
        string authority = Path.Combine(folder, "Xauthority");
        // The options of xvfb-run must come before dotnet, since what follows is the command it
        // runs. ArgumentList hands over the server options as one argument, spaces and all, as
        // "-s" needs. With "-a", the search for a free display starts at the number after "-n",
        // here 200 to 5199.
        foreach (var a in new[] { "-a", "-n", first, "-f", authority, "-s", server, dotnet, dll, "--data-dir", folder, "--frames", "5" }) info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        // Reading comes before waiting: a child that fills the pipe would block for ever if nobody
        // read it. Only the error stream is redirected, so no second pipe can fill up meanwhile.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000));

        Assert.Equal(1, process.ExitCode);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("OpenGL is not available", lines[0]);
    }

    [Fact]
    public void A_replays_entry_that_is_a_file_is_said_at_start_and_the_game_still_runs()
    {
        // Takes the name "replays" with a file, so the game can't have a folder there.
        File.WriteAllText(Path.Combine(folder, "replays"), "");

        var result = DesktopExe.Run("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("is a file, not a folder", result.Error);
    }

    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    [Fact]
    public void Headless_runs_the_frames_asked_for_without_a_display_and_exits_with_0()
    {
        var result = DesktopExe.Run(NoDisplay, "--headless", "--frames", "600", "--data-dir", folder, "--seed", "1");

        // The error text is passed as the assertion's message, so a failure shows what the game
        // said and not just a wrong code.
        Assert.True(result.ExitCode == 0, result.Error);
        var log = File.ReadAllLines(Path.Combine(folder, "duskrunner.log")).Select(Engine.Platform.GameLog.MessageOf).ToList();
        // Without this an empty log would pass, as the loop below would have nothing to check.
        Assert.NotEmpty(log);
        foreach (var line in log) Assert.Contains(line, result.Output);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("house", false)]
    [InlineData("test", true)]
    public void The_game_ships_with_house_advertisements_and_ads_test_turns_test_mode_on(string? ads, bool testMode)
    {
        // Runs the session inside the test process, because the advert component and the
        // registered service can't be seen from a console. A null Ads stands for no choice made,
        // and must give the same result as "house".
        using var session = new Hosting.GameSession(new Hosting.DesktopSettings { Headless = true, DataDir = folder, Seed = 1, Scene = "SampleScene", Ads = ads });
        session.RunFrame(new Engine.Hosting.HeadlessHost(session.Context));
        var advert = session.Context.Scene.Find(Game.Online.Advert.ObjectName)!.GetComponent<Game.Online.Advert>()!;
        Assert.Equal(testMode, advert.testMode);
        Assert.IsType<Game.Online.HouseAdvertisingService>(session.Context.Services.Get<Game.Online.IAdvertisingService>());
    }

    [Fact]
    public void Without_a_display_the_window_says_what_to_do_and_exits_with_1()
    {
        var result = DesktopExe.Run(NoDisplay, "--data-dir", folder, "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.Error);
    }

    /// <summary>
    /// One row names a display where no server is expected, the other names none; both must end the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(":555")]
    [InlineData("")]
    public void A_game_without_a_display_boots_nothing_so_its_data_folder_keeps_only_the_lock(string display)
    {
        var result = DesktopExe.Run(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" }, "--data-dir", folder, "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        // Entries include folders as well as files, so a log, a preferences file or a replays
        // folder would each fail this. The lock is therefore taken before the display is found
        // missing, and its file stays after the exit.
        Assert.Equal([Engine.Platform.DataFolderLock.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unreachable_display_is_found_out_before_the_window_opens_and_exits_with_1()
    {
        var result = DesktopExe.Run(new Dictionary<string, string> { ["DISPLAY"] = ":555", ["WAYLAND_DISPLAY"] = "" },
            "--data-dir", folder, "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("dusk-runner: could not open a window: ", Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_seeded_headless_session_on_the_default_leaderboard_plays_the_same_runs_every_time()
    {
        // The embedded leaderboard hands out each run's seed: a seeded headless game must still repeat itself.
        string[] Play(string data)
        {
            var result = DesktopExe.Run("--headless", "--autoplay", "--runs", "2", "--seed", "7", "--data-dir", data);
            Assert.True(result.ExitCode == 0, result.Error);
            // Leaving out the first letter matches both "Failed" and "failed".
            Assert.DoesNotContain("ailed", result.Output);
            // Keeps only the lines that report a run; the rest of the output is not compared.
            // Trimming also drops a carriage return at the line's end.
            return result.Output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("run ")).ToArray();
        }

        var first = Play(Path.Combine(folder, "a"));
        // Guards the comparison below, which two empty lists would pass. The second play gets a
        // folder of its own, so nothing saved by the first can change it.
        Assert.Equal(2, first.Length);
        Assert.Equal(first, Play(Path.Combine(folder, "b")));
    }

    [Fact]
    public void Profile_prints_the_start_up_the_peak_memory_and_the_frame_phases_and_behaviours_when_the_game_ends()
    {
        var result = DesktopExe.Run(NoDisplay, "--headless", "--autoplay", "--frames", "300", "--scene", "SampleScene", "--data-dir", folder, "--seed", "1", "--profile");

        Assert.True(result.ExitCode == 0, result.Error);
        // Times and memory differ from machine to machine, so only the shape of the line is
        // checked; the 300 frames below are exact because the command line asks for them.
        Assert.Matches(@"profile: start-up \d+ ms to the end of the first frame, peak memory \d+ MB", result.Output);
        Assert.Contains("profile: 300 frames", result.Output);
        Assert.Contains("physics steps: behaviours", result.Output);
        Assert.Contains("outside the frame: built-in player", result.Output);
        Assert.Contains("Player.FixedUpdate", result.Output);
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_in_one_line_exits_with_1_and_touches_nothing()
    {
        File.WriteAllText(Path.Combine(folder, "prefs.txt"), "kept=1\n");
        // The test itself plays the part of the first game by holding the lock.
        Assert.Equal(Engine.Platform.DataFolderLock.Outcome.Taken, Engine.Platform.DataFolderLock.TryTake(folder, out var held, out _));
        // Taken after the lock, so that the lock file is in the list too: the refused game may
        // neither add a file nor write to one already there.
        var before = Directory.GetFiles(folder).Order().Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList();
        DesktopExe.Result result;
        // The lock must be held until the second game has exited, and is let go at the end of this
        // statement, which the last run of the test depends on.
        using (held)
            result = DesktopExe.Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dusk-runner: another Dusk Runner is already using the data folder", line);
        Assert.Equal(before, Directory.GetFiles(folder).Order().Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList());
        Assert.False(File.Exists(Path.Combine(folder, "player.data")));

        // Once the first game has gone, the folder is free again.
        Assert.Equal(0, DesktopExe.Run("--headless", "--frames", "5", "--data-dir", folder).ExitCode);
    }

    [DisplayFact]
    public void A_second_windowed_game_on_a_folder_in_use_shows_why_and_exits_with_1()
    {
        Assert.Equal(Engine.Platform.DataFolderLock.Outcome.Taken, Engine.Platform.DataFolderLock.TryTake(folder, out var held, out _));
        DesktopExe.Result result;
        // Started without "--headless", so this takes the windowed way to the same refusal.
        using (held)
            result = DesktopExe.Run("--data-dir", folder, "--frames", "3");

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("dusk-runner: another Dusk Runner is already using the data folder", result.Error);
        Assert.Equal([Engine.Platform.DataFolderLock.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_refused_in_one_line_with_2()
    {
        string target = Path.Combine(folder, "read-only");
        Directory.CreateDirectory(target);
        // The owner may list and enter the folder but not write in it. Windows has no such modes,
        // so there the folder stays writable and the check below moves on to "/proc".
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // An administrator writes into any folder; a read-only file system refuses everyone.
        if (Engine.Platform.DataFolder.WriteProblem(target) is null) target = "/proc";
        // Where there is no "/proc" to fall back on, the test ends here without checking anything.
        if (!Directory.Exists(target)) return;
        try
        {
            var result = DesktopExe.Run("--headless", "--frames", "5", "--data-dir", target);

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("dusk-runner: the data folder ", line);
            Assert.Contains("cannot be written", line);
        }
        finally
        {
            // The path is built again because target may be "/proc" by now, whose mode must be
            // left alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, "read-only"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exits_with_1()
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");

        var result = DesktopExe.Run("--data-dir", folder, "--screenshot", Path.Combine(blocker, "sub", "shot.png"), "--screenshot-frame", "3", "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dusk-runner: could not write the screenshot", line);
        // Lines of a .NET stack trace begin this way, so none may reach the console.
        Assert.DoesNotContain("   at ", result.Error);
    }

    [Fact]
    public void A_failure_while_the_game_runs_is_one_line_on_the_console_and_the_whole_trace_in_the_log()
    {
        Exception thrown;
        // An exception has no stack trace until it is thrown. The line break in its message checks
        // that the report joins it into one line, as "runner second line" below.
        try { throw new InvalidOperationException("the scene has no runner\nsecond line"); }
        catch (InvalidOperationException e) { thrown = e; }
        var console = new StringWriter();

        int code = Hosting.DataFolderClaim.ReportCrash(thrown, folder, console);

        Assert.Equal(1, code);
        var line = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dusk-runner: the game stopped with an error: the scene has no runner second line (InvalidOperationException)", line);
        Assert.Contains("duskrunner.log", line);
        var log = File.ReadAllText(Path.Combine(folder, "duskrunner.log"));
        // This method's name can reach the log only through the stack trace, so finding it shows
        // that the trace was written.
        Assert.Contains(nameof(A_failure_while_the_game_runs_is_one_line_on_the_console_and_the_whole_trace_in_the_log), log);
    }

    /// <summary>
    /// Help wins over the options before it: the rows that also ask for a headless game must still
    /// print the list and exit with 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--headless", "-h")]
    [InlineData("--headless", "--autoplay", "-?")]
    public void Help_lists_every_option_and_exits_with_0(params string[] args)
    {
        var result = DesktopExe.Run(args);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--autoplay", "--scene", "--lang", "--screenshot", "--screenshot-frame", "--runs", "--ads" })
            Assert.Contains(option, result.Output);
    }

    [DisplayFact]
    public void The_window_saves_the_frame_asked_for_as_a_full_size_png()
    {
        // The "shots" folder does not exist yet, so the game has to make it before saving.
        var shot = Path.Combine(folder, "shots", "menu.png");

        var result = DesktopExe.Run("--scene", "Menu", "--lang", "Turkce", "--data-dir", folder,
            "--screenshot", shot, "--screenshot-frame", "5", "--frames", "8");

        Assert.True(result.ExitCode == 0, result.Error);
        var picture = Picture.Load(shot);
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
    }

    [DisplayFact]
    public void With_a_sound_device_a_run_plays_its_sounds_and_ends_cleanly()
    {
        // ALSA's null device: a sound device that takes the samples and plays them nowhere.
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        // ALSA reads this file from the user's home, which is why the game is started with HOME
        // set to the folder made here.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");

        var result = DesktopExe.Run(new Dictionary<string, string> { ["HOME"] = home },
            "--scene", "SampleScene", "--data-dir", folder, "--frames", "30");

        Assert.True(result.ExitCode == 0, result.Error);
        var log = File.ReadAllText(Path.Combine(folder, "duskrunner.log"));
        if (log.Contains("No audio device")) return;   // no ALSA on this machine: the silent path is tested elsewhere
        Assert.DoesNotContain("Sound is off", log);
    }
}
