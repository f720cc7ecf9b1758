/*
 * Lays out the interface of a run in code: the canvas, the display over the running world, the
 * screens that cover it, and the objects for language, adverts and leaderboard. Build is the entry
 * point; it makes the layers from back to front, so later ones lie over earlier ones, and then
 * hands the finished parts to the components that drive them. Parts reach those components as
 * fields, or are found by object name, so names matter as much as positions. BuildHud has to run
 * before BuildPauseOverlay and StarCollectEffect, which look up objects it makes.
 */
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the canvas of the run scene on the 1920 × 1080 reference screen: the touch area behind everything, the
/// heads-up display (health, armour, gold, level progress, distance, speed, pause and settings buttons, the ability
/// bar and the active-ability button) and the screens over it (pause, tier-up offer, continue offer, results),
/// plus the scene's language, advertising and leaderboard objects. Every value of the layout is named here.
/// </summary>
public static class RunInterfaceBuilder
{
    // Sky colours of the day and night fade.
    public static readonly Color MorningSky = Color.FromHex(0x7cc8ff);
    /// <summary>
    /// Handed with MorningSky to UIController as the two ends of the fade; the scene itself starts
    /// on MorningSky, so this one is not seen until the controller uses it.
    /// </summary>
    public static readonly Color NightSky = Color.FromHex(0x1d2247);

    // Interface colours: dark translucent glass for panels, warm accents for actions.
    private static readonly Color Glass = Palette.Ink.WithAlpha(0.62f);
    /// <summary>
    /// Equal to Glass in value but kept apart by use: this one covers the whole screen behind a
    /// card, while Glass fills small panels and buttons. Either can be changed without touching the
    /// other.
    /// </summary>
    private static readonly Color Dim = Palette.Ink.WithAlpha(0.62f);
    /// <summary>
    /// Drawn with RimWidth around the cards, the jump hint and the countdown disc, and passed to
    /// the round pause and settings buttons.
    /// </summary>
    private static readonly Color Rim = Palette.White.WithAlpha(0.18f);
    /// <summary>
    /// Almost opaque, so text on a card stays readable over the dimmed run; the jump hint and the
    /// countdown disc lower the alpha because the run goes on being watched behind them.
    /// </summary>
    private static readonly Color CardColour = Palette.InkSoft.WithAlpha(0.96f);
    /// <summary>
    /// Marks the main action of a screen: Resume, Choose and Retry.
    /// </summary>
    private static readonly Color Primary = Palette.Orange;
    /// <summary>
    /// The quieter choices beside a main one: Restart, Home, No and Back.
    /// </summary>
    private static readonly Color Secondary = Palette.SteelDark;
    /// <summary>
    /// Marks the buttons that carry the video icon: reroll, continue and double gold. Keep colour
    /// and icon together, so that players can tell an offer from a plain button.
    /// </summary>
    private static readonly Color Reward = Palette.LeafDark;
    private static readonly Color TextMain = Palette.White;
    private static readonly Color TextSoft = Palette.Mist;
    private static readonly Color GoldText = Palette.GoldLight;

    // Heads-up display.
    private const float CentreX = 960f;
    /// <summary>
    /// Comes to (198, 168): the pill's top edge is at 129, below the hearts that end at 110. Margin
    /// and TopRowY may be declared further down because they are constants; a static readonly field
    /// used here would still be zero, as those are set in the order they are written.
    /// </summary>
    private static readonly Vector2 GoldPillCentre = new(Margin + 134, TopRowY + 96);
    /// <summary>
    /// The corner radius of 39 given where the pill is built is half this height, which makes the
    /// ends round; change the two together. The distance pill (46 of 92) and the speed pill (25 of
    /// 50) work the same way.
    /// </summary>
    private static readonly Vector2 GoldPillSize = new(300, 78);
    /// <summary>
    /// The three pieces at the top centre are stacked by hand: this card covers 12 to 104 down the
    /// screen, the distance pill 110 to 202 and the speed pill 207 to 257. Making one taller means
    /// moving those below it.
    /// </summary>
    private static readonly Vector2 LevelCardCentre = new(CentreX, 58);
    private static readonly Vector2 LevelCardSize = new(700, 92);
    /// <summary>
    /// Leaves 40 units free at either side of the 700-wide level card.
    /// </summary>
    private static readonly Vector2 ProgressBarSize = new(620, 22);
    private static readonly Vector2 DistancePillCentre = new(CentreX, 156);
    private static readonly Vector2 DistancePillSize = new(360, 92);
    private const float DistanceFont = 88f;
    private static readonly Vector2 SpeedPillCentre = new(CentreX, 232);
    private static readonly Vector2 SpeedPillSize = new(190, 50);
    /// <summary>Gap between the top-right round buttons, and their inset from the screen's right edge beyond the margin.</summary>
    private const float RoundButtonGap = 24f, RoundButtonInset = 20f;
    /// <summary>
    /// For the hearts this is the distance to the centre of the first one, not to its edge: a heart
    /// 76 wide centred on 64 begins at 26. The active-ability button adds half its size, so there
    /// it is the distance to the edge.
    /// </summary>
    private const float Margin = 64f;
    private const float HeartSize = 76f;
    /// <summary>
    /// Centre to centre, so hearts of 76 stand 8 units apart.
    /// </summary>
    private const float HeartStep = 84f;
    private const float TopRowY = 72f;
    private const float RoundButton = 112f;
    /// <summary>Outline width of the run's framed panels.</summary>
    private const float RimWidth = 3f;
    /// <summary>
    /// Centre to centre. The name plates are cut 12 units narrower than this, which is the space
    /// left between neighbouring plates.
    /// </summary>
    private const float AbilitySlotStep = 172f;
    private const float AbilityIconSize = 104f;
    /// <summary>
    /// Centre of the icons, not of the whole slot: the name plate hangs 78 lower and ends at 1037,
    /// so moving the bar down by more than 43 pushes the names off the 1080-high screen.
    /// </summary>
    private const float AbilityBarY = 940f;
    private const float ActiveButtonSize = 210f;

