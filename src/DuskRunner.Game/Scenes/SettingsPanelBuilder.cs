using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the settings panel "Settings" of the title and of the run scene, and the scene's menu controller
/// "SceneManagement" if the scene has none yet. The panel goes on its own canvas above <paramref name="canvas"/>, so it
/// covers everything else of the screen whenever it is shown. Bind the scene's settings button to
/// <see cref="SceneManagement.SettingsPressed"/> of the returned controller.
/// </summary>
public static class SettingsPanelBuilder
{
    public const float PanelWidth = 920f;

    /// <summary>Builds the panel; <paramref name="inRun"/> gives the run scene's variant (sounds, okay, back to title).</summary>
    public static SceneManagement Build(Scene scene, GameObject canvas, bool inRun)
    {
        int order = canvas.GetComponent<Canvas>()?.SortOrder ?? 0;
        var top = UiKit.Canvas(scene, ObjectNames.SettingsCanvas, order + 20);
        var controller = scene.Find(ObjectNames.SceneManagement)?.GetComponent<SceneManagement>()
            ?? scene.CreateObject(ObjectNames.SceneManagement).AddComponent<SceneManagement>();

        // The panel object is a full-screen scrim, so nothing under it takes clicks or keyboard focus while it is shown.
        var panel = UiKit.ModalScrim(scene, top.Transform, ObjectNames.Settings);
        var settings = panel.AddComponent<Settings>();
        settings.MusicMixer = scene.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer);
        settings.SoundFXMixer = scene.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer);

        float height = inRun ? 540f : 980f;
        var card = UiKit.Panel(scene, panel.Transform, "Settings Card", Vector2.Zero, new Vector2(PanelWidth, height), UiKit.ModalColor);
        var t = card.Transform;
        float y = -height / 2 + 70f;
        // The title's panel gives the emblem's room to the display row.
        if (inRun)
        {
            UiKit.Picture(scene, t, "Settings Emblem", GameArt.Shared.SettingsIcon, new Vector2(0, y), new Vector2(84, 84));
            y += 100f;
        }

        var soundText = UiKit.Label(scene, t, ObjectNames.SoundText, "Sounds", new Vector2(0, y), new Vector2(PanelWidth - 120, 60), 46f, UiKit.Accent, bold: true);
        y += 80f;
        var music = SliderRow(scene, t, ObjectNames.MusicSlider, GameArt.Shared.MusicIcon, y);
        music.OnValueChanged.AddPersistentListener(settings.SetMusicVolume);
        y += 90f;
        var fx = SliderRow(scene, t, ObjectNames.SoundSlider, GameArt.Shared.SoundIcon, y);
        fx.OnValueChanged.AddPersistentListener(settings.SetSoundFXVolume);
        y += 110f;

        if (!inRun)
        {
            y -= 10f;
            var display = panel.AddComponent<DisplayChoices>();
            var full = UiKit.Button(scene, t, "FullscreenButton", new Vector2(-205, y), new Vector2(390, 80), UiKit.Style.Quiet, "Fullscreen: Off", "FullscreenText", fontSize: 34f);
            full.OnClick.AddPersistentListener(display.ToggleFullscreen);
            var vsync = UiKit.Button(scene, t, "VSyncButton", new Vector2(205, y), new Vector2(390, 80), UiKit.Style.Quiet, "VSync: On", "VSyncText", fontSize: 34f);
            vsync.OnClick.AddPersistentListener(display.ToggleVSync);
            display.FullscreenText = full.GameObject.GetComponentInChildren<Text>();
            display.VSyncText = vsync.GameObject.GetComponentInChildren<Text>();
            y += 110f;

            UiKit.Label(scene, t, ObjectNames.LanguageText, "Languages", new Vector2(0, y), new Vector2(PanelWidth - 120, 60), 46f, UiKit.Accent, bold: true);
            y += 80f;
            var prev = UiKit.Button(scene, t, "PrevLanguageButton", new Vector2(-260, y), new Vector2(96, 80), UiKit.Style.Quiet, "", icon: GameArt.Shared.ArrowLeftIcon);
            prev.OnClick.AddPersistentListener(settings.prevLang);
            UiKit.Panel(scene, t, "Language Box", new Vector2(0, y), new Vector2(380, 80), Palette.Ink.WithAlpha(0.85f), 20f, outline: false)
                .GetComponent<Image>()!.RaycastTarget = false;
            UiKit.Label(scene, t, ObjectNames.LanguageOptionText, "English", new Vector2(0, y), new Vector2(360, 80), 44f, bold: true);
            var next = UiKit.Button(scene, t, "NextLanguageButton", new Vector2(260, y), new Vector2(96, 80), UiKit.Style.Quiet, "", icon: GameArt.Shared.ArrowRightIcon);
            next.OnClick.AddPersistentListener(settings.nextLang);
            y += 110f;

            UiKit.Label(scene, t, ObjectNames.PlayerNameText, "Player Name", new Vector2(0, y), new Vector2(PanelWidth - 120, 60), 46f, UiKit.Accent, bold: true);
            y += 80f;
            UiKit.Field(scene, t, ObjectNames.InputFieldPlayerName, new Vector2(0, y), new Vector2(620, 84), "...", 16);
            y += 130f;

            var controls = UiKit.Button(scene, t, ObjectNames.ControlsButton, new Vector2(-205, y), new Vector2(390, 100), UiKit.Style.Quiet, "Controls", "ControlsText", fontSize: 40f);
            MenuCaption.Add(controls.GameObject.GetComponentInChildren<Text>()!, "Controls", "Kontroller");
            var page = ControlsPageBuilder.Build(scene, top.Transform);
            controls.OnClick.AddPersistentListener(page.Open);
            var okay = UiKit.Button(scene, t, "OkayButton", new Vector2(205, y), new Vector2(390, 100), UiKit.Style.Primary, "Okay", ObjectNames.OkayText, GameArt.Shared.CheckIcon);
            okay.OnClick.AddPersistentListener(controller.SettingsPressed);
            MenuFocus.AddDefault(panel, okay);
        }
        else
        {
            var okay = UiKit.Button(scene, t, "OkayButton", new Vector2(-175, y), new Vector2(330, 100), UiKit.Style.Primary, "Okay", ObjectNames.OkayText, GameArt.Shared.PlayIcon);
            // The title panel's captions come from the settings component; the run's panel follows the language by itself.
            MenuCaption.Add(soundText, "Sounds", "Sesler");
            MenuCaption.Add(okay.GameObject.GetComponentInChildren<Text>()!, "Okay", "Tamam");
            okay.OnClick.AddPersistentListener(controller.IngameOkay);
            var home = UiKit.Button(scene, t, "MenuButton", new Vector2(175, y), new Vector2(330, 100), UiKit.Style.Quiet, "MENU", "MenuText", GameArt.Shared.HomeIcon);
            MenuCaption.Add(home.GameObject.GetComponentInChildren<Text>()!, "MENU", "MENÜ");
            home.OnClick.AddPersistentListener(controller.Menu);
            MenuFocus.AddDefault(panel, okay);
            Interface.CoverFocus.Add(panel, okay, home);
            // The run's pause control also listens to Esc; closing at the end of the frame keeps it from pausing again.
            var keys = panel.AddComponent<MenuKeys>();
            keys.Back = controller.IngameOkay;
            keys.DeferToEndOfFrame = true;
        }
        return controller;
    }

    private static Slider SliderRow(Scene scene, Transform parent, string name, Engine.Rendering.Sprite icon, float y)
    {
        UiKit.Picture(scene, parent, name + " Icon", icon, new Vector2(-330, y), new Vector2(64, 64));
        return UiKit.Slider(scene, parent, name, new Vector2(60, y), new Vector2(620, 44));
    }
}
