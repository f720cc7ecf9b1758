namespace DuskRunner.Game.Replay;

/// <summary>What a run reads from the profile when it starts: gold, high score, what is bought and chosen, the selected character, the death count and the language.</summary>
public sealed record RunProfile(
    int Gold,
    float HighScore,
    IReadOnlyList<int> UnlockedCharacters,
    IReadOnlyList<int> UnlockedAbilities,
    IReadOnlyList<int> AbilitiesOnUse,
    int SelectedCharacter,
    int DeathCount,
    string Language)
{
    public bool Matches(RunProfile other) =>
        Gold == other.Gold && BitConverter.SingleToInt32Bits(HighScore) == BitConverter.SingleToInt32Bits(other.HighScore)
        && UnlockedCharacters.SequenceEqual(other.UnlockedCharacters) && UnlockedAbilities.SequenceEqual(other.UnlockedAbilities)
        && AbilitiesOnUse.SequenceEqual(other.AbilitiesOnUse) && SelectedCharacter == other.SelectedCharacter
        && DeathCount == other.DeathCount && Language == other.Language;
}