    // The whole reference screen, for backgrounds and the screens that cover the run.
    private static readonly Vector2 ScreenCentre = new(960, 540);
    /// <summary>
    /// Also serves as the right and bottom edges from which the corner buttons are measured
    /// inwards.
    /// </summary>
    private static readonly Vector2 ScreenSize = new(1920, 1080);

    // Cards of the screens over the run, and their buttons.
    private static readonly Vector2 PauseCardSize = new(720, 560);
    private static readonly Vector2 ContinueCardSize = new(860, 480);
    private static readonly Vector2 ResultsCardSize = new(920, 760);
    /// <summary>
    /// Negative y is upwards, so the card sits 10 units above the middle and covers 150 to 910 down
    /// the screen.
    /// </summary>
    private static readonly Vector2 ResultsCardOffset = new(0, -10);
    private static readonly Vector2 CardButtonSize = new(340, 118);
    private static readonly Vector2 ContinueButtonSize = new(320, 116);
    private static readonly Vector2 OfferButtonSize = new(560, 96);
    /// <summary>
    /// Distance of each results button's centre from the card's middle, not the space between them:
    /// 2 × 190 less a button width of 340 leaves 40 units free.
    /// </summary>
    private const float CardButtonGap = 190f;
    private const float TitleFont = 64f;

    // Tier-up cards.
    private const float CardWidth = 390f;
    /// <summary>
    /// Every offset inside a tier-up card is measured from its centre, so the content must stay
    /// within 280 units up or down; the Choose button, at 212 with a height of 96, ends at 260.
    /// </summary>
    private const float CardHeight = 560f;
    /// <summary>
    /// Centre to centre, leaving 35 units between cards 390 wide. Four cards take 3 × 425 + 390 =
    /// 1665 of the 1920 units, so there is little room for a wider step.
    /// </summary>
    private const float CardStep = 425f;
    private const float CardsY = 575f;

    /// <summary>
    /// Expects a world that already has its player, since the touch area and the star effect are
    /// set up with it. Objects placed directly under the canvas use screen coordinates from the top
    /// left with y growing downwards; those inside a panel are offset from that panel's centre.
    /// </summary>
    public static void Build(Scene scene, RunWorld world)
    {
        var player = world.Player;

        var language = scene.CreateObject(ObjectNames.LanguageManager);
        language.AddComponent<Language>();

        // The object carries the controller's name because the results buttons find the controller
        // by it when pressed.
        var canvasObject = scene.CreateObject(UIController.ObjectName);
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        // The order of these calls is the stacking order: sky and touch area first, then the
        // effects, the display and the covering screens. Swapping them changes what lies over what
        // and, for BuildHud and BuildPauseOverlay, breaks a lookup by name.
        BuildBackground(scene, root);
        BuildTouchArea(scene, root, player);
        BuildScreenEffects(scene, root);
        var hud = BuildHud(scene, root);
        var pause = BuildPauseOverlay(scene, root);
        var tierUp = BuildTierUpScreen(scene, root);
        var advertScreen = BuildContinueScreen(scene, root);
        var results = BuildResults(scene, root);

        // Added once the screens exist, with its pictures and colours set right after; anything
        // built earlier that needs the controller has to look for it later, as the results buttons
        // do.
        var ui = canvasObject.AddComponent<UIController>();
        ui.Morning = MorningSky;
        ui.Night = NightSky;
        ui.Sun = GameArt.Shared.Sun;
        ui.Moon = GameArt.Shared.Moon;
        ui.Cloud = GameArt.Shared.DayClouds[0];
        ui.NightCloud = GameArt.Shared.NightClouds[0];
        ui.NormalHealth = GameArt.Shared.HeartFull;
        ui.HealthDied = GameArt.Shared.HeartEmpty;
        // The extra-health heart is the one part BuildHud returns; HeartRow receives all four
        // hearts itself.
        ui.Health0 = hud.Health0;

        var input = canvasObject.AddComponent<RunInput>();
        // The screens that RunInput is told cover the run. A new full-screen layer has to be added
        // here as well, just as the settings panel is further down.
        input.CoveringScreens.AddRange([pause, tierUp, advertScreen, results]);

        // The in-run settings: a pause of its own, opened only while the run is going.
        var menu = SettingsPanelBuilder.Build(scene, canvasObject, inRun: true);
        // Can be required now because BuildPauseOverlay has put the component on its object;
        // placed before that call, this would fail.
        var pauseControl = scene.Require<PauseControl>(PauseControl.ObjectName);
        scene.Require<Button>(ObjectNames.SettingsButton).OnClick.AddPersistentListener(() =>
        {
            // Asked at each press and not while building, so the answer follows the state of the
            // run at that moment; a press while pausing is not allowed does nothing.
            if (pauseControl.CanPause) menu.SettingsPressed();
        });
        // Looked up after SettingsPanelBuilder has run; if there is no object of that name, the
        // list simply stays at four screens.
        if (scene.Find(ObjectNames.Settings) is { } settingsPanel) input.CoveringScreens.Add(settingsPanel);

        var advert = scene.CreateObject(Advert.ObjectName).AddComponent<Advert>();
        // Read once while the scene is built, so a later change of the setting does not reach this
        // component by itself.
        advert.testMode = OnlineServices.Settings(scene.Context).AdvertisingTestMode;
        scene.CreateObject(LeaderboardController.ObjectName).AddComponent<LeaderboardController>();

        // Has to follow BuildHud, because the effect looks up the coin icon as its target while it
        // is being made.
        player.StarCollectEffect = StarCollectEffect(scene);
        // Last, so it follows the focus after every screen of the frame has opened and moved.
        UiKit.FocusRing(scene);
    }

