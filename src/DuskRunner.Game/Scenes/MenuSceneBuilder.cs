/*
 * Assembles the title screen and connects its buttons to the components that act on them. Build
 * creates the profile, the backdrop and one SceneManagement, then passes that object to the
 * helpers, whose click handlers call it. The helpers add their objects to a shared canvas, while
 * controllers such as the leaderboard's sit on scene objects of their own, apart from the panels
 * they serve. Labels often start with placeholder or empty text, and a component attached next to
 * them receives the wording or the reference. Canvas positions are absolute; positions inside a
 * card count from its centre, with y growing downwards.
 */
using System.Numerics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the title scene "Menu": the profile, the dusk world with the selected runner jogging in place, the
/// title buttons, gold and high-score labels, and the leaderboard, credits and settings panels.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>Drift speed of the title's world, in world units per second.</summary>
    public const float WorldSpeed = 6f;
    /// <summary>Size of the jogging runner relative to its size in a run.</summary>
    public const float RunnerScale = 2.2f;

    /// <summary>
    /// The order matters in three places: the profile comes first, the SceneManagement must exist
    /// before any button is wired to it, and the settings canvas must be built before the audio
    /// step looks it up by name.
    /// </summary>
    public static void Build(Scene scene)
    {
        // DuskRunnerGame.Boot passes no prelude when it starts on this scene, because the profile
        // is made here; starting on another scene runs the same factory beforehand.
        ProfileFactory.CreateProfile(scene);
        UiKit.Backdrop(scene, WorldSpeed);

        scene.CreateObject(ObjectNames.LanguageManager).AddComponent<Language>();
        var menu = scene.CreateObject(ObjectNames.SceneManagement).AddComponent<SceneManagement>();

        var canvas = UiKit.Canvas(scene, "TitleCanvas");
        var c = canvas.Transform;
        BuildHeader(scene, c);
        BuildStats(scene, c);
        BuildRunner(scene, c);
        BuildButtons(scene, c, menu);
        BuildLeaderboard(scene, canvas, menu);
        BuildCredits(scene, canvas, menu);
        SettingsPanelBuilder.Build(scene, canvas, inRun: false);
        UiKit.FocusRing(scene);
        UiKit.SaveNotice(scene);
        // RequireObject needs the settings canvas to be in the scene already, so this line stays
        // after SettingsPanelBuilder.Build.
        UiKit.MenuAudio(scene, canvas, scene.RequireObject(ObjectNames.SettingsCanvas));

        var keys = menu.GameObject.AddComponent<MenuKeys>();
        keys.Back = menu.BackPressed;
    }

    /// <summary>
    /// Makes two things that belong together but live in different spaces: a name plate on the
    /// canvas and a runner in the world. MenuRunner joins them, holding the plate's label and
    /// ability picture so both can follow the selected runner.
    /// </summary>
    private static void BuildRunner(Scene scene, Transform c)
    {
        var plate = UiKit.Panel(scene, c, "Runner Plate", new Vector2(1350, 960), new Vector2(300, 84), UiKit.CardColor, 42f).Transform;
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var icon = UiKit.Picture(scene, plate, "Runner Ability", GameArt.Shared.AbilityIcon(int.MinValue), new Vector2(-105, 0), new Vector2(60, 60));
        var name = UiKit.Label(scene, plate, "Runner Name", "", new Vector2(30, 0), new Vector2(200, 70), 44f, Palette.GoldLight, bold: true);
        var runner = scene.CreateObject("Menu Runner");
        // World x 45 matches the plate's canvas x of 1350 at 30 canvas units to a world unit, just
        // as 32 matches the centre, 960, on the loading screen. Move the plate and the runner
        // together, or the name no longer stands under its runner.
        runner.Transform.LocalPosition = new Vector3(45f, UiKit.GroundTop, 0);
        runner.Transform.LocalScale = new Vector3(RunnerScale, RunnerScale, 1);
        var view = runner.AddComponent<SpriteRenderer>();
        view.SortingOrder = 10;
        var loop = runner.AddComponent<MenuRunner>();
        loop.NameLabel = name;
        loop.AbilityPicture = icon;
    }

    private static void BuildHeader(Scene scene, Transform c)
    {
        UiKit.Picture(scene, c, "Logo", GameArt.Shared.Logo, new Vector2(230, 175), new Vector2(230, 230));
        UiKit.Label(scene, c, "GameTitle", "DUSK RUNNER", new Vector2(790, 150), new Vector2(800, 130), 104f, Palette.GoldLight, TextAlignment.Left, bold: true);
        var tagline = UiKit.Label(scene, c, "Tagline", "", new Vector2(790, 240), new Vector2(800, 60), 40f, Palette.Lavender, TextAlignment.Left);
        // The label is made empty and gets its English and Turkish wording from the caption. The
        // game title above is the same in both languages, so it has none.
        MenuCaption.Add(tagline, "Run as far as the night allows", "Gecenin izin verdiği kadar koş");
    }

    /// <summary>
    /// The gold and high-score labels are not handed to any component here. The names from
    /// ObjectNames are all this method leaves to find them by, so renaming one cuts it off from
    /// code that looks it up; the values set here are only starting text.
    /// </summary>
    private static void BuildStats(Scene scene, Transform c)
    {
        var card = UiKit.Panel(scene, c, "Stats", new Vector2(1600, 140), new Vector2(560, 190)).Transform;
        card.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(scene, card, "Gold Icon", GameArt.Shared.CoinIcon, new Vector2(-220, -45), new Vector2(64, 64));
        UiKit.Label(scene, card, ObjectNames.TotalGoldText, "0", new Vector2(40, -45), new Vector2(440, 70), 56f, Palette.Gold, TextAlignment.Left, bold: true);
        UiKit.Picture(scene, card, "HighScore Icon", GameArt.Shared.TrophyIcon, new Vector2(-220, 45), new Vector2(64, 64));
        UiKit.Label(scene, card, ObjectNames.HighScoreText, "High Score : ", new Vector2(-10, 45), new Vector2(360, 70), 38f, UiKit.DimText, TextAlignment.Left);
        UiKit.Label(scene, card, ObjectNames.HighScoreNumberText, "0 m", new Vector2(150, 45), new Vector2(200, 70), 48f, UiKit.TextColor, TextAlignment.Right, bold: true);
        var backing = UiKit.Panel(scene, c, "TitleScoreStatusBack", new Vector2(1600, 380), new Vector2(620, 96), UiKit.CardColor, 24f, outline: false);
        backing.GetComponent<Image>()!.RaycastTarget = false;
        var status = UiKit.Label(scene, backing.Transform, TitleScoreStatusName, "", Vector2.Zero, new Vector2(600, 84), 30f, Palette.Lavender, TextAlignment.Center);
        // The status component sits on its own object and holds both the label and its backing, so
        // it can hide the backing without switching itself off.
        var line = scene.CreateObject("TitleScoreStatusLine").AddComponent<TitleScoreStatus>();
        line.Label = status;
        line.Backing = backing;
    }

    /// <summary>The title's label for the leaderboard's best and the scores waiting to be sent.</summary>
    public const string TitleScoreStatusName = "TitleScoreStatus";

    /// <summary>
    /// Builds the main column around one centre x, then the quit button and the two buttons on the
    /// right side. Handlers are method groups of the one SceneManagement, so a press runs whatever
    /// that object does; only the best-run and daily buttons are wired in helpers of their own.
    /// </summary>
    private static void BuildButtons(Scene scene, Transform c, SceneManagement menu)
    {
        const float x = 420f;
        var play = UiKit.Button(scene, c, ObjectNames.PlayButton, new Vector2(x, 470), new Vector2(560, 140), UiKit.Style.Primary, "PLAY", "PlayText", GameArt.Shared.PlayIcon, 64f);
        play.OnClick.AddPersistentListener(menu.PlayOrdinary);
        var chars = UiKit.Button(scene, c, ObjectNames.CharactersButton, new Vector2(x, 610), new Vector2(520, 100), UiKit.Style.Secondary, "CHARACTERS", "CharactersText", GameArt.Shared.Character(0).Portrait, 42f);
        chars.OnClick.AddPersistentListener(menu.CharactersScene);
        var ups = UiKit.Button(scene, c, ObjectNames.UpgradesButton, new Vector2(x, 725), new Vector2(520, 100), UiKit.Style.Secondary, "UPGRADES", "UpdatesText", GameArt.Shared.AbilityIcon(-10), 42f);
        ups.OnClick.AddPersistentListener(menu.UpgradesScene);
        var board = UiKit.Button(scene, c, "LeaderboardButton", new Vector2(x, 840), new Vector2(520, 100), UiKit.Style.Secondary, "LEADERBOARD", "LeaderboardText", GameArt.Shared.TrophyIcon, 42f);
        board.OnClick.AddPersistentListener(menu.LeaderBoardPressed);
        // Two half-width buttons share the row. At 133 either side of 420 and 254 wide they cover
        // 160 to 414 and 426 to 680, which leaves a gap of 12 and matches the outer edges of the
        // 520 wide buttons above.
        var settings = UiKit.Button(scene, c, ObjectNames.SettingsButton, new Vector2(x - 133, 955), new Vector2(254, 90), UiKit.Style.Quiet, "SETTINGS", "SettingsText", GameArt.Shared.SettingsIcon, 27f);
        settings.OnClick.AddPersistentListener(menu.SettingsPressed);
        var credits = UiKit.Button(scene, c, "CreditsButton", new Vector2(x + 133, 955), new Vector2(254, 90), UiKit.Style.Quiet, "CREDITS", "CreditsText", GameArt.Shared.StarParticle, 27f);
        // Credits and quit get both wordings attached here; the captions of the buttons above
        // receive only their starting text in this method.
        MenuCaption.Add(credits.GameObject.GetComponentInChildren<Text>()!, "CREDITS", "YAPIMCILAR");
        credits.OnClick.AddPersistentListener(menu.CreditsPressed);
        var quit = UiKit.Button(scene, c, "QuitButton", new Vector2(1790, 955), new Vector2(210, 90), UiKit.Style.Quiet, "QUIT", "QuitText", GameArt.Shared.HomeIcon, 27f);
        MenuCaption.Add(quit.GameObject.GetComponentInChildren<Text>()!, "QUIT", "ÇIKIŞ");
        quit.OnClick.AddPersistentListener(menu.Quit);
        BuildWatchBest(scene, c);
        BuildDaily(scene, c);
        // The play button takes the opening focus, so a player on keys or gamepad can start a run
        // at once.
        ScreenFocus.On(scene, play);
    }

    // The day's run, under the best run's button: its caption, then the day and what the attempt counts for.
    private static void BuildDaily(Scene scene, Transform c)
    {
        var button = UiKit.Button(scene, c, DailyRunButtonName, new Vector2(1600, 400), new Vector2(460, 96), UiKit.Style.Secondary, "Daily run", "DailyRunText",
            GameArt.Shared.TrophyIcon, 36f);
        // On a card of its own: the small lines stand over the sun and the clouds otherwise.
        var card = UiKit.Panel(scene, c, "DailyRunDetailCard", new Vector2(1600, 492), new Vector2(580, 84), UiKit.CardColor, 22f, outline: false);
        card.GetComponent<Image>()!.RaycastTarget = false;
        var detail = UiKit.Label(scene, card.Transform, "DailyRunDetail", "", Vector2.Zero, new Vector2(540, 72), 25f, UiKit.TextColor, wrap: true);
        // No click listener is added in this helper. The component receives the button itself
        // along with its caption and detail line, so the daily run's states and wording belong
        // there.
        var daily = button.GameObject.AddComponent<DailyRunButton>();
        daily.Button = button;
        daily.Caption = button.GameObject.GetComponentInChildren<Text>();
        daily.Detail = detail;
    }

    // A list of names and scores laid over the all-time one, with its own heading and its own hint when it is empty.
    private static (Text Names, Text Scores, Text Empty) AlternateList(Scene scene, Transform card, LeaderboardController board, string prefix,
        string heading, string turkishHeading)
    {
        // The starting text is the heading and a blank line, and ListHeading below is given the
        // same heading for each language. Keep the two in step, or the heading changes once the
        // caption is applied.
        var names = UiKit.Label(scene, card, prefix + "Names", heading + "\n\n", new Vector2(-120, 10), new Vector2(600, 580), 34f,
            UiKit.TextColor, TextAlignment.Left);
        // Names and scores use the same Top and the same font size, which keeps a name level with
        // its score. Changing one label alone would shift the rows against each other.
        names.GameObject.AddComponent<TopAlignedText>().Top = -270f;
        var scores = UiKit.Label(scene, card, prefix + "Scores", "Score \n\n", new Vector2(300, 10), new Vector2(240, 580), 34f, Palette.Gold, TextAlignment.Right);
        scores.GameObject.AddComponent<TopAlignedText>().Top = -270f;
        ListHeading.Add(names, heading, turkishHeading);
        ListHeading.Add(scores, "Score ", "Skor ");
        var empty = UiKit.Label(scene, card, prefix + "Board Empty", "", new Vector2(0, 40), new Vector2(800, 120), 36f, UiKit.DimText, wrap: true);
        // The hint watches the names label to judge its list and has the board at hand as well;
        // the board is already made when this helper runs.
        var hint = empty.GameObject.AddComponent<EmptyListHint>();
        hint.List = names;
        hint.Board = board;
        return (names, scores, empty);
    }

    /// <summary>The title's button that starts the daily run.</summary>
    public const string DailyRunButtonName = "DailyRunButton";

    // Shown once a run has been kept as the best; the window host plays the replay when asked.
    private static void BuildWatchBest(Scene scene, Transform c)
    {
        var library = ReplayLibrary.For(scene.Context);
        var watch = UiKit.Button(scene, c, WatchBestButton, new Vector2(1600, 290), new Vector2(460, 84), UiKit.Style.Quiet, "Watch best run", "WatchBestText",
            GameArt.Shared.PlayIcon, 32f);
        MenuCaption.Add(watch.GameObject.GetComponentInChildren<Text>()!, "Watch best run", "En iyi koşuyu izle");
        var context = scene.Context;
        // The path is read when the button is pressed, not when the scene is built, so the lambda
        // asks the library for the best run as it stands at that moment.
        watch.OnClick.AddPersistentListener(() => ReplayRequests.For(context).Watch(library.BestPath));
        // This is checked once, while the scene is being built. Without a kept run the button
        // exists but is inactive, and a run kept later brings it up when the title is built again.
        watch.GameObject.SetActive(library.HasBest);
    }

    /// <summary>The title's button that plays the replay of the best run.</summary>
    public const string WatchBestButton = "WatchBestButton";

    /// <summary>
    /// Builds three lists in one place on the card: all-time players, the built-in player and
    /// today's daily board. One LeaderboardController holds the text labels of all three,
    /// LeaderboardListSwitch holds their objects in groups, and the two header buttons tell the
    /// switch which group is wanted.
    /// </summary>
    private static void BuildLeaderboard(Scene scene, GameObject canvas, SceneManagement menu)
    {
        // The header row is packed tightly. From the card's centre, close covers -465 to -375, the
        // trophy -360 to -280, the heading -260 to 140, today 150 to 320 and bots 330 to 480,
        // within a half width of 500. A wider button or heading needs the others moved.
        var panel = UiKit.ModalScrim(scene, canvas.Transform, ObjectNames.LeaderBoard);
        var card = UiKit.Panel(scene, panel.Transform, "LeaderBoard Card", Vector2.Zero, new Vector2(1000, 900), UiKit.ModalColor).Transform;
        UiKit.Picture(scene, card, "LeaderBoard Trophy", GameArt.Shared.TrophyIcon, new Vector2(-320, -370), new Vector2(80, 80));
        var heading = UiKit.Label(scene, card, "LeaderBoard Heading", "", new Vector2(-60, -370), new Vector2(400, 90), 60f, Palette.GoldLight, bold: true);
        MenuCaption.Add(heading, "LEADERBOARD", "SIRALAMA");
        UiKit.Panel(scene, card, "LeaderBoard List", new Vector2(0, 10), new Vector2(900, 600), Palette.Ink.WithAlpha(0.6f), 20f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        var names = UiKit.Label(scene, card, "PlayerNames", "Player Name\n\n", new Vector2(-120, 10), new Vector2(600, 580), 34f, UiKit.TextColor, TextAlignment.Left);
        names.GameObject.AddComponent<TopAlignedText>().Top = -270f;
        var scores = UiKit.Label(scene, card, "PlayerScores", "Score \n\n", new Vector2(300, 10), new Vector2(240, 580), 34f, Palette.Gold, TextAlignment.Right);
        scores.GameObject.AddComponent<TopAlignedText>().Top = -270f;
        ListHeading.Add(names, "Player Name", "Oyuncu Adı");
        ListHeading.Add(scores, "Score ", "Skor ");
        var empty = UiKit.Label(scene, card, "LeaderBoard Empty", "", new Vector2(0, 40), new Vector2(800, 120), 36f, UiKit.DimText, wrap: true);
        // The hint gets its list now and its board a few lines further down, because the
        // controller does not exist yet.
        var hint = empty.GameObject.AddComponent<EmptyListHint>();
        hint.List = names;
        var rank = UiKit.Label(scene, card, "YourRank", "", new Vector2(0, 345), new Vector2(900, 60), 36f, Palette.Lavender);
        // The controller is placed in the scene and not under the scrim, so opening and closing
        // the panel does not switch its object on and off.
        var board = scene.CreateObject(LeaderboardController.ObjectName).AddComponent<LeaderboardController>();
        board.playerNames = names;
        board.playerScores = scores;
        board.yourRank = rank;
        hint.Board = board;
        var watch = scene.CreateObject("LeaderBoard Watch").AddComponent<LeaderboardWatchButtons>();
        watch.Board = board;
        watch.Names = names;
        // One button is made for each place the list can hold, and index 0 belongs to the first
        // place. They all start at y 0, so setting them level with their rows is left to
        // LeaderboardWatchButtons, which has the names label for it.
        for (int i = 0; i < LeaderboardController.ListLength; i++)
            watch.Buttons.Add(UiKit.Button(scene, card, "LeaderBoard Watch " + (i + 1), new Vector2(471, 0), new Vector2(50, 38), UiKit.Style.Quiet, "",
                icon: GameArt.Shared.PlayIcon));
        // The built-in player's runs and today's daily board: lists of their own, in the same place, behind switches.
        var (botNames, botScores, botEmpty) = AlternateList(scene, card, board, "Bot", LeaderboardController.BotListHeading, "Yerleşik oyuncu");
        board.botNames = botNames;
        board.botScores = botScores;
        var (todayNames, todayScores, todayEmpty) = AlternateList(scene, card, board, "Today", LeaderboardController.TodayListHeading, "Bugün");
        board.todayNames = todayNames;
        board.todayScores = todayScores;
        var raceButton = UiKit.Button(scene, card, "LeaderBoardRaceButton", new Vector2(340, 265), new Vector2(180, 64), UiKit.Style.Secondary, "",
            "LeaderBoardRaceText", fontSize: 32f);
        // The race button acts on the daily board, so it is put into the today group below and
        // comes and goes with that list. Its caption starts empty and is handed to the component.
        var race = raceButton.GameObject.AddComponent<DailyLeaderRace>();
        race.Board = board;
        race.Button = raceButton;
        race.Caption = raceButton.GameObject.GetComponentInChildren<Text>();
        var toggle = UiKit.Button(scene, card, "LeaderBoardBotsButton", new Vector2(405, -370), new Vector2(150, 80), UiKit.Style.Quiet, "", "LeaderBoardBotsText",
            fontSize: 34f);
        var todayToggle = UiKit.Button(scene, card, "LeaderBoardTodayButton", new Vector2(235, -370), new Vector2(170, 80), UiKit.Style.Quiet, "",
            "LeaderBoardTodayText", fontSize: 34f);
        var lists = scene.CreateObject("LeaderBoard Lists").AddComponent<LeaderboardListSwitch>();
        // A group has to name everything that belongs to its list, the empty hint included, since
        // the lists lie on top of each other. No group is hidden in this method. A new label or
        // button for one list must be added to its group, or it would stay visible over the
        // others.
        lists.PlayersList.AddRange([names.GameObject, scores.GameObject, empty.GameObject]);
        lists.BotsList.AddRange([botNames.GameObject, botScores.GameObject, botEmpty.GameObject]);
        lists.TodayList.AddRange([todayNames.GameObject, todayScores.GameObject, todayEmpty.GameObject, raceButton.GameObject]);
        lists.TodayCaption = todayToggle.GameObject.GetComponentInChildren<Text>();
        todayToggle.OnClick.AddPersistentListener(lists.ToggleToday);
        // The watch buttons were made for the all-time list only, so the switch gets them
        // separately from the three groups.
        lists.Watch = watch;
        lists.Caption = toggle.GameObject.GetComponentInChildren<Text>();
        toggle.OnClick.AddPersistentListener(lists.Toggle);
        var close = UiKit.Button(scene, card, "LeaderBoardCloseButton", new Vector2(-420, -370), new Vector2(90, 90), UiKit.Style.Quiet, "", icon: GameArt.Shared.ArrowLeftIcon);
        // The same handler is behind the title's leaderboard button, so LeaderBoardPressed has to
        // both open and close the panel.
        close.OnClick.AddPersistentListener(menu.LeaderBoardPressed);
        MenuFocus.AddDefault(panel, close);
    }

    /// <summary>
    /// Follows the leaderboard's pattern: a scrim, a card and a close button that calls the same
    /// handler as the button that opens it. Only the lines that differ between the languages get a
    /// caption; the title and the team name are fixed text.
    /// </summary>
    private static void BuildCredits(Scene scene, GameObject canvas, SceneManagement menu)
    {
        var panel = UiKit.ModalScrim(scene, canvas.Transform, ObjectNames.Credits);
        var card = UiKit.Panel(scene, panel.Transform, "Credits Card", Vector2.Zero, new Vector2(1000, 760), UiKit.ModalColor).Transform;
        UiKit.Picture(scene, card, "Credits Logo", GameArt.Shared.Logo, new Vector2(0, -230), new Vector2(200, 200));
        UiKit.Label(scene, card, "Credits Title", "DUSK RUNNER", new Vector2(0, -80), new Vector2(900, 100), 76f, Palette.GoldLight, bold: true);
        var made = UiKit.Label(scene, card, "Credits Made By", "", new Vector2(0, 10), new Vector2(900, 60), 40f, UiKit.DimText);
        MenuCaption.Add(made, "Made by", "Yapımcılar");
        UiKit.Label(scene, card, "Credits Team", "Dusk Runner team", new Vector2(0, 80), new Vector2(900, 80), 56f, UiKit.TextColor, bold: true);
        var art = UiKit.Label(scene, card, "Credits Art", "", new Vector2(0, 170), new Vector2(900, 60), 34f, Palette.Lavender);
        MenuCaption.Add(art, "Every picture and sound is made by the game's own code", "Tüm resimler ve sesler oyunun kendi koduyla yapıldı");
        var close = UiKit.Button(scene, card, "CreditsCloseButton", new Vector2(0, 290), new Vector2(300, 96), UiKit.Style.Primary, "", icon: GameArt.Shared.CheckIcon);
        close.OnClick.AddPersistentListener(menu.CreditsPressed);
        // Makes the close button the panel's default focus, so keys and gamepad have a way out as
        // soon as it opens.
        MenuFocus.AddDefault(panel, close);
    }
}
