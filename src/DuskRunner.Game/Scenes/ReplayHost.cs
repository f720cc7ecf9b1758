using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Scenes;

/// <summary>The game's boot and house advertisement screen, as every replay of this game plays them.</summary>
public sealed class ReplayHost : IReplayHost
{
    /// <summary>The one host; it holds no state.</summary>
    public static readonly ReplayHost Instance = new();

    private ReplayHost() { }

    public void Boot(GameContext context, string firstScene, LaunchOptions launch) => DuskRunnerGame.Boot(context, firstScene, launch);

    public HouseAdScreen BuildAdvert(Scene scene, HouseAdShow show, HouseAdTexts texts) => HouseAdScreenBuilder.Build(scene, show, texts);
}