    // ------------------------------------------------------------------ layers

    private static void BuildBackground(Scene scene, Transform root)
    {
        // The sky colour lives on a picture so it can fade; the world camera's clear colour follows it.
        var background = UiKit.Element<Image>(scene, root, ObjectNames.Background, ScreenCentre, ScreenSize);
        background.Color = MorningSky;
        // The picture is used for its colour and not drawn; shown, it would cover the world, since
        // the canvas lies over it.
        background.Visible = false;
        background.RaycastTarget = false;
        background.GameObject.AddComponent<SkyBackdrop>();
        // Starts the camera on the same colour as the picture, so the first frame already shows
        // the right sky.
        scene.Camera.Background = MorningSky;
    }

    // Over the world and under the display: the hit flash, the lightning's bolts and darkness.
    private static void BuildScreenEffects(Scene scene, Transform root)
    {
        var effects = scene.CreateObject(ScreenEffects.ObjectName, root).AddComponent<ScreenEffects>();
        // Covers the whole screen, so it must neither show nor catch the pointer until an effect
        // needs it: as a raycast target it would keep presses from the touch area beneath.
        var veil = UiKit.Element<Image>(scene, root, "ScreenVeil", ScreenCentre, ScreenSize);
        veil.RaycastTarget = false;
        veil.Visible = false;
        effects.Veil = veil;
        // Makes the fixed set of bolts in advance, hidden at the middle of the screen, so that
        // ScreenEffects has them ready in its list. They are named from 1 while the loop counts
        // from 0.
        for (int i = 0; i < 6; i++)
        {
            var bolt = UiKit.Element<Image>(scene, root, "LightningBolt " + (i + 1), ScreenCentre, new Vector2(100, 400));
            bolt.Sprite = GameArt.Shared.LightningBolt;
            bolt.RaycastTarget = false;
            bolt.Visible = false;
            effects.Bolts.Add(bolt);
        }
    }

    /// <summary>
    /// Turns a press on the free screen into a held jump. It lies behind the display, so buttons in
    /// front take their own presses first, and purely decorative panels have their raycast target
    /// turned off to let a press through to it.
    /// </summary>
    private static void BuildTouchArea(Scene scene, Transform root, Player player)
    {
        var area = UiKit.Element<PointerArea>(scene, root, "TouchArea", ScreenCentre, ScreenSize);
        // The touch area is the pointer's binding of the jump: it holds the action as a key would.
        var input = scene.Context.Input;
        // Press and release form a pair: the action stays held from one to the other, so a long
        // press acts like a key kept down. Removing the release listener would leave the jump
        // held.
        area.OnPointerDown.AddPersistentListener(() => input.HoldByPointer(GameAction.Jump, true));
        area.OnPointerUp.AddPersistentListener(() => input.HoldByPointer(GameAction.Jump, false));
    }

    /// <summary>
    /// Carries out of BuildHud what Build has to pass on to UIController; the other parts are found
    /// by name or wired inside BuildHud.
    /// </summary>
    private sealed record HudParts(Image Health0);

    /// <summary>
    /// Builds everything under one "HUD" object, whose direct children are placed in screen
    /// coordinates. It also leaves behind the empty pause object and the pause and settings buttons
    /// that later steps require by name.
    /// </summary>
    private static HudParts BuildHud(Scene scene, Transform root)
    {
        var art = GameArt.Shared;
        var hud = scene.CreateObject("HUD", root).Transform;

        // Health, left to right: the extra-health point first, then the three normal points, then the armour.
        var hearts = new GameObject?[4];
        // Set in the first pass of the loop below, which is why the return at the end can treat it
        // as present.
        Image? health0 = null;
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at x = 64, 148, 232 and 316.
            var heart = UiKit.Picture(scene, hud, "Health" + i, art.HeartFull, new Vector2(Margin + HeartStep * i, TopRowY), new Vector2(HeartSize, HeartSize));
            hearts[i] = heart.GameObject;
            if (i == 0) health0 = heart;
        }
        // Stands at x = 410, which is 94 after the last heart: one step plus 10 units that set the
        // armour apart from health.
        var armor = UiKit.Picture(scene, hud, ObjectNames.Armor, art.ShieldIcon, new Vector2(Margin + HeartStep * 4 + 10, TopRowY), new Vector2(HeartSize, HeartSize));
        var row = hud.GameObject.AddComponent<HeartRow>();
        row.Hearts = hearts;
        row.Armor = armor.GameObject;
        // The same start and step as used for placing the hearts above, so HeartRow can work out
        // positions that agree with the built ones. Change the constants, not one of the two
        // places.
        row.First = new Vector2(Margin, TopRowY);
        row.Step = HeartStep;

