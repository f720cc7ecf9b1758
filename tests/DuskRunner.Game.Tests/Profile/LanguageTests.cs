/*
 * Checks how the Language component writes English and Turkish captions into named labels. Boot
 * builds a small scene for one screen, with a profile object that holds the language, the labels
 * and finally the Language component, and wraps it in a headless host. Tests step the host once
 * for the captions written at start, or then call a DilDegisti method directly to switch. Each
 * label begins with a marker text, so a label that nobody wrote to can be told from one that was
 * written. The contexts and their folders pile up during a test and are released in Dispose.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The caption methods through small scenes that hold the named objects, stepped by the headless host.</summary>
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Marker text that equals no caption. A label still showing it was not written.
    /// </summary>
    private const string Shown = "(as built)";
    private readonly string folder = Directory.CreateTempSubdirectory("dusk-lang-").FullName;
    /// <summary>
    /// Boot adds each context here. The count also names the next data folder, so entries must not
    /// be removed during a test.
    /// </summary>
    private readonly List<GameContext> contexts = new();

    public void Dispose()
    {
        // Contexts close before the folder that contains all their data folders is deleted.
        foreach (var c in contexts) c.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// These names are the contract with the Language component, which finds its labels by object
    /// name.
    /// </summary>
    private static readonly string[] TitleLabels =
        ["HighScoreText", "UpdatesText", "LeaderboardText", "CharactersText", "PlayText", "SettingsText"];
    private static readonly string[] CharactersLabels = ["BuyText", "ChooseText", "BackText"];
    private static readonly string[] UpgradesLabels = ["BuyText", "ActivateText", "BackText"];

    /// <summary>
    /// Each row holds the screen, the label, the English and the Turkish caption. The screen name
    /// also selects the labels in Boot and the caption method in the switching test.
    /// </summary>
    public static TheoryData<string, string, string, string> Captions()
    {
        return new TheoryData<string, string, string, string>
        {
            { "title", "SettingsText", "SETTINGS", "AYARLAR" },
            { "title", "UpdatesText", "UPGRADES", "GELISTIRMELER" },
            { "title", "LeaderboardText", "LEADERBOARD", "SIRALAMA" },
            { "title", "CharactersText", "CHARACTERS", "KARAKTERLER" },
            { "title", "HighScoreText", "High Score : ", "En Yuksek Skor : " },
            { "title", "PlayText", "PLAY", "BASLAT" },
            { "characters", "BuyText", "Buy", "Satın Al" },
            { "characters", "ChooseText", "Choose", "Seç" },
            { "characters", "BackText", "Back", "Geri" },
            { "upgrades", "BuyText", "Buy", "Satın Al" },
            { "upgrades", "ActivateText", "Activate", "Aktifleştir" },
            { "upgrades", "BackText", "Back", "Geri" },
        };
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void Each_screen_starts_with_its_captions_in_the_profile_language(string screen, string label, string english, string turkish)
    {
        // Only the exact strings "English" and "Turkce" count as languages. "Deutsch", lower-case
        // "turkce" and the empty string leave the marker in place, with no fallback to English.
        foreach (var (language, expected) in new[] { ("English", english), ("Turkce", turkish), ("Deutsch", Shown), ("turkce", Shown), ("", Shown) })
        {
            // A new host for each language, because captions already written would hide a language
            // that writes nothing.
            var host = Boot(screen, language);
            host.Step();
            // Assert.True with a message is used because one test case covers five languages and a
            // bare mismatch would not say which one failed.
            Assert.True(expected == TextOf(host, label), $"{language}: {label} shows '{TextOf(host, label)}'");
        }
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void Each_caption_method_switches_both_ways_and_ignores_other_languages(string screen, string label, string english, string turkish)
    {
        var host = Boot(screen, "English");
        host.Step();
        var language = LanguageOf(host);
        // The last arm serves "upgrades", the only other screen that Captions yields. A new screen
        // in the table needs its own arm here.
        Action<string> captions = screen switch
        {
            "title" => language.DilDegistiMenu,
            "characters" => language.DilDegistiCharacters,
            _ => language.DilDegistiUpgrages,
        };

        // The unknown languages come right after a known one, so the label must keep the caption
        // it has: Turkish survives "Deutsch", and English survives "TURKCE", which differs only in
        // case.
        captions("Turkce");
        Assert.Equal(turkish, TextOf(host, label));
        captions("Deutsch");
        Assert.Equal(turkish, TextOf(host, label));
        captions("English");
        Assert.Equal(english, TextOf(host, label));
        captions("TURKCE");
        Assert.Equal(english, TextOf(host, label));
    }

    [Fact]
    public void A_caption_method_of_another_screen_writes_nothing_here()
    {
        var host = Boot("characters", "English");
        host.Step();
        var language = LanguageOf(host);

        // The characters scene holds no label of the menu or the run. Both calls must get through
        // without an exception and leave the English captions alone.
        language.DilDegistiMenu("Turkce");
        language.DilDegistiGame("Turkce");

        Assert.Equal(["Buy", "Choose", "Back"], CharactersLabels.Select(l => TextOf(host, l)));
    }

    /// <summary>
    /// The label is translated by replacing words, not by looking up whole captions: "LEVEL LEVEL"
    /// changes in both places, "MAX. LEVEL" changes both of its words and the digits stay. The
    /// replacement is case-sensitive, so "level 2" remains as it is.
    /// </summary>
    [Theory]
    [InlineData("LEVEL 1", "SEVIYE 1")]
    [InlineData("LEVEL 2", "SEVIYE 2")]
    [InlineData("LEVEL 3", "SEVIYE 3")]
    [InlineData("MAX. LEVEL", "MAKS. SEVIYE")]
    [InlineData("LEVEL LEVEL", "SEVIYE SEVIYE")]
    [InlineData("level 2", "level 2")]
    public void The_level_label_translates_to_Turkish_and_back_exactly(string english, string turkish)
    {
        var host = Boot("run", "English", tierText: english);
        host.Step();
        var language = LanguageOf(host);
        // Starting in English leaves an English label unchanged, so the steps below begin from the
        // text given to Boot.
        Assert.Equal(english, TextOf(host, "TierText"));

        language.DilDegistiGame("Turkce");
        Assert.Equal(turkish, TextOf(host, "TierText"));
        // A repeated switch to Turkish must change nothing, as the text no longer contains an
        // English word to replace.
        language.DilDegistiGame("Turkce");
        Assert.Equal(turkish, TextOf(host, "TierText"));
        language.DilDegistiGame("Deutsch");
        Assert.Equal(turkish, TextOf(host, "TierText"));
        // Going back must restore the exact English text, so the two replacements have to be
        // inverses of each other.
        language.DilDegistiGame("English");
        Assert.Equal(english, TextOf(host, "TierText"));
    }

    [Fact]
    public void A_run_started_in_Turkish_shows_the_level_label_in_Turkish()
    {
        var host = Boot("run", "Turkce", tierText: "MAX. LEVEL");
        host.Step();
        Assert.Equal("MAKS. SEVIYE", TextOf(host, "TierText"));
    }

    /// <summary>
    /// Two visibilities for each of two panels and three languages give 2 x 2 x 3 = 12 cases.
    /// </summary>
    public static TheoryData<bool, bool, string> PanelCases()
    {
        var table = new TheoryData<bool, bool, string>();
        foreach (var continueShown in new[] { false, true })
            foreach (var resultsShown in new[] { false, true })
                foreach (var language in new[] { "English", "Turkce", "Deutsch" })
                    table.Add(continueShown, resultsShown, language);
        return table;
    }

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void The_continue_and_results_captions_are_written_only_while_their_panel_is_shown(bool continueShown, bool resultsShown, string language)
    {
        // Starting in "Deutsch" writes nothing, so the panel labels still hold the marker when the
        // call under test runs.
        var host = Boot("run", "Deutsch", tierText: "LEVEL 1");
        host.Step();
        // FindAny is needed because both panels are hidden after Boot and Scene.Find returns
        // active objects only.
        FindAny(host, "ContinuePanel").SetActive(continueShown);
        FindAny(host, "ResultsPanel").SetActive(resultsShown);

        LanguageOf(host).DilDegistiGame(language);

        bool english = language == "English", turkish = language == "Turkce";
        // Gives the caption only for a shown panel and a known language, otherwise the marker.
        // With only the continue panel shown and "Turkce", ContinueText expects "Devam etmek ister
        // misin?" while ResultText still expects "(as built)".
        string Expect(bool shown, string en, string tr) => shown && english ? en : shown && turkish ? tr : Shown;
        Assert.Equal(Expect(continueShown, "Continue?", "Devam etmek ister misin?"), TextOfAny(host, "ContinueText"));
        Assert.Equal(Expect(continueShown, "No", "Hayir"), TextOfAny(host, "No Text"));
        Assert.Equal(Expect(continueShown, "Yes", "Evet"), TextOfAny(host, "Yes Text"));
        Assert.Equal(Expect(resultsShown, "You ran", "Bu kadar kostun"), TextOfAny(host, "ResultText"));
        Assert.Equal(Expect(resultsShown, "Retry", "Tekrar"), TextOfAny(host, "Retry Text"));
        Assert.Equal(Expect(resultsShown, "Back", "Geri"), TextOfAny(host, "Quit Text"));
        Assert.Equal(Expect(resultsShown, "Get 2x", "2x al"), TextOfAny(host, "2X Text"));
        // The level label belongs to neither panel, so it follows the language in all 12 cases.
        Assert.Equal(turkish ? "SEVIYE 1" : "LEVEL 1", TextOf(host, "TierText"));
    }

    [Fact]
    public void MevcutDil_reads_the_profile_at_every_call()
    {
        var host = Boot("title", "English");
        host.Step();
        var language = LanguageOf(host);
        var profile = host.Scene.Find("UIControllerTitle")!.GetComponent<UIControllerTitle>()!;

        // The host is not stepped between the changes, so a value remembered from an earlier call
        // or refreshed once per frame would fail here.
        Assert.Equal("English", language.MevcutDil());
        profile.Language = "Turkce";
        Assert.Equal("Turkce", language.MevcutDil());
        profile.Language = "Deutsch";
        Assert.Equal("Deutsch", language.MevcutDil());
    }

    [Fact]
    public void A_Turkish_system_starts_every_screen_in_Turkish()
    {
        // With a null language Boot leaves the profile alone, so the profile derives its language
        // from the system: "Turkish" there becomes "Turkce" in the profile.
        var host = Boot("title", language: null, systemLanguage: "Turkish");
        host.Step();
        Assert.Equal("BASLAT", TextOf(host, "PlayText"));
        Assert.Equal("En Yuksek Skor : ", TextOf(host, "HighScoreText"));
    }

    [Fact]
    public void A_missing_caption_label_is_logged_and_skipped_while_the_others_are_written()
    {
        // The omitted label is never created, so the component really fails to find it. One gap in
        // a scene must not cost the player the remaining captions.
        var host = Boot("title", "Turkce", omit: "LeaderboardText");
        host.Step();

        Assert.Contains("Missing caption label: LeaderboardText", host.Context.Log.Lines);
        Assert.Equal("AYARLAR", TextOf(host, "SettingsText"));
        Assert.Equal("BASLAT", TextOf(host, "PlayText"));
    }

    [Fact]
    public void A_run_scene_without_continue_or_results_panels_only_translates_the_level_label()
    {
        var host = Boot("run", "Turkce", tierText: "LEVEL 2", withPanels: false);
        host.Step();

        Assert.Equal("SEVIYE 2", TextOf(host, "TierText"));
        // Absent panels are a normal state of the run scene and are not logged, unlike a missing
        // label on the title screen.
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.StartsWith("Missing caption label", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ scenes

    private HeadlessHost Boot(string screen, string? language, string tierText = "LEVEL 1", string? omit = null,
        bool withPanels = true, string systemLanguage = "English")
    {
        // Count is read before the context is added, so the folders are named 0, 1, 2 and so on.
        // Separate folders keep a profile saved under one host from reaching the next.
        var context = new GameContext(new GameOptions
        {
            DataFolder = Path.Combine(folder, contexts.Count.ToString()),
            Seed = 1,
            SystemLanguage = systemLanguage,
            LogFile = false,
        });
        contexts.Add(context);
        // Register only stores this builder; the objects come into being when LoadImmediately runs
        // it below. The captured parameters must therefore keep their values until then.
        context.Scenes.Register("Test", scene =>
        {
            var profileObject = scene.CreateObject("UIControllerTitle");
            profileObject.Tag = "UIControllerTitle";
            var profile = profileObject.AddComponent<UIControllerTitle>();
            // Set before the Language component exists, so its first read already sees the wanted
            // language.
            if (language is not null) profile.Language = language;

            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The run has no plain captions, so it takes the empty list and gets its labels
            // further down.
            string[] labels = screen switch
            {
                "title" => TitleLabels,
                "characters" => CharactersLabels,
                "upgrades" => UpgradesLabels,
                _ => [],
            };
            // Leaving out one name simulates a scene with a missing label.
            foreach (var name in labels)
                if (name != omit) AddLabel(scene, canvas.Transform, name, Shown);
            if (screen == "upgrades") AddLabel(scene, canvas.Transform, "ActivateButton", Shown);
            if (screen == "run")
            {
                AddLabel(scene, canvas.Transform, "TierText", tierText);
                if (withPanels)
                {
                    // The panel is active while its labels are added and hidden afterwards,
                    // whereas the results panel is created hidden. Either way both start out
                    // hidden.
                    var cont = scene.CreateObject("ContinuePanel", canvas.Transform);
                    foreach (var name in new[] { "ContinueText", "No Text", "Yes Text" }) AddLabel(scene, cont.Transform, name, Shown);
                    var results = scene.CreateObject("ResultsPanel", canvas.Transform, active: false);
                    foreach (var name in new[] { "ResultText", "Retry Text", "Quit Text", "2X Text" }) AddLabel(scene, results.Transform, name, Shown);
                    cont.SetActive(false);
                }
            }
            // Added last, when the profile and the labels are already in the scene.
            scene.CreateObject(Language.ObjectName).AddComponent<Language>();
        });
        context.Scenes.LoadImmediately("Test");
        return new HeadlessHost(context);
    }

    private static void AddLabel(Scene scene, Transform parent, string name, string content)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<Text>().Content = content;
    }

    /// <summary>
    /// Uses the literal name, so a changed Language.ObjectName breaks this lookup.
    /// </summary>
    private static Language LanguageOf(HeadlessHost host) => host.Scene.Find("LanguageManager")!.GetComponent<Language>()!;

    /// <summary>
    /// Finds active objects only, and names the label in the error instead of failing on a null
    /// reference.
    /// </summary>
    private static string TextOf(HeadlessHost host, string name) =>
        (host.Scene.Find(name) ?? throw new InvalidOperationException($"no active '{name}'")).GetComponent<Text>()!.Content;

    /// <summary>
    /// Searches the scene's object list by name, hidden objects included, and throws if there is
    /// none.
    /// </summary>
    private static GameObject FindAny(HeadlessHost host, string name) => host.Scene.Objects.First(o => o.Name == name);

    private static string TextOfAny(HeadlessHost host, string name) => FindAny(host, name).GetComponent<Text>()!.Content;
}
