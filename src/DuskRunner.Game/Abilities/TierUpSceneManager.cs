using System.Globalization;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The tier-up screen on "TierUpScreen": at each new level it offers up to four abilities drawn from the
/// profile's pool, shows the new top speed and the monster news, sets the level's music and, when the reroll
/// advertisement is ready, offers one reroll. The choice joins the run and the run resumes.
/// </summary>
/// <remarks>
/// An offer slot is left empty (its card hidden) when no ability of the pool fits it; when none fits at all the
/// run resumes at once without a new ability, so a thin pool never stalls the run.
/// </remarks>
public sealed class TierUpSceneManager : Behaviour
{
    public const string ObjectName = ObjectNames.TierUpScreen;

    public AbilityController abilityController = null!;
    public Ability? Ability1;
    public Ability? Ability2;
    public Ability? Ability3;
    public Ability? Ability4;
    public Text? Ability1Name;
    public Text? Ability2Name;
    public Text? Ability3Name;
    public Text? Ability4Name;
    public Text? Ability1Desc;
    public Text? Ability2Desc;
    public Text? Ability3Desc;
    public Text? Ability4Desc;
    public Image? Ability1Image;
    public Image? Ability2Image;
    public Image? Ability3Image;
    public Image? Ability4Image;
    /// <summary>Screen title ("TierUpText").</summary>
    public Text TierUpText = null!;
    /// <summary>The new maximum speed.</summary>
    public Text? NewSpeedText;
    /// <summary>Picture of the monster news ("NextEnemyImage"); removed for good at the third tier-up.</summary>
    public Image? NewMonsterImage;
    public Text? NewMonsterText;
    public Button Ability1Button = null!;
    public Button Ability2Button = null!;
    public Button Ability3Button = null!;
    public Button Ability4Button = null!;
    public Button RerollButton = null!;
    public Player player = null!;
    public GameObject TierUpScreen = null!;
    /// <summary>Shown with the flying-monster news at tier 2.</summary>
    public Sprite? Tier1MonsterImage;
    /// <summary>Shown with the flying-monster news at tier 1.</summary>
    public Sprite? Tier2MonsterImage;
    public AudioClip? Tier1Music;
    public AudioClip? Tier2Music;
    public AudioClip? Tier3Music;
    /// <summary>Plays the fanfare when the screen comes up (effects mixer).</summary>
    public AudioSource? Fanfare;
    /// <summary>The fanfare of a new level.</summary>
    public AudioClip? FanfareClip;
    public UIController UIcontroller = null!;
    public UIControllerTitle uIControllerTitle = null!;
    public Language langManager = null!;
    /// <summary>Cards of the four offers, hidden while their slot is empty (scene data).</summary>
    public GameObject?[] Cards = new GameObject?[4];

    private bool buttonsActive;

    public override void Awake()
    {
        UIcontroller = Require<UIController>(UIController.ObjectName);
        NewMonsterImage = Find(ObjectNames.NextEnemyImage)?.GetComponent<Image>();
        TierUpText = Require<Text>(ObjectNames.TierUpText);
        Ability1Button = Require<Button>(ObjectNames.Choose1Button);
        Ability2Button = Require<Button>(ObjectNames.Choose2Button);
        Ability3Button = Require<Button>(ObjectNames.Choose3Button);
        Ability4Button = Require<Button>(ObjectNames.Choose4Button);
        RerollButton = Require<Button>(ObjectNames.RerollButton);
        player = Require<Player>(ObjectNames.Player);
        TierUpScreen = Find(ObjectName) ?? throw new InvalidOperationException("no tier-up screen");
        langManager = Require<Language>(ObjectNames.LanguageManager);
        abilityController = Require<AbilityController>(ObjectNames.AbilityController);
        uIControllerTitle = Require<UIControllerTitle>(UIControllerTitle.ObjectName);
    }

    /// <summary>The screen has come up for a new level.</summary>
    public void Announce() => Fanfare?.PlayOneShot(FanfareClip);

