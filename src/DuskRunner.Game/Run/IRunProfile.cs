namespace DuskRunner.Game.Run;

/// <summary>The profile as a run reads and settles it: the characters, the abilities to start with, gold and the best distance.</summary>
public interface IRunProfile
{
    Character? SelectedCharacter { get; }
    IReadOnlyList<Character> AllCharacters { get; }
    int TotalGold { get; set; }
    /// <summary>Best distance in metres.</summary>
    float HighScore { get; set; }
    /// <summary>"English" or "Turkce".</summary>
    string Language { get; }

    /// <summary>Rebuilds the tier-up pool: the default abilities, then the chosen ones not already in it.</summary>
    /// <param name="onlyDefaults">Offer only the abilities every player has (the daily run), not those bought.</param>
    void SetAbilities(bool onlyDefaults = false);

    /// <summary>Writes the profile to the save file.</summary>
    void SavePlayer();

    /// <summary>A run of <paramref name="distance"/> metres beats the best distance.</summary>
    bool IsNewHighScore(float distance);
}
