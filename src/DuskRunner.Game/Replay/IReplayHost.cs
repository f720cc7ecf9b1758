using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// What a replay needs of the game it plays again, handed in by the game's root: the boot of a fresh game into a
/// scene, and the house advertisement's screen for an advertisement the recorded run watched.
/// </summary>
public interface IReplayHost
{
    /// <summary>Sets up <paramref name="context"/> as the game does at start and loads <paramref name="firstScene"/>.</summary>
    void Boot(GameContext context, string firstScene, LaunchOptions launch);

    /// <summary>Builds the house advertisement <paramref name="show"/> over what <paramref name="scene"/> shows.</summary>
    HouseAdScreen BuildAdvert(Scene scene, HouseAdShow show, HouseAdTexts texts);
}
