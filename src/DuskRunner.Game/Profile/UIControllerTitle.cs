using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The player's profile: gold, high score, the ability and character catalogues, what is unlocked and chosen,
/// the selected character, the deaths since start and the current language. One profile survives every scene
/// load; a copy that a reloaded title scene brings loads the save file into itself, fills the title labels and
/// removes itself at the end of its first frame, hidden from lookups meanwhile.
/// </summary>
public sealed class UIControllerTitle : Behaviour, IRunProfile
{
    /// <summary>Name and tag of the profile object.</summary>
    public const string ObjectName = ObjectNames.UIControllerTitle;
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

    /// <summary>The current language: "English" or "Turkce" (kept in the settings store by the settings panel).</summary>
    public string Language = English;

    /// <summary>
    /// The save file existed but could not be opened at start: it is left as it is, and this profile (a new
    /// player in memory) never saves over it.
    /// </summary>
    public bool SaveFileHeldBack { get; private set; }

    /// <summary>Saves that failed since the application started; the screens show a notice when it grows.</summary>
    public int FailedSaves { get; private set; }

    public override void Awake()
    {
        var scene = LiveScene;
        if (Context.SystemLanguageName == SystemLanguage.Turkish) Language = Turkish;
        // The player's own choice, kept from an earlier start, wins over the device's.
        if (Settings.SavedLanguage(Context) is { } chosen) Language = chosen;
        // A language asked for on the command line wins over the device's.
        var asked = Context.Services.Get<LaunchOptions>()?.Language;
        if (asked is English or Turkish) Language = asked;

        bool leaving = CountProfiles(scene) > 1;
        if (leaving)
        {
            Destroy(GameObject);
            // Until the end of the frame the copy still exists; without its name and tag no lookup finds it.
            GameObject.Name = LeavingName;
            GameObject.Tag = "Untagged";
        }
        if (!leaving && CountProfiles(scene) == 1)
        {
            DontDestroyOnLoad(GameObject);
            for (int i = 0; i < AllCharacters.Count; i++) AllCharacters[i].UIControllerTitle = this;
        }

        LoadPlayer();

        if (AllCharacters.Count == 0 && DefaultCharacter is not null)
        {
            AllCharacters.Add(DefaultCharacter);
            SelectedCharacter = DefaultCharacter;
        }

        if (scene.Find(ObjectNames.HighScoreText) is not null)
        {
            TotalGoldText = scene.Find(ObjectNames.TotalGoldText)?.GetComponent<Text>();
            HighScoreNumberText = scene.Find(ObjectNames.HighScoreNumberText)?.GetComponent<Text>();
            if (TotalGoldText is not null) TotalGoldText.Content = TotalGold.ToString(CultureInfo.InvariantCulture);
            if (HighScoreNumberText is not null) HighScoreNumberText.Content = HighScoreCaption(HighScore);
        }
    }

    public override void Start()
    {
        for (int i = 0; i < DefaultAbilities.Count; i++) UseAbleAbilities.Add(DefaultAbilities[i]);
    }

    public override void OnApplicationQuit() => SavePlayer();

    /// <summary>Fills the profile from the save file.</summary>
    public void LoadPlayer()
    {
        bool unavailable = false;
        var data = Context.Services.Get<StartingProfile>()?.Data ?? SaveSystem.LoadPlayer(Context.DataFolder, Log.Write, out unavailable);
        if (unavailable) SaveFileHeldBack = true;
        if (data is null)
        {
            TotalGold = 0;
            HighScore = 0;
            Log.Write("New Player");
        }
        else
        {
            Log.Write("Player Loaded");
            TotalGold = data.Gold;
            HighScore = data.HighScore;
            // A negative gold or a high score that is no distance (NaN, infinite, negative) would stick for good:
            // a NaN high score is never beaten. Such a value counts as 0.
            if (TotalGold < 0 || !float.IsFinite(HighScore) || HighScore < 0)
            {
                Log.Write($"Save file held gold {data.Gold} and high score {data.HighScore}; impossible values count as 0");
                if (TotalGold < 0) TotalGold = 0;
                if (!float.IsFinite(HighScore) || HighScore < 0) HighScore = 0;
            }
            // The very lists of the record; a damaged record without a list starts that list empty.
            AbilitiesonUseID = data.AbilitiesOnUseID ?? new List<int>();
            UnlockedAbilitiesID = data.UnlockedAbilitiesID ?? new List<int>();
            CharactersUnlockedID = data.UnlockedCharactersID ?? new List<int>();
            SelecterCharacterID = data.SelectedCharacterID;

            for (int i = 0; i < AllNonDefaultAbilities.Count; i++)
            {
                var ability = AllNonDefaultAbilities[i];
                for (int k = 0; k < UnlockedAbilitiesID.Count; k++)
                {
                    if (UnlockedAbilitiesID[k] != ability.AbilityID) continue;
                    UnlockedAbilities.Add(ability);
                    ability.UnlockAbility();
                }
                for (int k = 0; k < AbilitiesonUseID.Count; k++)
                {
                    if (AbilitiesonUseID[k] != ability.AbilityID) continue;
                    AbilitiesonUse.Add(ability);
                    ability.ActivateAbility();
                }
            }

            for (int i = 0; i < AllCharacters.Count; i++)
            {
                var character = AllCharacters[i];
                if (character.CharacterID == SelecterCharacterID) SelectedCharacter = character;
                for (int k = 0; k < CharactersUnlockedID.Count; k++)
                {
                    if (CharactersUnlockedID[k] != character.CharacterID) continue;
                    CharactersUnlocked.Add(character);
                    character.UnlockCharacter();
                }
            }
        }
        SelectedCharacter ??= DefaultCharacter;
    }

