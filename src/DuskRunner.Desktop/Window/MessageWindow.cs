using System.Numerics;
using DuskRunner.Desktop.Fonts;
using Raylib_cs;

namespace DuskRunner.Desktop.Window;

/// <summary>
/// A small window that shows why the game cannot start, for a player who started it from the desktop and sees
/// no console. It closes on a key, a click, its close button, after a few seconds, or after <c>--frames</c>.
/// </summary>
public static class MessageWindow
{
    private const int Width = 960;
    private const int Height = 220;
    private const float ShowSeconds = 8f;

    /// <summary>Shows <paramref name="lines"/>; does nothing when no window can be opened.</summary>
    public static void Show(IReadOnlyList<string> lines, int? frames)
    {
        if (DesktopDisplay.Problem() is not null) return;
        if (!WindowHost.OpenWindow(Width, Height, "Dusk Runner")) return;
        ShowAndClose(lines, frames);
    }

    /// <summary>Shows <paramref name="lines"/> in the game's window, opened hidden and not yet used, then closes it.</summary>
    public static void ShowInOpenWindow(IReadOnlyList<string> lines, int? frames)
    {
        Raylib.SetWindowSize(Width, Height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowFocused();
        ShowAndClose(lines, frames);
    }

    private static void ShowAndClose(IReadOnlyList<string> lines, int? frames)
    {
        try
        {
            using var fonts = FontSet.Load();
            var painter = new TextPainter(fonts);
            Raylib.SetTargetFPS(60);
            float shown = 0;
            for (int frame = 0; !Raylib.WindowShouldClose() && shown < ShowSeconds && (frames is not int last || frame < last); frame++)
            {
                if (frame > 0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                fonts.ApplyRequests();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(38, 30, 62, 255));
                for (int i = 0; i < lines.Count; i++)
                {
                    float size = i == 0 ? 34f : 24f;
                    float top = 48f + i * 58f;
                    painter.Draw(lines[i], new Vector2(40f, top), size, i == 0 ? new Color(255, 226, 140, 255) : new Color(236, 228, 214, 255));
                }
                Raylib.EndDrawing();
                shown += Raylib.GetFrameTime();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
