using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace DuskRunner.Bench;

/// <summary>
/// The yardstick of the window rows: a bare Raylib-cs program that opens the game's window (1280×720, resizable,
/// vsync, the game's virtual screen as a render texture) and draws <c>frames</c> frames, then prints the same
/// "profile: start-up … peak memory …" line the game prints with --profile. With <c>layers</c> it also draws what
/// the game's world costs the renderer, the plain way: a full-screen sky and eight textured, blended strips on the
/// virtual screen, 3.8 screens of pixels in all, before the screen is scaled to the window.
/// </summary>
public static class RawWindow
{
    public static int Run(int frames, bool layers = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Dusk Runner");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var target = Raylib.LoadRenderTexture(1920, 1080);
        var strip = default(Texture2D);
        if (layers)
        {
            var image = Raylib.GenImageGradientLinear(512, 256, 0, new Color(90, 60, 140, 200), new Color(20, 90, 70, 160));
            strip = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        double startup = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(38, 30, 62, 255));
            if (layers) DrawLayers(strip, frame);
            Raylib.DrawText("Dusk Runner", 800, 500, 60, Color.White);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1920, -1080), new Rectangle(0, 0, 1280, 720), default, 0, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) startup = MillisecondsSinceStart();
        }
        if (layers) Raylib.UnloadTexture(strip);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"profile: start-up {startup:F0} ms to the end of the first frame, peak memory {PeakMegabytes():F0} MB"));
        return 0;
    }

    private static void DrawLayers(Texture2D strip, int frame)
    {
        var source = new Rectangle(0, 0, strip.Width, strip.Height);
        Raylib.DrawTexturePro(strip, source, new Rectangle(0, 0, 1920, 1080), default, 0, Color.White);
        const float height = 1080 * 0.35f;
        for (int layer = 0; layer < 8; layer++)
        {
            float x = -((frame * (layer + 1) * 3) % 1920);
            float y = 1080 - height - layer * 60;
            Raylib.DrawTexturePro(strip, source, new Rectangle(x, y, 1920, height), default, 0, Color.White);
            Raylib.DrawTexturePro(strip, source, new Rectangle(x + 1920, y, 1920, height), default, 0, Color.White);
        }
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
