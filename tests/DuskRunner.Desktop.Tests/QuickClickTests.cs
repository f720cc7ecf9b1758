using System.Diagnostics;
using DuskRunner.Desktop.Tests.Support;

namespace DuskRunner.Desktop.Tests;

/// <summary>
/// A real window driven by the X server's own pointer: a press and release that both fall between two frames (a
/// quick click, a touchpad tap) still press the button under the pointer.
/// </summary>
[Collection(PointerCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-click-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    [XdotoolFact]
    public void A_click_within_one_frame_presses_the_play_button()
    {
        var shot = Path.Combine(folder, "after.png");
        var dll = Path.Combine(AppContext.BaseDirectory, "DuskRunner.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--data-dir", folder, "--frames", "480", "--screenshot", shot, "--screenshot-frame", "470" })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 80 && window.Length == 0; i++)
            {
                window = Xdotool("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
                if (window.Length == 0) Thread.Sleep(100);
            }
            Assert.True(window.Length > 0, "the game's window did not appear");
            Thread.Sleep(1500);
            // The play button's centre in a 1280 × 720 window.
            Xdotool("windowraise", window);
            Xdotool("windowfocus", "--sync", window);
            Xdotool("mousemove", "--window", window, "280", "313");
            Thread.Sleep(300);
            // Press and release at once: both land between two frames.
            Xdotool("mousedown", "1", "mouseup", "1");
            Assert.True(game.WaitForExit(60_000), "the game did not end");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
        Assert.True(File.Exists(shot), "no picture was saved");
        var picture = Picture.Load(shot);
        // The title's yellow play button is gone: the run is on screen.
        int yellow = picture.CountNear(200, 420, 760, 520, (255, 200, 61), 30);
        Assert.True(yellow < 2000, $"still on the title ({yellow} play-button pixels)");
    }
}