    /// <summary>Draws and shows a new offer for <paramref name="Tier"/> (1 to 3).</summary>
    public void GetAbilities(int Tier)
    {
        Ability1Button.OnClick.RemoveAllListeners();
        Ability2Button.OnClick.RemoveAllListeners();
        Ability3Button.OnClick.RemoveAllListeners();
        Ability4Button.OnClick.RemoveAllListeners();

        Ability1 = GetRandomAbility(Tier);
        Ability2 = GetRandomAbility(Tier);
        Ability3 = GetRandomAbility(Tier);
        Ability4 = GetRandomAbility(Tier);

        bool anyOffer = Ability1 is not null || Ability2 is not null || Ability3 is not null || Ability4 is not null;
        if (anyOffer && !buttonsActive)
        {
            Ability1Button.OnClick.AddListener(() => Choose(Ability1));
            Ability2Button.OnClick.AddListener(() => Choose(Ability2));
            Ability3Button.OnClick.AddListener(() => Choose(Ability3));
            Ability4Button.OnClick.AddListener(() => Choose(Ability4));
            buttonsActive = true;
        }

        string language = langManager.MevcutDil();
        bool turkish = language == UIControllerTitle.Turkish;
        bool english = language == UIControllerTitle.English;
        ShowMonsterNews(Tier, turkish, english);

        if (turkish || english)
        {
            ShowOffer(Ability1, Ability1Name, Ability1Desc, Ability1Image, turkish);
            ShowOffer(Ability2, Ability2Name, Ability2Desc, Ability2Image, turkish);
            ShowOffer(Ability3, Ability3Name, Ability3Desc, Ability3Image, turkish);
            ShowOffer(Ability4, Ability4Name, Ability4Desc, Ability4Image, turkish);
            string speed = player.GetNextMaxSpeed().ToString(CultureInfo.InvariantCulture);
            if (NewSpeedText is not null) NewSpeedText.Content = (turkish ? "Hiz Siniri: " : "Max speed: ") + speed + "ms";
            TierUpText.Content = turkish ? "Level atladin! Yeni yetenegini sec" : "Level up! Choose your new ability";
            SetCaption(RerollButton, turkish ? "Yetenek secenekleri degisir" : "Reroll abilities");
            string choose = turkish ? "Sec" : "Choose";
            SetCaption(Ability1Button, choose);
            SetCaption(Ability2Button, choose);
            SetCaption(Ability3Button, choose);
            SetCaption(Ability4Button, choose);
        }
        ShowCards();

        var advert = Find(Advert.ObjectName)?.GetComponent<Advert>();
        // No reroll in the daily run: its board must not depend on an advertisement's fill.
        RerollButton.GameObject.SetActive(advert is not null && !advert.testMode && advert.Ad3ready && player.Daily is null);

        if (!anyOffer) ResumeRun();
    }

    /// <summary>
    /// One draw for <paramref name="Tier"/>: within the tier, different from the offers in slots 1 to 3 as they
    /// stand and from the abilities chosen at earlier tier-ups, not the random ability once the run has a random
    /// slot, and not a second active ability. Null when no ability of the pool fits.
    /// </summary>
    public Ability? GetRandomAbility(int Tier)
    {
        var pool = uIControllerTitle.UseAbleAbilities;
        if (pool.Count == 0) return null;
        var list = player.ActiveAbilities;
        bool holdsActive = false;
        for (int i = 0; i < list.Count; i++) if (list[i].isActiveAbility) holdsActive = true;
        Ability? earlier1 = list.Count == 2 || list.Count == 3 ? list[1] : null;
        Ability? earlier2 = list.Count == 3 ? list[2] : null;

        bool anyFits = false;
        for (int i = 0; i < pool.Count && !anyFits; i++) anyFits = Fits(pool[i], Tier, holdsActive, earlier1, earlier2);
        if (!anyFits) return null;

        // Drawing again until a candidate passes every test is what a fresh complete draw per failed test comes to:
        // the same draws in the same order, without the recursion.
        while (true)
        {
            var candidate = pool[Random.Range(0, pool.Count)];
            while (candidate.AbilityTier > Tier) candidate = pool[Random.Range(0, pool.Count)];
            if (Fits(candidate, Tier, holdsActive, earlier1, earlier2)) return candidate;
        }
    }

