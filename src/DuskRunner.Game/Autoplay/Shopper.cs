using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// The bot's errands between runs: when the profile's gold buys something, it leaves the results for the title,
/// buys and puts in use one ability in the abilities shop (an active one first), then buys and selects a
/// character in the characters shop if the gold left still affords one, and goes back to play. It only says
/// which control to click; every shop visit has a frame budget after which it walks out by the back button,
/// then by Esc, so an errand never keeps the bot from playing.
/// </summary>
internal sealed class Shopper
{
    /// <summary>Frames the bot may spend in one shop before it walks out.</summary>
    public const int VisitBudget = 600;
    /// <summary>Frames on the title with an errand before the bot gives the errand up and plays.</summary>
    public const int TitleBudget = 240;
    /// <summary>Frames between two clicks, so each click has been handled before the next is chosen.</summary>
    private const int Pause = 8;
    /// <summary>Frames before the first click on a newly loaded screen.</summary>
    private const int Settle = 12;

    /// <summary>Active abilities, most wanted first: fly, slash, lightning, slow motion, stone skin.</summary>
    private static readonly int[] WantedActives = [AbilityIds.Fly, AbilityIds.Slash, AbilityIds.Lightning, AbilityIds.SlowMotion, AbilityIds.StoneSkin];

    private readonly List<GameObject> options = new();
    private readonly Action<string> log;
    private Errand errand;
    /// <summary>The errands since the last run have been decided.</summary>
    private bool planned;
    private Scene? scene;
    private int frames;
    private int nextClick;
    private bool visitDone;
    private int doneAt;
    private Ability? wantedAbility;
    private Character? wantedCharacter;

    public Shopper(Action<string> log) => this.log = log;

    private enum Errand
    {
        None,
        Upgrades,
        Characters,
    }

    /// <summary>Shop visits started so far.</summary>
    public int Visits { get; private set; }

    /// <summary>Abilities bought so far.</summary>
    public int AbilitiesBought { get; private set; }

    /// <summary>Characters bought so far.</summary>
    public int CharactersBought { get; private set; }

    /// <summary>A run is under way: the next gap between runs is decided afresh.</summary>
    public void RunUnderWay() => planned = false;

    /// <summary>At the results: true when the bot should leave for the title to shop.</summary>
    public bool WantsToShop(UIControllerTitle? profile)
    {
        Plan(profile);
        return errand != Errand.None;
    }

    /// <summary>The title control to click this frame (a shop's button or play), or null to wait.</summary>
    public GameObject? OnTitle(Scene title, UIControllerTitle? profile)
    {
        Enter(title);
        Plan(profile);
        if (frames > TitleBudget) errand = Errand.None;
        if (!ReadyToClick()) return null;
        return errand switch
        {
            Errand.Upgrades => title.Find(ObjectNames.UpgradesButton) ?? title.Find(ObjectNames.PlayButton),
            Errand.Characters => title.Find(ObjectNames.CharactersButton) ?? title.Find(ObjectNames.PlayButton),
            _ => title.Find(ObjectNames.PlayButton),
        };
    }

    /// <summary>The abilities-shop control to click this frame, or null to wait; <paramref name="escape"/> asks for Esc.</summary>
    public GameObject? InUpgrades(Scene shopScene, UpgradesUIController shop, UIControllerTitle? profile, out bool escape)
    {
        if (Enter(shopScene))
        {
            wantedAbility = PickAbility(profile);
            if (errand == Errand.Upgrades) errand = Errand.None;
        }
        if (Leaving(out escape) is { } leave) return leave ? shopScene.Find(ObjectNames.BackButton) : null;
        if (!ReadyToClick()) return null;

        var wanted = wantedAbility;
        if (wanted is null) return Done(profile);
        if (shop.ChoosenAbility != wanted) return AbilityCard(shopScene, wanted) ?? Done(profile);
        if (wanted.GetLockStatus())
        {
            if (!Clickable(shop.Buybutton)) return Done(profile);
            return shop.Buybutton!.GameObject;
        }
        if (!wanted.GetOnUseStatus() && Clickable(shop.Activatebutton)) return shop.Activatebutton!.GameObject;
        return Done(profile);
    }

    /// <summary>The characters-shop control to click this frame, or null to wait; <paramref name="escape"/> asks for Esc.</summary>
    public GameObject? InCharacters(Scene shopScene, CharactersUIController shop, UIControllerTitle? profile, out bool escape)
    {
        if (Enter(shopScene))
        {
            wantedCharacter = PickCharacter(profile);
            if (errand == Errand.Characters) errand = Errand.None;
        }
        if (Leaving(out escape) is { } leave) return leave ? shopScene.Find(ObjectNames.BackButton) : null;
        if (!ReadyToClick()) return null;

        var wanted = wantedCharacter;
        if (wanted is null) return Done(profile);
        if (shop.ChoosenCharacter != wanted) return CharacterCard(shopScene, wanted) ?? Done(profile);
        if (wanted.GetLockStatus())
        {
            if (!Clickable(shop.Buybutton)) return Done(profile);
            return shop.Buybutton!.GameObject;
        }
        if (Clickable(shop.Choosebutton)) return shop.Choosebutton!.GameObject;
        return Done(profile);
    }

