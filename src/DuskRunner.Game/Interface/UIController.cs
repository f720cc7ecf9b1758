using System.Collections;
using System.Globalization;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The run scene's interface controller on "CanvasUI": the heads-up display (distance, speed, gold), the results
/// screen, opening the tier-up offer, the death counter with its interstitial, the day and night sky and the
/// ability bar. Other behaviours draw into the health, armour and continue controls it holds.
/// </summary>
public sealed class UIController : Behaviour, IRunDisplay
{
    public const string ObjectName = ObjectNames.CanvasUI;
    public const string DoubleGoldButtonName = "2X Button";
    public const float SkyFadeSeconds = 3.0f;
    /// <summary>Deaths between two interstitial advertisements.</summary>
    public const int DeathsPerInterstitial = 3;

    public Player player = null!;
    public Advert AdvertManager = null!;
    /// <summary>Gold added by the double-gold advertisement; part of <see cref="Totalgold"/>.</summary>
    public int BonusGold;
    /// <summary>A sky colour fade is running.</summary>
    public bool changingColor;
    /// <summary>The sky is in its night state.</summary>
    public bool isNight;
    /// <summary>Sky colour at night.</summary>
    public Color Night;
    /// <summary>Sky colour by day.</summary>
    public Color Morning;
    /// <summary>Full-screen sky picture whose colour fades between day and night.</summary>
    public Image Background = null!;
    public Language langManager = null!;
    public TierUpSceneManager TierUpSceneManager = null!;
    public List<GameObject> Clouds = new();
    public List<GameObject> Stars = new();
    public Text distanceText = null!;
    public Text speedText = null!;
    /// <summary>Held only; nothing writes it.</summary>
    public Text goldText = null!;
    /// <summary>Gold gained in this run.</summary>
    public Text starText = null!;
    public Sprite? Cloud;
    public Sprite? NightCloud;
    public Sprite? Sun;
    public Sprite? Moon;
    /// <summary>Fourth health point, shown only while the extra-health ability holds.</summary>
    public Image? Health0;
    public Image Health1 = null!;
    public Image Health2 = null!;
    public Image Health3 = null!;
    public Image Armor = null!;
    /// <summary>Picture of a lost health point.</summary>
    public Sprite? HealthDied;
    /// <summary>Picture of a kept health point.</summary>
    public Sprite? NormalHealth;
    public GameObject results = null!;
    public GameObject TierUpScreen = null!;
    /// <summary>The continue screen ("AdvertScreen").</summary>
    public GameObject Continuescreen = null!;
    public GameObject Ability1 = null!;
    public Image Ability1Image = null!;
    public Text Ability1Name = null!;
    public GameObject Ability2 = null!;
    public Image Ability2Image = null!;
    public Text Ability2Name = null!;
    public GameObject Ability3 = null!;
    public Image Ability3Image = null!;
    public Text Ability3Name = null!;
    public GameObject Ability0 = null!;
    public Image Ability0Image = null!;
    public Text Ability0Name = null!;
    /// <summary>The active-ability button ("Active Ability").</summary>
    public GameObject AbilityActive = null!;
    public Text CooldownText = null!;
    public Image AbilityActiveImage = null!;
    public Text AbilityActiveName = null!;
    public Text finalDistanceText = null!;
    public Text finalGoldText = null!;
    /// <summary>Gold of this run: the runner's star gold plus the bonus.</summary>
    public int Totalgold;
    public UIControllerTitle uIControllerTitle = null!;

    private readonly NumberLabel distanceLabel = new(" m");
    private readonly NumberLabel speedLabel = new(" M/S");
    private readonly NumberLabel goldLabel = new("+", prefix: true);
    private readonly NumberLabel finalDistanceLabel = new(" m");
    private readonly NumberLabel finalGoldLabel = new("+", prefix: true);

