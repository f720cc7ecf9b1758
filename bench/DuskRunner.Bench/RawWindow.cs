using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace DuskRunner.Bench;

/// <summary>
/// The yardstick of the window rows: a bare Raylib-cs program that opens the game's window (1280×720, resizable,
/// vsync, the game's virtual screen as a render texture) and draws <c>frames</c> frames, then prints the same
/// "profile: start-up … peak memory …" line the game prints with --profile.
/// </summary>
public static class RawWindow
{
    public static int Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Dusk Runner");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var target = Raylib.LoadRenderTexture(1920, 1080);
        double startup = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(38, 30, 62, 255));
            Raylib.DrawText("Dusk Runner", 800, 500, 60, Color.White);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1920, -1080), new Rectangle(0, 0, 1280, 720), default, 0, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) startup = MillisecondsSinceStart();
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"profile: start-up {startup:F0} ms to the end of the first frame, peak memory {PeakMegabytes():F0} MB"));
        return 0;
    }

    private static double MillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static double PeakMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
