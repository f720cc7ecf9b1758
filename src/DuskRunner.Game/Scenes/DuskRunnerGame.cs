using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Puts the game into an engine context: registers the five scenes, the audio mixers and the online services (with
/// the game's own house advertisements unless the host brought an advertising service),
/// then loads the first scene. Starting in another scene than the title creates the profile first, exactly as
/// the title scene would at application start.
/// </summary>
public static class DuskRunnerGame
{
    public const string MusicMixer = MixerNames.Music;
    public const string SoundFXMixer = MixerNames.SoundFX;

    /// <summary>Sets up <paramref name="context"/> and loads <paramref name="firstScene"/>.</summary>
    public static void Boot(GameContext context, string firstScene = SceneNames.Menu, LaunchOptions? launch = null)
    {
        Install(context, launch ?? new LaunchOptions());
        if (context.Scenes.IndexOf(firstScene) < 0) throw new ArgumentException($"no scene named '{firstScene}'", nameof(firstScene));
        Action<Scene>? prelude = firstScene == SceneNames.Menu ? null : ProfileFactory.CreateProfile;
        context.Scenes.LoadImmediately(firstScene, prelude);
    }

    // The menu screens open with a short fade from dark (the loading screen, itself the passage, shows at once; the
    // run opens on its own moving world).
    private static Action<Scene> FadingIn(Action<Scene> build) => scene =>
    {
        build(scene);
        ScreenFade.Add(scene);
    };

    /// <summary>Registers scenes, mixers and services without loading anything.</summary>
    public static void Install(GameContext context, LaunchOptions launch)
    {
        context.Services.Set(launch);
        context.Audio.AddMixer(new AudioMixer(MusicMixer, MixerNames.MusicVolume));
        context.Audio.AddMixer(new AudioMixer(SoundFXMixer, MixerNames.SoundFXVolume));
        Settings.RestoreVolumes(context);
        ControlBindings.Restore(context);
        if (context.Services.Get<IAdvertisingService>() is null)
            context.Services.Set<IAdvertisingService>(HouseAdScreenBuilder.Service(context, context.Services.Get<HouseAdSettings>() ?? new HouseAdSettings()));
        OnlineServices.Install(context);
        RunSeeds.For(context);
        RunRecorder.For(context);
        ReplayLibrary.For(context);
        RunTokenSupply.For(context);
        ScoreSubmitter.For(context);
        context.Scenes.Register(SceneNames.Menu, FadingIn(MenuSceneBuilder.Build));
        context.Scenes.Register(SceneNames.Run, RunSceneBuilder.Build);
        context.Scenes.Register(SceneNames.Loading, LoadingSceneBuilder.Build);
        context.Scenes.Register(SceneNames.Characters, FadingIn(CharactersSceneBuilder.Build));
        context.Scenes.Register(SceneNames.Upgrades, FadingIn(UpgradesSceneBuilder.Build));
    }
}
