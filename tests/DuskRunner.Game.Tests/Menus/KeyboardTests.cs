/*
 * Works the title, the shops and the settings by keyboard or gamepad and checks where the focus
 * goes and what a press does. Most steps move the focus with TabTo or the arrows, press Enter, and
 * then look at the scene, the profile or the focused control. The focus is state carried from one
 * press to the next, so the order of the steps matters. A few tests open a panel by click first,
 * to see that the focus follows there too.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class KeyboardTests
{
    [Theory]
    [InlineData("PlayButton")]
    [InlineData("CharactersButton")]
    [InlineData("UpgradesButton")]
    [InlineData("LeaderboardButton")]
    [InlineData("SettingsButton")]
    [InlineData("CreditsButton")]
    [InlineData("QuitButton")]
    public void EveryTitleButtonIsReachedWithTab(string button)
    {
        // TabTo looks at the focus before it presses anything, so PlayButton passes without a
        // press. The others must turn up within its 60 presses.
        using var game = new MenuGame();
        Assert.True(game.TabTo(button));
    }

    [Fact]
    public void ArrowsWalkDownTheTitleColumn()
    {
        using var game = new MenuGame();
        // The focus is already on PlayButton before any key is pressed, and the following steps
        // count from there.
        Assert.Equal("PlayButton", game.Context.UI.Focused?.GameObject.Name);
        game.TapKey(Key.Down);
        Assert.Equal("CharactersButton", game.Context.UI.Focused?.GameObject.Name);
        game.TapKey(Key.Down);
        Assert.Equal("UpgradesButton", game.Context.UI.Focused?.GameObject.Name);
    }

    [Fact]
    public void AnAbilityIsBoughtAndSwitchedOnWithKeysOnly()
    {
        using var game = new MenuGame();
        game.Profile.TotalGold = 2000;
        Assert.True(game.TabTo("UpgradesButton"));
        game.TapKey(Key.Enter);
        game.WaitForScene("Upgrades", 5);
        // WaitForScene returns as soon as the scene's name matches. One more frame runs before the
        // new scene's cards are looked up.
        game.Host.Step();
        // TabTo compares names, so the card is turned into its name first. The id -9 is then
        // checked on the controller and again in the profile's list of abilities in use.
        var card = game.AbilityCard(-9).Name;
        Assert.True(game.TabTo(card));
        game.TapKey(Key.Enter);
        Assert.Equal(-9, game.Get<UpgradesUIController>("UpgradesUIController").ChoosenAbility?.AbilityID);
        Assert.True(game.TabTo("BuyButton"));
        game.TapKey(Key.Enter);
        Assert.True(game.TabTo("ActivateButton"));
        game.TapKey(Key.Enter);
        Assert.Equal([-9], game.Profile.AbilitiesonUseID);
        game.TapKey(Key.Escape);
        game.WaitForScene("Menu", 5);
    }

    [Fact]
    public void ACharacterIsBoughtAndChosenWithKeysOnly()
    {
        using var game = new MenuGame();
        // This is exactly Nova's price, so the purchase must also work when it leaves no gold.
        game.Profile.TotalGold = 1500;
        Assert.True(game.TabTo("CharactersButton"));
        game.TapKey(Key.Enter);
        game.WaitForScene("Characters", 5);
        game.Host.Step();
        Assert.True(game.TabTo(game.CharacterCard(1).Name));
        game.TapKey(Key.Enter);
        Assert.True(game.TabTo("BuyButton"));
        game.TapKey(Key.Enter);
        Assert.True(game.TabTo("ChooseButton"));
        game.TapKey(Key.Enter);
        Assert.Equal(1, game.Profile.SelecterCharacterID);
        game.TapKey(Key.Escape);
        game.WaitForScene("Menu", 5);
    }

    [Fact]
    public void SettingsAreUsedWithKeysOnlyAndEscapeAppliesThem()
    {
        using var game = new MenuGame(language: "English");
        Assert.True(game.TabTo("SettingsButton"));
        game.TapKey(Key.Enter);
        Assert.NotNull(game.Scene.Find("Settings"));
        Assert.Equal("OkayButton", game.Context.UI.Focused?.GameObject.Name);
        // While the settings are open, 20 presses of Tab must not reach a title button behind
        // them. The focus ends up somewhere in the panel, and the next search goes on from there.
        Assert.False(game.TabTo("PlayButton", 20));
        Assert.True(game.TabTo("MusicSlider"));
        float before = game.Get<Slider>("MusicSlider").Value;
        game.TapKey(Key.Left);
        // Just the direction is checked, so the size of the slider's step can change without
        // breaking the test.
        Assert.True(game.Get<Slider>("MusicSlider").Value < before);
        Assert.True(game.TabTo("NextLanguageButton"));
        game.TapKey(Key.Enter);
        Assert.Equal("Turkce", game.TextOf("LanguageOptionText"));
        // Escape must do more than close the panel: the chosen language shows on the title at
        // once, and the focus returns to the button that opened the settings.
        game.TapKey(Key.Escape);
        Assert.Null(game.Scene.Find("Settings"));
        Assert.Equal("BASLAT", game.TextOf("PlayText"));
        Assert.Equal("SettingsButton", game.Context.UI.Focused?.GameObject.Name);
    }

    [Fact]
    public void ThePlayerNameIsTypedWithTheKeyboard()
    {
        using var game = new MenuGame();
        game.Click("SettingsButton");
        Assert.True(game.TabTo("InputFieldPlayerName"));
        game.TapKey(Key.Enter);
        // Characters go in as typed text, apart from key presses, and the step lets the field take
        // them up. The second Enter ends the typing and must leave the settings open.
        foreach (char ch in "Ada") game.Context.Input.Type(ch);
        game.Host.Step();
        game.TapKey(Key.Enter);
        Assert.Equal("Ada", game.Get<InputField>("InputFieldPlayerName").Text);
        Assert.NotNull(game.Scene.Find("Settings"));
    }
    [Fact]
    public void TheGamepadPadAAndBWorkTheTitle()
    {
        using var game = new MenuGame();
        // Four steps down from PlayButton, which has the focus at the start, end on
        // SettingsButton.
        for (int i = 0; i < 4; i++) game.TapKey(Key.GamepadDown);
        Assert.Equal("SettingsButton", game.Context.UI.Focused?.GameObject.Name);
        game.TapKey(Key.GamepadA);
        Assert.NotNull(game.Scene.Find("Settings"));
        game.TapKey(Key.GamepadB);
        Assert.Null(game.Scene.Find("Settings"));
        // This relies on B having given the focus back to SettingsButton: one step right from
        // there is CreditsButton, which A then opens.
        game.TapKey(Key.GamepadRight);
        game.TapKey(Key.GamepadA);
        Assert.NotNull(game.Scene.Find("Credits"));
    }

    [Fact]
    public void TheFocusShowsFromTheFirstFrameAndComesBackWhenAPanelCloses()
    {
        using var game = new MenuGame();
        Assert.Equal("PlayButton", game.Context.UI.Focused?.GameObject.Name);
        Assert.True(game.Get<Image>("FocusRing").Visible);

        game.Click("CreditsButton");
        // The panel was opened by click, yet its close button has the focus, so Enter alone can
        // close it.
        Assert.Equal("CreditsCloseButton", game.Context.UI.Focused?.GameObject.Name);
        game.TapKey(Key.Enter);
        Assert.Null(game.Scene.Find("Credits"));
        // Which control gets the focus back is left open. It must be some control, with the ring
        // visible, so that the keyboard can go on from there.
        Assert.NotNull(game.Context.UI.Focused);
        Assert.True(game.Get<Image>("FocusRing").Visible);
        Assert.True(game.TabTo("PlayButton"));
        game.TapKey(Key.Enter);
        game.WaitForScene("LoadingScene", 5);
    }

    [Theory]
    [InlineData("Upgrades")]
    [InlineData("Characters")]
    public void A_shop_opens_with_its_first_card_focused(string shop)
    {
        using var game = ShopTestKit.ShopWithGold(shop, 0);
        var focused = game.Context.UI.Focused;
        Assert.NotNull(focused);
        // The tag marks a shop's option cards, so the check does not depend on the id of the card
        // that comes first.
        Assert.Equal(shop == "Upgrades" ? UpgradesUIController.OptionTag : CharactersUIController.OptionTag, focused!.GameObject.Tag);
    }

    // Quit sits at the end of the bottom row: Down from that row never lands on it, so Down and Enter cannot quit.
    [Theory]
    [InlineData("SettingsButton")]
    [InlineData("CreditsButton")]
    public void Down_from_the_bottom_row_does_not_reach_quit(string from)
    {
        using var game = new MenuGame();
        Assert.True(game.TabTo(from));
        game.TapKey(Key.Down);
        Assert.Equal(from, game.Context.UI.Focused?.GameObject.Name);
    }

    [Theory]
    [InlineData("English", "QUIT")]
    [InlineData("Turkce", "ÇIKIŞ")]
    public void QuitOnTheTitleEndsTheGame(string language, string caption)
    {
        using var game = new MenuGame(language: language);
        Assert.Equal(caption, game.TextOf("QuitText"));
        game.Click("QuitButton");
        // Quitting is a request set on the context, so the test can read it after the click.
        Assert.True(game.Context.QuitRequested);
    }
}