    // ---- choosing what to buy

    /// <summary>The ability to buy: the first affordable wanted active one, else the cheapest affordable passive one.</summary>
    public static Ability? PickAbility(UIControllerTitle? profile)
    {
        if (profile is null) return null;
        var all = profile.AllNonDefaultAbilities;
        int gold = profile.TotalGold;
        for (int w = 0; w < WantedActives.Length; w++)
            for (int i = 0; i < all.Count; i++)
                if (all[i] is { } a && a.AbilityID == WantedActives[w] && a.isActiveAbility && Affordable(a, gold)) return a;
        Ability? cheapest = null;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { isActiveAbility: false } a && Affordable(a, gold) && (cheapest is null || a.price < cheapest.price)) cheapest = a;
        return cheapest;
    }

    /// <summary>The character to buy: the dearest affordable one not yet bought.</summary>
    public static Character? PickCharacter(UIControllerTitle? profile)
    {
        if (profile is null) return null;
        var all = profile.AllCharacters;
        Character? dearest = null;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is null || !c.GetLockStatus() || c.price <= 0 || c.price > profile.TotalGold || c == profile.SelectedCharacter) continue;
            if (dearest is null || c.price > dearest.price) dearest = c;
        }
        return dearest;
    }

    private static bool Affordable(Ability a, int gold) => a.GetLockStatus() && a.price > 0 && a.price <= gold;

    // ---- visiting

    private void Plan(UIControllerTitle? profile)
    {
        if (planned) return;
        planned = true;
        errand = PickAbility(profile) is not null ? Errand.Upgrades
            : PickCharacter(profile) is not null ? Errand.Characters
            : Errand.None;
    }

    /// <summary>Notes the screen; true on the first frame of a newly loaded one.</summary>
    private bool Enter(Scene now)
    {
        if (now == scene)
        {
            frames++;
            return false;
        }
        scene = now;
        frames = 0;
        nextClick = Settle;
        visitDone = false;
        wantedAbility = null;
        wantedCharacter = null;
        if (now.Find(ObjectNames.HighScoreText) is null) Visits++;
        return true;
    }

    private bool ReadyToClick()
    {
        if (frames < nextClick) return false;
        nextClick = frames + Pause;
        return true;
    }

    // Null while the visit goes on; true: click back now; false: wait between back clicks. Esc follows when the
    // back clicks have not led out.
    private bool? Leaving(out bool escape)
    {
        if (!visitDone && frames > VisitBudget)
        {
            visitDone = true;
            doneAt = frames;
        }
        escape = visitDone && frames > doneAt + 4 * Pause && frames % (4 * Pause) == 0;
        if (!visitDone) return null;
        if (frames < nextClick) return false;
        nextClick = frames + 2 * Pause;
        return true;
    }

    // The visit is over: what the next title visit does, then the way out.
    private GameObject? Done(UIControllerTitle? profile)
    {
        visitDone = true;
        doneAt = frames;
        // Only locked records are wanted, so an unlocked one was bought in this visit.
        if (wantedAbility is { } a && !a.GetLockStatus())
        {
            AbilitiesBought++;
            log("autoplay: bought " + a.AbilityNameEN + (a.GetOnUseStatus() ? ", in use" : ""));
        }
        if (wantedCharacter is { } c && !c.GetLockStatus())
        {
            CharactersBought++;
            log("autoplay: bought " + c.name + (profile?.SelectedCharacter == c ? ", selected" : ""));
        }
        wantedAbility = null;
        wantedCharacter = null;
        if (profile is not null && errand == Errand.None && scene?.Find(ObjectNames.UpgradesUIController) is not null && PickCharacter(profile) is not null)
            errand = Errand.Characters;
        return scene?.Find(ObjectNames.BackButton);
    }

    private GameObject? AbilityCard(Scene shopScene, Ability wanted)
    {
        options.Clear();
        shopScene.FindGameObjectsWithTag(UpgradesUIController.OptionTag, options);
        for (int i = 0; i < options.Count; i++)
            if (options[i].GetComponent<AbilityButton>()?.Ability == wanted) return options[i];
        return null;
    }

    private GameObject? CharacterCard(Scene shopScene, Character wanted)
    {
        options.Clear();
        shopScene.FindGameObjectsWithTag(CharactersUIController.OptionTag, options);
        for (int i = 0; i < options.Count; i++)
            if (options[i].GetComponent<CharacterButton>()?.Character == wanted) return options[i];
        return null;
    }

    private static bool Clickable(Button? button) => button is { Interactable: true, IsShown: true };
}
