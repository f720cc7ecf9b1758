using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The window's choices, kept in the settings store: fullscreen, vsync and the window's size. The settings panel's
/// two buttons switch the first two; the desktop applies them and keeps the size the player left the window at.
/// </summary>
public sealed class DisplayChoices : Behaviour
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    /// <summary>Captions of the two buttons (scene data).</summary>
    public Text? FullscreenText;
    public Text? VSyncText;

    public static bool Fullscreen(GameContext context) => context.Store.GetString(FullscreenKey) == "1";

    /// <summary>Vsync is on unless the player turned it off.</summary>
    public static bool VSync(GameContext context) => context.Store.GetString(VSyncKey) != "0";

    public static void SetFullscreen(GameContext context, bool on) => Keep(context, FullscreenKey, on ? "1" : "0");

    public static void SetVSync(GameContext context, bool on) => Keep(context, VSyncKey, on ? "1" : "0");

    /// <summary>The window size kept last time, or null when none (or no sensible one) was kept.</summary>
    public static (int Width, int Height)? WindowSize(GameContext context)
    {
        if (!int.TryParse(context.Store.GetString(WindowWidthKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(context.Store.GetString(WindowHeightKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 180 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    public static void SetWindowSize(GameContext context, int width, int height)
    {
        Keep(context, WindowWidthKey, width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Keep(context, WindowHeightKey, height.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The store rewrites its file on every change, so only what differs is written.
    private static void Keep(GameContext context, string key, string value)
    {
        if (context.Store.GetString(key, "\0") != value) context.Store.SetString(key, value);
    }

    public override void Start() => Refresh();

    // Captions follow the language and the choices every frame the panel is open (nothing is built when unchanged).
    public override void Update() => Refresh();

    public void ToggleFullscreen()
    {
        SetFullscreen(Context, !Fullscreen(Context));
        Refresh();
    }

    public void ToggleVSync()
    {
        SetVSync(Context, !VSync(Context));
        Refresh();
    }

    private bool? shownFullscreen, shownVSync;
    private string? shownLanguage;

    private void Refresh()
    {
        bool full = Fullscreen(Context), vsync = VSync(Context);
        string language = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>()?.Language ?? UIControllerTitle.English;
        if (full == shownFullscreen && vsync == shownVSync && language == shownLanguage) return;
        shownFullscreen = full;
        shownVSync = vsync;
        shownLanguage = language;
        bool turkish = language == UIControllerTitle.Turkish;
        if (FullscreenText is not null)
            FullscreenText.Content = turkish ? (full ? "Tam ekran: Açık" : "Tam ekran: Kapalı") : (full ? "Fullscreen: On" : "Fullscreen: Off");
        if (VSyncText is not null)
            VSyncText.Content = turkish ? (vsync ? "Dikey eşitleme: Açık" : "Dikey eşitleme: Kapalı") : (vsync ? "VSync: On" : "VSync: Off");
    }
}
