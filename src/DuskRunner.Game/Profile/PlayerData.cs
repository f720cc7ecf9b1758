namespace DuskRunner.Game.Profile;

/// <summary>
/// The saved progress of the player, as it lies in "player.data". The field order is the member order of the file.
/// </summary>
public sealed class PlayerData
{
    /// <summary>Gold owned.</summary>
    public int Gold;

    /// <summary>Longest distance run, in metres.</summary>
    public float HighScore;

    /// <summary>CharacterID of each unlocked character.</summary>
    public List<int> UnlockedCharactersID;

    /// <summary>AbilityID of each bought ability.</summary>
    public List<int> UnlockedAbilitiesID;

    /// <summary>AbilityID of each ability the player takes into runs.</summary>
    public List<int> AbilitiesOnUseID;

    /// <summary>CharacterID of the selected character.</summary>
    public int SelectedCharacterID;

    /// <summary>The lists are taken by reference, so a record built from the profile shares the profile's lists.</summary>
    public PlayerData(int gold, float highScore, List<int> unlockedCharactersID, List<int> unlockedAbilitiesID,
        List<int> abilitiesOnUseID, int selectedCharacterID)
    {
        Gold = gold;
        HighScore = highScore;
        UnlockedCharactersID = unlockedCharactersID;
        UnlockedAbilitiesID = unlockedAbilitiesID;
        AbilitiesOnUseID = abilitiesOnUseID;
        SelectedCharacterID = selectedCharacterID;
    }
}