        // Gold of the run under the hearts; "StarsUI" is where the star bursts fly to.
        var goldPill = UiKit.Panel(scene, hud, "GoldPanel", GoldPillCentre, GoldPillSize, Glass, 39, outline: false);
        goldPill.GetComponent<Image>()!.RaycastTarget = false;
        // The star bursts look this object up by name as their target, so it sits exactly on the
        // coin icon.
        UiKit.Picture(scene, goldPill.Transform, ObjectNames.StarsUI, art.CoinIcon, new Vector2(-111, 0), new Vector2(60, 60));
        // This label and the gold label below fill the same rectangle. They do not print over each
        // other at the start because the second one begins empty.
        var stars = UiKit.Label(scene, goldPill.Transform, ObjectNames.StarText, "+0", new Vector2(24, 0), new Vector2(200, 70), 46, GoldText, TextAlignment.Left, bold: true);
        stars.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(scene, goldPill.Transform, ObjectNames.GoldText, "", new Vector2(24, 0), new Vector2(200, 70), 46, GoldText, TextAlignment.Left);

        // Level progress, distance and speed at the top centre.
        var levelCard = UiKit.Panel(scene, hud, "LevelPanel", LevelCardCentre, LevelCardSize, Glass, 30, outline: false);
        levelCard.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(scene, levelCard.Transform, ObjectNames.TierText, "LEVEL 1", new Vector2(0, -20), new Vector2(600, 44), 32, GoldText, TextAlignment.Center, bold: true);
        var barObject = scene.CreateObject("ProgressBar", levelCard.Transform);
        barObject.Transform.LocalPosition = new Vector3(0, 22, 0);
        // A slider used purely as a meter: it takes no input or focus, shows no handle and lets
        // presses through, so that the player can neither drag the level progress nor lose a jump
        // on it.
        var bar = barObject.AddComponent<Slider>();
        bar.Size = ProgressBarSize;
        bar.Interactable = false;
        bar.Navigable = false;
        bar.ShowHandle = false;
        bar.RaycastTarget = false;
        bar.BackgroundColor = Palette.Ink.WithAlpha(0.55f);
        bar.FillColor = Palette.Gold;
        barObject.AddComponent<ProgressBar>();
        // A soft pill behind the distance keeps the white figures readable when the sun or a cloud passes behind.
        UiKit.Panel(scene, hud, "DistancePanel", DistancePillCentre, DistancePillSize, Palette.Ink.WithAlpha(0.32f), 46, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        // A child of the display and not of the pill, so y = 162 is a screen position, 6 units
        // below the pill's centre. It is created after the pill in order to lie over it.
        UiKit.Label(scene, hud, ObjectNames.DistanceText, "0 m", new Vector2(CentreX, 162), new Vector2(600, 100), DistanceFont, TextMain, TextAlignment.Center, bold: true);
        var speedPill = UiKit.Panel(scene, hud, "SpeedPanel", SpeedPillCentre, SpeedPillSize, Glass, 25, outline: false);
        speedPill.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(scene, speedPill.Transform, ObjectNames.SpeedText, "0 M/S", Vector2.Zero, new Vector2(180, 46), 30, TextMain, TextAlignment.Center, bold: true);

        // Pause and settings at the top right, in thumb reach.
        var pauseButton = UiKit.RoundIconButton(scene, hud, ObjectNames.PauseButton, new Vector2(ScreenSize.X - Margin - RoundButtonInset, TopRowY + 6), RoundButton, art.PauseIcon, Glass, Rim);
        // Works out to x = 1700: the pause button's centre at 1836, less one button of 112 and the
        // gap of 24.
        UiKit.RoundIconButton(scene, hud, ObjectNames.SettingsButton, new Vector2(ScreenSize.X - Margin - RoundButtonInset - RoundButton - RoundButtonGap, TopRowY + 6), RoundButton, art.SettingsIcon, Glass, Rim);

        // The ability bar at the bottom left: pictures under "ActiveAbilities" in slot order, nothing else there.
        var bar0 = scene.CreateObject("ActiveAbilities", hud).Transform;
        // Slot centres fall at x = 104, 276, 448 and 620. Each slot is an object of its own, so
        // icon, plate and name move together when the slot is moved.
        for (int i = 0; i < 4; i++)
        {
            var slot = scene.CreateObject("Ability" + i, bar0);
            slot.Transform.LocalPosition = new Vector3(Margin + 40 + AbilitySlotStep * i, AbilityBarY, 0);
            UiKit.Picture(scene, slot.Transform, "Ability" + i + "Image", art.AbilityIcon(int.MinValue), Vector2.Zero, new Vector2(AbilityIconSize, AbilityIconSize));
            // A plate under the name keeps it readable over busy ground.
            UiKit.Panel(scene, slot.Transform, "Ability" + i + "Plate", new Vector2(0, 78), new Vector2(AbilitySlotStep - 12, 38), Palette.Ink.WithAlpha(0.72f), 19, outline: false)
                .GetComponent<Image>()!.RaycastTarget = false;
            UiKit.Label(scene, slot.Transform, "Ability" + i + "Text", "", new Vector2(0, 78), new Vector2(AbilitySlotStep - 6, 40), 24, TextMain, TextAlignment.Center, bold: true);
        }
        // Gets the numbers the loop above used. The start, Margin + 40, is written in both places
        // and has to be changed in both, or the slots would move away from where they were built.
        var layout = bar0.GameObject.AddComponent<AbilityBarLayout>();
        layout.FirstX = Margin + 40;
        layout.Step = AbilitySlotStep;
        layout.Y = AbilityBarY;

        // The active-ability button at the bottom right, big enough for a thumb.
        var activeObject = scene.CreateObject(ObjectNames.ActiveAbility, hud);
        // Centre at (1751, 891): the right edge keeps 64 units from the screen's side and the
        // bottom edge 84, which leaves room for the ability's name below the circle.
        activeObject.Transform.LocalPosition = new Vector3(ScreenSize.X - Margin - ActiveButtonSize / 2, ScreenSize.Y - Margin - ActiveButtonSize / 2 - RoundButtonInset, 0);
        var activeBack = activeObject.AddComponent<Image>();
        activeBack.Size = new Vector2(ActiveButtonSize, ActiveButtonSize);
        activeBack.Color = Glass;
        // Half the size turns the square into a circle.
        activeBack.CornerRadius = ActiveButtonSize / 2;
        activeBack.OutlineWidth = 4;
        activeBack.OutlineColor = Palette.GoldLight.WithAlpha(0.85f);
        var activeButton = activeObject.AddComponent<Button>();
        // The button has a size of its own beside the picture's; copying it keeps the area that
        // can be pressed equal to what is seen.
        activeButton.Size = activeBack.Size;
        UiKit.Picture(scene, activeObject.Transform, ObjectNames.AbilityActiveImage, art.AbilityIcon(int.MinValue), Vector2.Zero, new Vector2(ActiveButtonSize * 0.66f, ActiveButtonSize * 0.66f));
        // Centred 8 units below the circle's lower edge, at y = 1004.
        UiKit.Label(scene, activeObject.Transform, ObjectNames.AbilityActiveText, "", new Vector2(0, ActiveButtonSize / 2 + 8), new Vector2(300, 40), 26, TextMain, TextAlignment.Center, bold: true);
        // 12 units smaller than the button, so a ring of 6 stays free all round and the gold
        // outline of 4 remains visible during the cooldown. Its radius is half the reduced size,
        // to match the circle.
        var veil = UiKit.Panel(scene, activeObject.Transform, "CooldownVeil", Vector2.Zero, new Vector2(ActiveButtonSize - 12, ActiveButtonSize - 12), Palette.Ink.WithAlpha(0.6f), (ActiveButtonSize - 12) / 2, outline: false)
            .GetComponent<Image>()!;
        // Lets a press reach the button underneath even while the veil is shown; whether the press
        // does anything is then not decided by this picture.
        veil.RaycastTarget = false;
        veil.Visible = false;
        // Made after the veil so that the figures stand over the darkened icon.
        var countdown = UiKit.Label(scene, activeObject.Transform, ObjectNames.CooldownText, "", Vector2.Zero, new Vector2(ActiveButtonSize, ActiveButtonSize), 84, TextMain, TextAlignment.Center, bold: true);
        // The keyboard's ability key, for players at a desk.
        var keyBadge = UiKit.Panel(scene, activeObject.Transform, "AbilityKeyBadge", new Vector2(-ActiveButtonSize * 0.36f, -ActiveButtonSize * 0.36f), new Vector2(52, 52), Palette.GoldLight, 26, outline: false);
        keyBadge.GetComponent<Image>()!.RaycastTarget = false;
        var keyLabel = UiKit.Label(scene, keyBadge.Transform, "AbilityKeyText", "E", Vector2.Zero, new Vector2(52, 52), 32, Palette.Ink, TextAlignment.Center, bold: true);
        keyLabel.Shadow = false;
        // Added last, once both the veil and the countdown it is given exist.
        var veilControl = activeObject.AddComponent<CooldownVeil>();
        veilControl.Countdown = countdown;
        veilControl.Veil = veil;

        // Only the empty object is made here. BuildPauseOverlay requires it by name and adds the
        // component, so without this line that step would fail.
        scene.CreateObject(PauseControl.ObjectName, root);
        return new HudParts(health0!) { };
    }

