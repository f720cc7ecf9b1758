/*
 * Shows a motionless backdrop and a progress bar while LoadingScript does the work. Build makes
 * the bar and the label first and gives them to the script last, so the script holds the only
 * links this code sets up between progress and picture. The player has nothing to press here, so
 * no focus or back key is set.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the loading screen "LoadingScene": the still dusk world, the runner and a progress bar.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        UiKit.Backdrop(scene, 0f);
        var runner = scene.CreateObject("Loading Runner");
        runner.Transform.LocalPosition = new Vector3(32f, UiKit.GroundTop, 0);
        runner.Transform.LocalScale = new Vector3(MenuSceneBuilder.RunnerScale, MenuSceneBuilder.RunnerScale, 1);
        runner.AddComponent<Engine.Rendering.SpriteRenderer>().SortingOrder = 10;
        // MenuRunner gets no NameLabel or AbilityPicture here, unlike on the title, so it has to
        // work without them.
        runner.AddComponent<MenuRunner>();

        var canvas = UiKit.Canvas(scene, "LoadingCanvas");
        var c = canvas.Transform;
        UiKit.Picture(scene, c, "Logo", GameArt.Shared.Logo, new Vector2(960, 250), new Vector2(260, 260));
        UiKit.Label(scene, c, "GameTitle", "DUSK RUNNER", new Vector2(960, 450), new Vector2(1000, 130), 104f, Palette.GoldLight, bold: true);
        // The panel sits on the ground line, below the runner's feet.
        UiKit.Panel(scene, c, "ProgressBack", new Vector2(960, 962), new Vector2(1180, 156), UiKit.CardColor, 30f)
            .GetComponent<Engine.UI.Image>()!.RaycastTarget = false;
        // The bar covers y 970 to 1010 and the label 896 to 956, both within the panel's 884 to
        // 1040. The value is set without notifying, so resetting it to zero raises no change
        // event.
        var bar = UiKit.Slider(scene, c, "ProgressBar", new Vector2(960, 990), new Vector2(1100, 40));
        bar.MinValue = 0f;
        bar.SetValueWithoutNotify(0f);
        // Shown, not steered: the player cannot move it, by pointer or by keys.
        bar.RaycastTarget = false;
        bar.Navigable = false;
        bar.ShowHandle = false;
        var loading = UiKit.Label(scene, c, "LoadingText", "", new Vector2(960, 926), new Vector2(800, 60), 40f, UiKit.TextColor);
        MenuCaption.Add(loading, "Loading...", "Yükleniyor...");

        UiKit.MenuAudio(scene);
        var script = scene.CreateObject("Loading").AddComponent<LoadingScript>();
        script.ProgressBar = bar;
        script.Label = loading;
    }
}