    public override void Awake()
    {
        BonusGold = 0;
        langManager = Require<Language>(ObjectNames.LanguageManager);

        foreach (var cloud in LiveScene.FindGameObjectsWithTag(ObjectNames.CloudTag)) Clouds.Add(cloud);
        foreach (var star in LiveScene.FindGameObjectsWithTag(ObjectNames.StarsTag))
        {
            Stars.Add(star);
            star.SetActive(false);
        }

        Ability0 = RequireObject(ObjectNames.Ability0);
        Ability1 = RequireObject(ObjectNames.Ability1);
        Ability2 = RequireObject(ObjectNames.Ability2);
        Ability3 = RequireObject(ObjectNames.Ability3);
        AbilityActive = RequireObject(ObjectNames.ActiveAbility);
        CooldownText = Require<Text>(ObjectNames.CooldownText);
        AbilityActiveImage = Require<Image>(ObjectNames.AbilityActiveImage);
        AbilityActiveName = Require<Text>(ObjectNames.AbilityActiveText);
        Ability0Image = Require<Image>(ObjectNames.Ability0Image);
        Ability0Name = Require<Text>(ObjectNames.Ability0Text);
        Ability1Image = Require<Image>(ObjectNames.Ability1Image);
        Ability1Name = Require<Text>(ObjectNames.Ability1Text);
        Ability2Image = Require<Image>(ObjectNames.Ability2Image);
        Ability2Name = Require<Text>(ObjectNames.Ability2Text);
        Ability3Image = Require<Image>(ObjectNames.Ability3Image);
        Ability3Name = Require<Text>(ObjectNames.Ability3Text);

        AbilityActive.SetActive(false);
        Ability0.SetActive(false);
        Ability1.SetActive(false);
        Ability2.SetActive(false);
        Ability3.SetActive(false);

        TierUpSceneManager = Require<TierUpSceneManager>(ObjectNames.TierUpScreen);
        Background = Require<Image>(ObjectNames.Background);
        Health1 = Require<Image>(ObjectNames.Health1);
        Health2 = Require<Image>(ObjectNames.Health2);
        Health3 = Require<Image>(ObjectNames.Health3);
        Armor = Require<Image>(ObjectNames.Armor);
        player = Require<Player>(ObjectNames.Player);
        distanceText = Require<Text>(ObjectNames.DistanceText);
        speedText = Require<Text>(ObjectNames.SpeedText);
        goldText = Require<Text>(ObjectNames.GoldText);
        starText = Require<Text>(ObjectNames.StarText);
        uIControllerTitle = Require<UIControllerTitle>(UIControllerTitle.ObjectName);
        TierUpScreen = RequireObject(ObjectNames.TierUpScreen);
        results = RequireObject(ObjectNames.Results);
        Continuescreen = RequireObject(ObjectNames.AdvertScreen);
        finalGoldText = Require<Text>(ObjectNames.FinalGoldText);
        finalDistanceText = Require<Text>(ObjectNames.FinalDistanceText);
    }

    public override void Start()
    {
        TierUpScreen.SetActive(false);
        Health0?.GameObject.SetActive(false);
        AdvertManager = Require<Advert>(Advert.ObjectName);
        results.SetActive(false);
        Continuescreen.SetActive(false);
    }

    public override void Update()
    {
        int metres = RunScore.Metres(player.distance);
        distanceLabel.Show(distanceText, metres);

        Totalgold = player.StarsGained + BonusGold;
        goldLabel.Show(starText, Totalgold);

        speedLabel.Show(speedText, SpeedMetresPerSecond(player.hiz.X));

        if (!player.hasArmor) Armor.GameObject.SetActive(false);

        if (player.isDead)
        {
            var button = AbilityActive.GetComponent<Button>();
            if (button is not null) button.Interactable = false;
            results.SetActive(true);
            if (Totalgold == 0 || !AdvertManager.CheckReadyAdvert(1))
                Find(DoubleGoldButtonName)?.SetActive(false);
            finalDistanceLabel.Show(finalDistanceText, metres);
            ShowTotalGold();
        }

        if (player.isTierUp && !TierUpScreen.ActiveInHierarchy)
        {
            TierUpScreen.SetActive(true);
            TierUpSceneManager.Announce();
            TierUpSceneManager.GetAbilities(player.Tier);
        }
    }

    /// <summary>Speed as shown: world units per second over 10, rounded to the nearest whole, halves to even.</summary>
    public static int SpeedMetresPerSecond(float horizontalSpeed) => (int)MathF.Round(horizontalSpeed / 10f, MidpointRounding.ToEven);

    /// <summary>Counts a death; every third one since the application started plays an interstitial.</summary>
    public void AddDeathCount()
    {
        uIControllerTitle.DeathCount += 1;
        if (uIControllerTitle.DeathCount >= DeathsPerInterstitial)
        {
            uIControllerTitle.DeathCount = 0;
            AdvertManager.PlayAd();
        }
    }

    /// <summary>The double-gold button: shows its advertisement once and removes itself.</summary>
    public void StarAdvert(Button btn)
    {
        AdvertManager.PlayRewardedAd(1);
        btn.GameObject.SetActive(false);
        ShowTotalGold();
    }

    public void ShowTotalGold() => finalGoldLabel.Show(finalGoldText, Totalgold);

    public void Quit()
    {
        StopAllRoutines();
        Context.Scenes.LoadScene(SceneNames.Menu);
    }

    /// <summary>Plays again; while the next run's leaderboard token is still on its way, through the loading screen, which waits for it.</summary>
    public void Retry()
    {
        StopAllRoutines();
        Context.Scenes.LoadScene(Replay.RunTokenSupply.For(Context) is { WorthWaiting: true } ? SceneNames.Loading : SceneNames.Run);
    }

    public void SetBonusGold() => BonusGold = 0;

    // ------------------------------------------------------------------ day and night

    public void TurnNight()
    {
        isNight = true;
        StartRoutine(lerpColor(Background, Morning, Night, SkyFadeSeconds));
        var body = Find(ObjectNames.Sun);
        if (body is not null)
        {
            SetSprite(body, Moon);
            body.Name = ObjectNames.Moon;
        }
        foreach (var star in Stars) star.SetActive(true);
        foreach (var cloud in Clouds) SetSprite(cloud, NightCloud);
    }