    /// <summary>
    /// Builds three layers, from back to front: the jump hint, the pause screen and the resume
    /// countdown. Only the pause screen is returned, since the other two do not count as covering
    /// the run. Needs the pause object and the pause button from BuildHud.
    /// </summary>
    private static GameObject BuildPauseOverlay(Scene scene, Transform root)
    {
        var art = GameArt.Shared;
        // The newcomer's hint, under the distance and under the pause card, the countdown and every screen.
        var hintObject = scene.CreateObject(JumpHint.ObjectName, root);
        // Covers 258 to 342 down the screen, starting right under the speed pill, which ends at
        // 257.
        var hintPanel = UiKit.Panel(scene, hintObject.Transform, "JumpHintPanel", new Vector2(960, 300), new Vector2(900, 84), CardColour.WithAlpha(0.85f), 42, outlineColor: Rim, outlineWidth: RimWidth);
        hintPanel.GetComponent<Image>()!.RaycastTarget = false;
        var hintText = UiKit.Label(scene, hintPanel.Transform, "JumpHintText", JumpHint.English, Vector2.Zero, new Vector2(860, 76), 44, GoldText, TextAlignment.Center, bold: true);
        var hint = hintObject.AddComponent<JumpHint>();
        hint.Panel = hintPanel;
        hint.Label = hintText;
        // Keeps its raycast target, unlike the display's panels, so a press beside the card should
        // not fall through and make the runner jump.
        var overlay = UiKit.Panel(scene, root, "PausedOverlay", ScreenCentre, ScreenSize, Dim, 0, outline: false);
        var card = UiKit.Panel(scene, overlay.Transform, "PausedCard", Vector2.Zero, PauseCardSize, CardColour, 36, outlineColor: Rim, outlineWidth: RimWidth);
        var title = UiKit.Label(scene, card.Transform, "PausedText", "PAUSED", new Vector2(0, -185), new Vector2(660, 100), 80, TextMain, TextAlignment.Center, bold: true);
        var resume = UiKit.PillButton(scene, card.Transform, "ResumeButton", new Vector2(0, -20), new Vector2(420, 120), Primary, art.PlayIcon, "ResumeText", "Resume");
        var restart = UiKit.PillButton(scene, card.Transform, "PauseRestartButton", new Vector2(-170, 160), new Vector2(320, 104), Secondary, art.RetryIcon, "PauseRestartText", "Restart");
        var home = UiKit.PillButton(scene, card.Transform, "PauseHomeButton", new Vector2(170, 160), new Vector2(320, 104), Secondary, art.HomeIcon, "PauseHomeText", "Home");

        // The component gets the captions as well as the screen, so it can set their texts; the
        // buttons themselves are wired to its methods below.
        var control = scene.RequireObject(PauseControl.ObjectName).AddComponent<PauseControl>();
        control.PausedOverlay = overlay;
        control.PausedText = title;
        control.ResumeText = resume.Caption;
        control.RestartText = restart.Caption;
        control.HomeText = home.Caption;
        resume.Button.OnClick.AddPersistentListener(control.Resume);
        restart.Button.OnClick.AddPersistentListener(control.Restart);
        home.Button.OnClick.AddPersistentListener(control.Home);
        // Lists the buttons of this screen for the focus, with the main action first, as the other
        // covering screens do.
        CoverFocus.Add(overlay, resume.Button, restart.Button, home.Button);

        // The countdown before a paused run goes on: above the run, under every screen.
        var countdownObject = scene.CreateObject(ResumeCountdown.ObjectName, root);
        // The radius of 150 is half the width, which makes a circle; its centre is 30 units above
        // the middle of the screen.
        var disc = UiKit.Panel(scene, countdownObject.Transform, "ResumeCountdownDisc", ScreenCentre + new Vector2(0, -30), new Vector2(300, 300), CardColour.WithAlpha(0.82f), 150, outlineColor: Rim, outlineWidth: RimWidth);
        disc.GetComponent<Image>()!.RaycastTarget = false;
        var number = UiKit.Label(scene, disc.Transform, "ResumeCountdownText", "3", new Vector2(0, 6), new Vector2(300, 300), 220, TextMain, TextAlignment.Center, bold: true);
        countdownObject.AddComponent<ResumeCountdown>().Label = number;

        // Found by name because BuildHud made the button before this control existed and could not
        // wire it then.
        scene.Require<Button>(ObjectNames.PauseButton).OnClick.AddPersistentListener(control.Pause);
        return overlay;
    }

