using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The player's profile: gold, high score, the ability and character catalogues, what is unlocked and chosen,
/// the selected character, the deaths since start and the current language. One profile survives every scene
/// load; a copy that a reloaded title scene brings loads the save file into itself, fills the title labels and
/// removes itself at the end of its first frame, hidden from lookups meanwhile.
/// </summary>
public sealed class UIControllerTitle : Behaviour
{
    /// <summary>Name and tag of the profile object.</summary>
    public const string ObjectName = "UIControllerTitle";
    public const string English = "English";
    public const string Turkish = "Turkce";

    /// <summary>Name a leaving copy takes so that name lookups never find it.</summary>
    internal const string LeavingName = "UIControllerTitle (leaving)";

    /// <summary>Abilities every player is offered at tier-ups without buying them.</summary>
    public List<Ability> DefaultAbilities = new();

    /// <summary>The tier-up offer pool of the current run; rebuilt by <see cref="SetAbilities"/>.</summary>
    public List<Ability> UseAbleAbilities = new();

    /// <summary>The character used when no other is selected.</summary>
    public Character? DefaultCharacter;

    /// <summary>Gold owned.</summary>
    public int TotalGold;

    /// <summary>Longest distance run, in metres.</summary>
    public float HighScore;

    /// <summary>The title screen's gold label.</summary>
    public Text? TotalGoldText;

    /// <summary>The title screen's high-score label.</summary>
    public Text? HighScoreNumberText;

    /// <summary>The whole ability catalogue (the random ability slot draws from it).</summary>
    public List<Ability> AllAbitilies = new();

    /// <summary>The abilities other than the default ones; only these are restored from the save file.</summary>
    public List<Ability> AllNonDefaultAbilities = new();

    /// <summary>The character catalogue.</summary>
    public List<Character> AllCharacters = new();

    public List<Character> CharactersUnlocked = new();

    /// <summary>CharacterID of each unlocked character (saved).</summary>
    public List<int> CharactersUnlockedID = new();

    /// <summary>Bought abilities.</summary>
    public List<Ability> UnlockedAbilities = new();

    /// <summary>AbilityID of each bought ability (saved).</summary>
    public List<int> UnlockedAbilitiesID = new();

    /// <summary>Abilities the player takes into runs.</summary>
    public List<Ability> AbilitiesonUse = new();

    /// <summary>AbilityID of each entry of <see cref="AbilitiesonUse"/> (saved).</summary>
    public List<int> AbilitiesonUseID = new();

    /// <summary>CharacterID of the selected character (saved).</summary>
    public int SelecterCharacterID;

    /// <summary>The character used in runs.</summary>
    public Character? SelectedCharacter;

    /// <summary>Deaths since the application started (not saved).</summary>
    public int DeathCount;

    /// <summary>The current language: "English" or "Turkce" (not saved).</summary>
    public string Language = English;

    private bool leaving;

    /// <summary>True for a copy that removes itself at the end of its first frame.</summary>
    public bool IsLeaving => leaving;

    public override void Awake()
    {
        // Stub: filled in with the creation steps.
    }

    /// <summary>Fills the profile from the save file.</summary>
    public void LoadPlayer()
    {
    }

    /// <summary>Rebuilds the tier-up pool: the default abilities, then the chosen ones not already in it.</summary>
    public void SetAbilities()
    {
    }

    /// <summary>Writes the save file now.</summary>
    public void SavePlayer()
    {
    }

    /// <summary>Adds 1000 gold and saves.</summary>
    public void GiveStar()
    {
    }

    /// <summary>Writes the data folder path to the log; changes nothing.</summary>
    public void ResetPlayer()
    {
    }
}