    private bool Fits(Ability candidate, int tier, bool holdsActive, Ability? earlier1, Ability? earlier2)
    {
        if (candidate.AbilityTier > tier) return false;
        int id = candidate.AbilityID;
        if (SameId(Ability1, id) || SameId(Ability2, id) || SameId(Ability3, id)) return false;
        if (SameId(earlier1, id) || SameId(earlier2, id)) return false;
        if (abilityController.RandomAbility && id == 2) return false;
        if (candidate.isActiveAbility && holdsActive) return false;
        return true;
    }

    private static bool SameId(Ability? ability, int id) => ability is not null && ability.AbilityID == id;

    /// <summary>The choice: the ability joins the run, the screen closes and the run resumes at the new level speed.</summary>
    public void ChooseAbility(Ability ability)
    {
        buttonsActive = false;
        player.ActiveAbilities.Add(ability);
        player.isTierUp = false;
        TierUpScreen.SetActive(false);
        UIcontroller.ShowAbilities();
        ResumeAtNewSpeed();
    }

    /// <summary>A new offer for the current tier after the reroll advertisement; one reroll per screen.</summary>
    public void Reroll()
    {
        buttonsActive = false;
        GetAbilities(player.Tier);
        RerollButton.GameObject.SetActive(false);
    }

    /// <summary>Asks for the reroll advertisement; <see cref="Reroll"/> follows when it is watched to the end.</summary>
    public void RerollAdvert() => Find(Advert.ObjectName)?.GetComponent<Advert>()?.PlayRewardedAd(2);

    private void Choose(Ability? offer)
    {
        if (offer is null || !player.isTierUp) return;
        ChooseAbility(offer);
    }

    private void ResumeRun()
    {
        buttonsActive = false;
        player.isTierUp = false;
        TierUpScreen.SetActive(false);
        ResumeAtNewSpeed();
    }

    private void ResumeAtNewSpeed()
    {
        player.isImmune = false;
        player.SetMaxSpeed();
        abilityController.TierUpped();
        player.unpause();
    }

    private void ShowMonsterNews(int tier, bool turkish, bool english)
    {
        switch (tier)
        {
            case 1:
                if (player.Music is not null) player.Music.Clip = Tier1Music;
                if (NewMonsterImage is not null) NewMonsterImage.Sprite = Tier2MonsterImage;
                WriteNews(turkish, english, "Yeni ucan yaratik", "New flying monster");
                break;
            case 2:
                if (player.Music is not null) player.Music.Clip = Tier2Music;
                if (NewMonsterImage is not null) NewMonsterImage.Sprite = Tier1MonsterImage;
                WriteNews(turkish, english, "Daha fazla bu yaratik", "More of this");
                break;
            case 3:
                if (player.Music is not null) player.Music.Clip = Tier3Music;
                if (NewMonsterImage is not null)
                {
                    Destroy(NewMonsterImage.GameObject);
                    NewMonsterImage = null;
                }
                WriteNews(turkish, english,
                    "Bu seviyede yeni bir yaratik yok fakat yaratik sayisi surekli bir artis gosterecek",
                    "No new monster in this level but monster count will increase continuously");
                break;
        }
    }

    private void WriteNews(bool turkish, bool english, string tr, string en)
    {
        if (NewMonsterText is null) return;
        if (turkish) NewMonsterText.Content = tr;
        else if (english) NewMonsterText.Content = en;
    }

    private static void ShowOffer(Ability? offer, Text? name, Text? desc, Image? image, bool turkish)
    {
        if (offer is null) return;
        if (desc is not null) desc.Content = turkish ? offer.AbilityDescriptionTR : offer.AbilityDescriptionEN;
        if (name is not null) name.Content = turkish ? offer.AbilityNameTR : offer.AbilityNameEN;
        if (image is not null) image.Sprite = offer.AbilityImage;
    }

    private void ShowCards()
    {
        ShowCard(0, Ability1);
        ShowCard(1, Ability2);
        ShowCard(2, Ability3);
        ShowCard(3, Ability4);
    }

    private void ShowCard(int index, Ability? offer)
    {
        if (index < Cards.Length) Cards[index]?.SetActive(offer is not null);
    }

    private static void SetCaption(Button button, string caption)
    {
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.Content = caption;
    }
}