    /// <summary>
    /// Builds the offer with empty names and descriptions and hands each part to
    /// TierUpSceneManager, which is to fill them. Offsets are from the screen's centre, so y = -440
    /// is 100 units from the top.
    /// </summary>
    private static GameObject BuildTierUpScreen(Scene scene, Transform root)
    {
        var art = GameArt.Shared;
        var screen = UiKit.Panel(scene, root, TierUpSceneManager.ObjectName, ScreenCentre, ScreenSize, Palette.Ink.WithAlpha(0.86f), 0, outline: false);
        var t = screen.Transform;
        UiKit.Label(scene, t, ObjectNames.TierUpText, "Level up! Choose your new ability", new Vector2(0, -440), new Vector2(1700, 84), 62, GoldText, TextAlignment.Center, bold: true);
        var speed = UiKit.Label(scene, t, "NewSpeedText", "", new Vector2(0, -368), new Vector2(900, 50), 38, TextMain, TextAlignment.Center, bold: true);

        var news = UiKit.Panel(scene, t, "MonsterNews", new Vector2(0, -290), new Vector2(1160, 92), CardColour, 46, outlineColor: Rim, outlineWidth: RimWidth);
        var monster = UiKit.Picture(scene, news.Transform, ObjectNames.NextEnemyImage, art.FlyingMonsterFlap[0], new Vector2(-520, 0), new Vector2(76, 76));
        var newsText = UiKit.Label(scene, news.Transform, "NewMonsterText", "", new Vector2(50, 0), new Vector2(1020, 84), 30, TextMain, TextAlignment.Left);
        newsText.Wrap = true;

        // Filled in step with each other: index 0 in all five arrays belongs to the card whose
        // object names carry the number 1.
        var cards = new GameObject[4];
        var names = new Text[4];
        var descs = new Text[4];
        var icons = new Image[4];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            int n = i + 1;
            // Subtracting 1.5 centres four cards: x = -637.5, -212.5, 212.5 and 637.5 from the
            // middle. CardsY is a screen position, so half the screen height is taken off to get
            // an offset, here 35 units below the centre.
            var card = UiKit.Panel(scene, t, "Ability Card " + n, new Vector2((i - 1.5f) * CardStep, CardsY - 540), new Vector2(CardWidth, CardHeight), CardColour, 34, outlineColor: Rim, outlineWidth: RimWidth);
            cards[i] = card;
            var c = card.Transform;
            // A circle 200 wide on the icon's own centre; made before the 168-wide icon so that it
            // lies behind and shows as a faint ring.
            UiKit.Panel(scene, c, "Card " + n + " Glow", new Vector2(0, -160), new Vector2(200, 200), Palette.White.WithAlpha(0.06f), 100, outline: false);
            icons[i] = UiKit.Picture(scene, c, "Ability" + n + "Image", art.AbilityIcon(int.MinValue), new Vector2(0, -160), new Vector2(168, 168));
            names[i] = UiKit.Label(scene, c, "Ability" + n + "Name", "", new Vector2(0, -40), new Vector2(CardWidth - 30, 56), 38, GoldText, TextAlignment.Center, bold: true);
            descs[i] = UiKit.Label(scene, c, "Ability" + n + "Desc", "", new Vector2(0, 70), new Vector2(CardWidth - 48, 150), 27, TextSoft, TextAlignment.Center);
            descs[i].Wrap = true;
            buttons[i] = UiKit.PillButton(scene, c, "Choose " + n + " Button", new Vector2(0, 212), new Vector2(CardWidth - 60, 96), Primary, null, "Choose " + n + " Text", "Choose").Button;
        }

