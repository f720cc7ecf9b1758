using System.Numerics;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Ghosts;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>Puts the ghost into a run scene that has a replay to race, once the scene is built.</summary>
public static class GhostBuilder
{
    /// <summary>The ghost's object in the run scene.</summary>
    public const string GhostName = "Ghost";
    public const string ArrowName = "GhostArrow";
    public const string VerdictName = "GhostVerdict";

    /// <summary>How much of the ghost shows through.</summary>
    public static readonly Color GhostTint = new(0.75f, 0.85f, 1f, 0.45f);

    /// <summary>Makes every run scene of <paramref name="context"/> race the replay <see cref="GhostRace"/> gives it.</summary>
    public static void Install(GameContext context) => context.Scenes.SceneLoaded += scene =>
    {
        if (scene.Name == SceneNames.Run) AddIfRacing(scene);
    };

    /// <summary>The ghost of the scene's run, when there is a replay to race; null otherwise.</summary>
    public static GhostRunner? AddIfRacing(Scene scene)
    {
        var context = scene.Context;
        string daily = DailyRun.For(context).Current?.DateText ?? "";
        if (GhostRace.For(context).For(RunSeeds.For(context).Current, daily) is not { } record) return null;
        if (scene.Find(ObjectNames.Player)?.GetComponent<Player>() is not { } player) return null;

        var obj = scene.CreateObject(GhostName);
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Color = GhostTint;
        picture.SortingOrder = (player.GetComponent<SpriteRenderer>()?.SortingOrder ?? 20) - 1;
        picture.Visible = false;
        var ghost = obj.AddComponent<GhostRunner>();
        ghost.Picture = picture;
        if (scene.Find(UIController.ObjectName) is { } canvas)
        {
            var arrow = UiKit.Label(scene, canvas.Transform, ArrowName, "", new Vector2(Canvas.ReferenceWidth - 110f, 330f), new Vector2(200, 60), 40f,
                GhostTint with { A = 0.95f }, TextAlignment.Center, bold: true);
            arrow.GameObject.SetActive(false);
            ghost.Arrow = arrow;
        }
        if (scene.Find(ObjectNames.Results) is { } results)
            ghost.Verdict = UiKit.Label(scene, results.Transform, VerdictName, "", new Vector2(0, -430), new Vector2(900, 56), 38f,
                UiKit.TextColor, TextAlignment.Center, bold: true);
        ghost.Race(record, player, ReplayHost.Instance);
        return ghost;
    }
}