    /// <summary>Rebuilds the tier-up pool: the default abilities, then the chosen ones not already in it.</summary>
    /// <param name="onlyDefaults">Offer only the abilities every player has (the daily run), not those bought.</param>
    public void SetAbilities(bool onlyDefaults = false)
    {
        UseAbleAbilities.Clear();
        for (int i = 0; i < DefaultAbilities.Count; i++) UseAbleAbilities.Add(DefaultAbilities[i]);
        if (onlyDefaults) return;
        for (int i = 0; i < AbilitiesonUse.Count; i++)
            if (!UseAbleAbilities.Contains(AbilitiesonUse[i])) UseAbleAbilities.Add(AbilitiesonUse[i]);
    }

    /// <summary>Takes <paramref name="price"/> gold when the profile owns that much; false (and nothing taken) otherwise.</summary>
    public bool TrySpend(int price)
    {
        if (TotalGold < price) return false;
        TotalGold -= price;
        return true;
    }

    /// <summary>Unlocks a bought ability: its record, both bought lists, and the save file, once.</summary>
    public void Unlock(Ability ability)
    {
        ability.UnlockAbility();
        InsertInCatalogueOrder(UnlockedAbilities, ability, AllNonDefaultAbilities);
        UnlockedAbilitiesID.Add(ability.AbilityID);
        SavePlayer();
    }

    /// <summary>Unlocks a bought character: its record, both bought lists, and the save file, once.</summary>
    public void Unlock(Character character)
    {
        character.UnlockCharacter();
        InsertInCatalogueOrder(CharactersUnlocked, character, AllCharacters);
        CharactersUnlockedID.Add(character.CharacterID);
        SavePlayer();
    }

    /// <summary>
    /// Puts an ability in or out of the abilities the tier-up screen may offer (the list keeps catalogue order, the
    /// order a loaded profile has, so a run plays the same after a purchase as after a restart or in its replay): its record, both in-use lists, and
    /// the save file, once.
    /// </summary>
    public void SetInUse(Ability ability, bool inUse)
    {
        if (inUse)
        {
            InsertInCatalogueOrder(AbilitiesonUse, ability, AllNonDefaultAbilities);
            AbilitiesonUseID.Add(ability.AbilityID);
            ability.ActivateAbility();
        }
        else
        {
            AbilitiesonUse.Remove(ability);
            AbilitiesonUseID.Remove(ability.AbilityID);
            ability.DeActivateAbility();
        }
        SavePlayer();
    }

    /// <summary>Selects the character of the next runs, with its saved identifier, and saves once.</summary>
    public void SetInUse(Character character)
    {
        SelectedCharacter = character;
        SelecterCharacterID = character.CharacterID;
        SavePlayer();
    }

    /// <summary>Writes the save file now; a failed save is logged and counted in <see cref="FailedSaves"/>.</summary>
    public void SavePlayer()
    {
        // A game that keeps nothing on disk (a replay played through) has no save file to write.
        if (Context.Options.InMemory) return;
        bool saved;
        if (SaveFileHeldBack)
        {
            Log.Write("Could not save the player: the save file could not be opened at start and is left as it is");
            saved = false;
        }
        else saved = SaveSystem.SavePlayer(ToRecord(), Context.DataFolder, Log.Write);
        if (!saved) FailedSaves++;
    }

    /// <summary>Whether <paramref name="distance"/> beats the high score (any distance beats one that is no number).</summary>
    public bool IsNewHighScore(float distance) => distance > HighScore || (float.IsNaN(HighScore) && !float.IsNaN(distance));

    /// <summary>The saved record of this profile; it shares the profile's identifier lists.</summary>
    public PlayerData ToRecord() =>
        new(TotalGold, HighScore, CharactersUnlockedID, UnlockedAbilitiesID, AbilitiesonUseID, SelecterCharacterID);

    /// <summary>Adds 1000 gold and saves.</summary>
    public void GiveStar()
    {
        TotalGold += 1000;
        SavePlayer();
        if (TotalGoldText is not null && !TotalGoldText.GameObject.IsDestroyed)
            TotalGoldText.Content = TotalGold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the data folder path to the log; changes nothing.</summary>
    public void ResetPlayer() => Log.Write(Context.DataFolder);

    /// <summary>The high score as the title shows it: whole metres, rounded down, then " m".</summary>
    public static string HighScoreCaption(float highScore) =>
        Run.RunScore.Metres(highScore).ToString(CultureInfo.InvariantCulture) + " m";

    // The order LoadPlayer builds the lists in: catalogue order, whatever order the saved identifiers have. A run
    // draws its tier-up offers by position in these lists, and a replay rebuilds them from the identifiers alone.
    private static void InsertInCatalogueOrder<T>(List<T> list, T item, List<T> catalogue) where T : class
    {
        int rank = catalogue.IndexOf(item);
        if (rank < 0)
        {
            list.Add(item);
            return;
        }
        int at = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            int other = catalogue.IndexOf(list[i]);
            if (other > rank || other < 0)
            {
                at = i;
                break;
            }
        }
        list.Insert(at, item);
    }

    private static int CountProfiles(Scene scene)
    {
        int count = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == ObjectName && !o.IsDestroyed && o.ActiveInHierarchy) count++;
        }
        return count;
    }

    Character? IRunProfile.SelectedCharacter => SelectedCharacter;
    IReadOnlyList<Character> IRunProfile.AllCharacters => AllCharacters;
    int IRunProfile.TotalGold { get => TotalGold; set => TotalGold = value; }
    float IRunProfile.HighScore { get => HighScore; set => HighScore = value; }
    string IRunProfile.Language => Language;
}
