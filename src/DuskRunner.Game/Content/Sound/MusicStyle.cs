namespace DuskRunner.Game.Content.Sound;

/// <summary>What one music loop is made of.</summary>
/// <param name="BeatsPerMinute">Tempo.</param>
/// <param name="Bars">Loop length in 4/4 bars.</param>
/// <param name="Key">MIDI note of the key's tonic, around the third octave.</param>
/// <param name="Minor">Natural minor (night) instead of major (day).</param>
/// <param name="Progression">Chord per bar as a scale degree from 0; repeats if shorter than the loop.</param>
/// <param name="Intensity">0 calm to 4 driving: how busy bass, drums and arpeggio are.</param>
/// <param name="Seed">Seed of the lead melody.</param>
public sealed record MusicStyle(int BeatsPerMinute, int Bars, int Key, bool Minor, int[] Progression, int Intensity, int Seed);