        var reroll = UiKit.PillButton(scene, t, ObjectNames.RerollButton, new Vector2(0, 440), OfferButtonSize, Reward, art.VideoIcon, "Reroll Text", "Reroll abilities");

        var manager = screen.AddComponent<TierUpSceneManager>();
        // The manager has numbered fields and no arrays, so index 0 goes to Ability1 and so on; a
        // fifth card would need new fields as well as longer arrays.
        manager.Ability1Name = names[0]; manager.Ability2Name = names[1]; manager.Ability3Name = names[2]; manager.Ability4Name = names[3];
        manager.Ability1Desc = descs[0]; manager.Ability2Desc = descs[1]; manager.Ability3Desc = descs[2]; manager.Ability4Desc = descs[3];
        manager.Ability1Image = icons[0]; manager.Ability2Image = icons[1]; manager.Ability3Image = icons[2]; manager.Ability4Image = icons[3];
        manager.NewSpeedText = speed;
        manager.NewMonsterText = newsText;
        manager.Tier1MonsterImage = art.GroundMonsterWalk[0];
        manager.Tier2MonsterImage = art.FlyingMonsterFlap[0];
        manager.Tier1Music = GameSounds.Shared.MusicForLevel(1);
        manager.Tier2Music = GameSounds.Shared.MusicForLevel(2);
        manager.Tier3Music = GameSounds.Shared.MusicForLevel(3);
        manager.Fanfare = screen.AddComponent<AudioSource>();
        // Sends the fanfare through the sound effects mixer, so it follows that mixer and not the
        // one of the music.
        manager.Fanfare.Mixer = scene.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer);
        manager.FanfareClip = GameSounds.Shared.TierUp;
        manager.Cards = cards;
        _ = monster;
        reroll.Button.OnClick.AddPersistentListener(manager.RerollAdvert);
        // The four Choose buttons come first in card order, then the reroll, which stands below
        // them on the screen.
        CoverFocus.Add(screen, [.. buttons, reroll.Button]);
        return screen;
    }

    /// <summary>
    /// Asks whether to go on, with both answers wired to ContinueScreen. The screen is returned so
    /// that Build can list it among those covering the run.
    /// </summary>
    private static GameObject BuildContinueScreen(Scene scene, Transform root)
    {
        var art = GameArt.Shared;
        var screen = UiKit.Panel(scene, root, ObjectNames.AdvertScreen, ScreenCentre, ScreenSize, Dim, 0, outline: false);
        var card = UiKit.Panel(scene, screen.Transform, "ContinueCard", Vector2.Zero, ContinueCardSize, CardColour, 40, outlineColor: Rim, outlineWidth: RimWidth);
        UiKit.Picture(scene, card.Transform, "ContinueHeart", art.HeartFull, new Vector2(0, -150), new Vector2(96, 96));
        UiKit.Label(scene, card.Transform, ObjectNames.ContinueText, "Continue?", new Vector2(0, -50), new Vector2(800, 90), TitleFont, TextMain, TextAlignment.Center, bold: true);
        // Half a button plus 20 puts the centre at 180 to the right, and No mirrors it on the
        // left, so the two stay 40 units apart whatever the button's width.
        var yes = UiKit.PillButton(scene, card.Transform, "Yes Button", new Vector2(ContinueButtonSize.X / 2 + 20, 120), ContinueButtonSize, Reward, art.VideoIcon, "Yes Text", "Yes");
        var no = UiKit.PillButton(scene, card.Transform, "No Button", new Vector2(-(ContinueButtonSize.X / 2 + 20), 120), ContinueButtonSize, Secondary, null, "No Text", "No");
        var control = screen.AddComponent<ContinueScreen>();
        yes.Button.OnClick.AddPersistentListener(control.Yes);
        no.Button.OnClick.AddPersistentListener(control.No);
        CoverFocus.Add(screen, yes.Button, no.Button);
        return screen;
    }

    /// <summary>
    /// Builds the results card and gives its changing parts to ResultsShow, while the buttons go to
    /// UIController. That controller does not exist yet when this runs, so it cannot be passed in.
    /// </summary>
    private static GameObject BuildResults(Scene scene, Transform root)
    {
        var art = GameArt.Shared;
        var screen = UiKit.Panel(scene, root, ObjectNames.Results, ScreenCentre, ScreenSize, Dim, 0, outline: false);
        var card = UiKit.Panel(scene, screen.Transform, "ResultsCard", ResultsCardOffset, ResultsCardSize, CardColour, 44, outlineColor: Rim, outlineWidth: RimWidth);
        var c = card.Transform;
        UiKit.Label(scene, c, ObjectNames.ResultText, "You ran", new Vector2(0, -305), new Vector2(860, 70), 50, TextSoft, TextAlignment.Center, bold: true);
        UiKit.Label(scene, c, ObjectNames.FinalDistanceText, "0 m", new Vector2(0, -205), new Vector2(860, 140), 128, TextMain, TextAlignment.Center, bold: true);
        var best = UiKit.Label(scene, c, "ResultsBest", "", new Vector2(0, -108), new Vector2(860, 56), 40, TextSoft, TextAlignment.Center, bold: true);
        var goldRow = UiKit.Panel(scene, c, "FinalGoldPanel", new Vector2(0, -18), new Vector2(360, 92), Glass, 46, outline: false);
        UiKit.Picture(scene, goldRow.Transform, "FinalGoldIcon", art.CoinIcon, new Vector2(-120, 0), new Vector2(68, 68));
        var gold = UiKit.Label(scene, goldRow.Transform, ObjectNames.FinalGoldText, "+0", new Vector2(30, 0), new Vector2(240, 86), 60, GoldText, TextAlignment.Left, bold: true);
        // Lies exactly over the gold label above, with the same start text. ResultsShow gets both,
        // and if the two were visible with different amounts they would print over each other.
        var goldCount = UiKit.Label(scene, goldRow.Transform, "FinalGoldCount", "+0", new Vector2(30, 0), new Vector2(240, 86), 60, GoldText, TextAlignment.Left, bold: true);

        var delivery = UiKit.Label(scene, c, "ResultsDelivery", "", new Vector2(0, 45), new Vector2(860, 30), 26, TextSoft, TextAlignment.Center);

        var retry = UiKit.PillButton(scene, c, "RetryButton", new Vector2(CardButtonGap, 135), CardButtonSize, Primary, art.RetryIcon, ObjectNames.RetryText, "Retry");
        var quit = UiKit.PillButton(scene, c, "QuitButton", new Vector2(-CardButtonGap, 135), CardButtonSize, Secondary, art.HomeIcon, "Quit Text", "Back");
        // The double-gold offer sits in the card, under the buttons.
        var doubleGold = UiKit.PillButton(scene, c, UIController.DoubleGoldButtonName, new Vector2(0, 285), new Vector2(460, 100), Reward, art.VideoIcon, "2X Text", "Get 2x");

        // Receives the card's transform and the separate labels, so it can change the parts one by
        // one without finding them by name.
        var show = screen.AddComponent<ResultsShow>();
        show.Backdrop = screen.GetComponent<Image>();
        show.Card = c;
        show.Gold = gold;
        show.GoldCount = goldCount;
        show.Best = best;
        show.Delivery = delivery;
        show.Offer = doubleGold.Button.GameObject;

        // A function and not a value: Build adds the controller only after this method has
        // returned, so looking it up here would find nothing. Each press looks it up afresh.
        var ui = () => scene.Find(UIController.ObjectName)!.GetComponent<UIController>()!;
        retry.Button.OnClick.AddPersistentListener(() => ui().Retry());
        quit.Button.OnClick.AddPersistentListener(() => ui().Quit());
        var doubleButton = doubleGold.Button;
        // Passes the pressed button along, so StarAdvert knows which one the request came from.
        doubleButton.OnClick.AddPersistentListener(() => ui().StarAdvert(doubleButton));
        CoverFocus.Add(screen, retry.Button, quit.Button);
        return screen;
    }

    /// <summary>The burst of stars that flies from a collected star to the gold counter.</summary>
    private static GameObject StarCollectEffect(Scene scene)
    {
        var template = GameObject.CreatePrefab("StarCollectEffect");
        // One burst per collected star, gone when it arrives: the bursts are reused.
        template.ReuseCopies = true;
        // Set up fully before the spares are made below, because they are copies of the template
        // as it stands at that moment.
        var effect = template.AddComponent<ParticleFlyEffect>();
        effect.Sprite = GameArt.Shared.StarParticle;
        effect.Count = 6;
        effect.ParticleSize = 34;
        effect.ScatterRadius = 70;
        effect.ScatterTime = 0.18f;
        effect.FlyTime = 0.55f;
        // Looked up once, for the template; it is empty if BuildHud has not yet made the coin
        // icon.
        effect.Target = scene.Find(ObjectNames.StarsUI);
        template.AddComponent<CanvasFromWorld>();
        // Copies made now and dropped at the end of the first frame are the spares the bursts in flight are reused
        // from, so that a quick run of stars does not make new ones in the middle of a run.
        for (int i = 0; i < StarBurstSpares; i++)
        {
            var spare = scene.Instantiate(template);
            // Switched off at once so that no burst is seen at the start of the run while the
            // spares wait to be dropped.
            spare.SetActive(false);
            scene.Destroy(spare);
        }
        return template;
    }

    // More than the bursts that are ever in flight at once at the top speed.
    private const int StarBurstSpares = 6;
}
