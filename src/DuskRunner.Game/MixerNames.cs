namespace DuskRunner.Game;

/// <summary>The game's two audio mixers and the one parameter (decibels) each exposes.</summary>
public static class MixerNames
{
    public const string Music = "MusicMixer";
    public const string SoundFX = "SoundFXMixer";
    public const string MusicVolume = "MusicVol";
    public const string SoundFXVolume = "SoundFXVol";
}