    public void TurnMorning()
    {
        isNight = false;
        StartRoutine(lerpColor(Background, Night, Morning, SkyFadeSeconds));
        var body = Find(ObjectNames.Moon);
        if (body is not null)
        {
            SetSprite(body, Sun);
            body.Name = ObjectNames.Sun;
        }
        foreach (var star in Stars) star.SetActive(false);
        foreach (var cloud in Clouds) SetSprite(cloud, Cloud);
    }

    /// <summary>The sky jumps to the other state's colour and fades back over 3 seconds.</summary>
    public void FlashScreen()
    {
        if (isNight) StartRoutine(lerpColor(Background, Morning, Night, SkyFadeSeconds));
        else StartRoutine(lerpColor(Background, Night, Morning, SkyFadeSeconds));
    }

    /// <summary>
    /// Fades a picture's colour over <paramref name="duration"/> seconds of game time, one step per frame. A fade
    /// asked for while another runs is dropped.
    /// </summary>
    public IEnumerator lerpColor(Image background, Color fromColor, Color toColor, float duration)
    {
        if (changingColor) yield break;
        changingColor = true;
        float counter = 0f;
        while (true)
        {
            if (counter >= duration)
            {
                changingColor = false;
                yield break;
            }
            counter += Time.DeltaTime;
            float t = duration > 0f ? Math.Clamp(counter / duration, 0f, 1f) : 1f;
            background.Color = new Color(
                fromColor.R + (toColor.R - fromColor.R) * t,
                fromColor.G + (toColor.G - fromColor.G) * t,
                fromColor.B + (toColor.B - fromColor.B) * t,
                fromColor.A + (toColor.A - fromColor.A) * t);
            yield return null;
        }
    }

    private static void SetSprite(GameObject obj, Sprite? sprite)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        if (renderer is not null) renderer.Sprite = sprite;
        var image = obj.GetComponent<Image>();
        if (image is not null) image.Sprite = sprite;
    }

    // ------------------------------------------------------------------ ability bar

    /// <summary>Shows the newest ability of the run's list in its slot, or on the active-ability button.</summary>
    public void ShowAbilities()
    {
        var list = player.ActiveAbilities;
        int n = list.Count;
        if (n < 1 || n > 4) return;
        var newest = list[n - 1];
        if (!newest.isActiveAbility)
        {
            var (slot, image, name) = Slot(n - 1);
            slot.SetActive(true);
            image.Sprite = newest.AbilityImage;
            WriteName(name, newest);
            return;
        }

        AbilityActive.SetActive(true);
        AbilityActiveImage.Sprite = newest.AbilityImage;
        WriteName(AbilityActiveName, newest);
        if (n == 1) return;
        var (target, targetImage, targetName) = Slot(n - 1);
        targetImage.Sprite = Ability0Image.Sprite;
        targetName.Content = Ability0Name.Content;
        target.SetActive(true);
        Ability0.SetActive(false);
    }

    /// <summary>Redraws slot <paramref name="index"/> from the run's list after the random ability swapped it.</summary>
    public void RefreshRandomAbilty(int index)
    {
        if (index < 0 || index > 3) return;
        var list = player.ActiveAbilities;
        if (index >= list.Count) return;
        // After an active ability joined behind the first entry, the first entry is shown in that ability's slot.
        int shownIn = AbilityBar.SlotOf(list, index);
        if (shownIn < 0) return;
        var (_, image, name) = Slot(shownIn);
        image.Sprite = list[index].AbilityImage;
        WriteName(name, list[index]);
    }

    private (GameObject Slot, Image Image, Text Name) Slot(int index) => index switch
    {
        0 => (Ability0, Ability0Image, Ability0Name),
        1 => (Ability1, Ability1Image, Ability1Name),
        2 => (Ability2, Ability2Image, Ability2Name),
        _ => (Ability3, Ability3Image, Ability3Name),
    };

    private void WriteName(Text label, Ability ability)
    {
        string language = langManager.MevcutDil();
        if (language == UIControllerTitle.Turkish) label.Content = ability.AbilityNameTR;
        else if (language == UIControllerTitle.English) label.Content = ability.AbilityNameEN;
    }

    // ------------------------------------------------------------------ as the runner sees it

    bool IRunDisplay.isNight => isNight;
    Image? IRunDisplay.Health0 => Health0;
    Image? IRunDisplay.Health1 => Health1;
    Image? IRunDisplay.Health2 => Health2;
    Image? IRunDisplay.Health3 => Health3;
    Image? IRunDisplay.Armor => Armor;
    Sprite? IRunDisplay.HealthDied => HealthDied;
    Sprite? IRunDisplay.NormalHealth => NormalHealth;
    GameObject? IRunDisplay.Continuescreen => Continuescreen;
    int IRunDisplay.BonusGold => BonusGold;
}
