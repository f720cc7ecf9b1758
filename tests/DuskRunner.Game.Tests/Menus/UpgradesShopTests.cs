/*
 * Tests the upgrades shop: which buttons a chosen ability allows, what buying and activating do to
 * the profile and the save, and what is shown after leaving or restarting. Tests enter through
 * ShopTestKit, or through the title when a data folder must outlive the game, and click a card
 * before an action button, because the buttons act on the chosen card. BuyButton takes an ability
 * from locked to unlocked; ActivateButton then switches its use on and off.
 */
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class UpgradesShopTests
{
    private const int Shield = -9;      // 1200 gold, tier 1
    private const int SpeedTwo = -1;    // tier 2

    [Theory]
    [InlineData("English", false, false, true, false, null)]
    [InlineData("English", true, false, false, true, "Activate")]
    [InlineData("English", true, true, false, true, "Deactivate")]
    [InlineData("Turkce", true, false, false, true, "Aktiflestir")]
    [InlineData("Turkce", true, true, false, true, "Deaktiflestir")]
    public void ActionButtonsFollowTheChosenAbilitysState(string language, bool unlocked, bool inUse, bool buy, bool activate, string? label)
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0, language);
        var record = Catalogue.For(game.Context).AbilityById(Shield)!;
        // The state is set on the catalogue's record before the card is clicked, since the click
        // is what brings the buttons up to date. With 0 gold the locked case still expects
        // BuyButton to be pressable: it follows the lock, not the gold.
        if (unlocked) record.UnlockAbility();
        if (inUse) record.ActivateAbility();
        string before = game.TextOf("ActivateText");
        game.Click(game.AbilityCard(Shield));
        Assert.Equal(buy, game.CanPress("BuyButton"));
        Assert.Equal(activate, game.CanPress("ActivateButton"));
        // A null label stands for the locked case, where choosing the card must leave the caption
        // as it was before the click.
        Assert.Equal(label ?? before, game.TextOf("ActivateText"));
    }

    [Fact]
    public void SwitchingInAndOutLeavesTheListsAsTheyWere()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 5000);
        game.Click(game.AbilityCard(Shield));
        game.Click("BuyButton");
        game.Click("ActivateButton");
        Assert.Equal("Deactivate", game.TextOf("ActivateText"));
        Assert.Equal([Shield], game.Profile.AbilitiesonUseID);
        // Read straight after the click, with no explicit save, so switching an ability on must
        // write the save by itself. Switching it off below must do the same.
        Assert.Equal([Shield], game.Saved()!.AbilitiesOnUseID);
        game.Click("ActivateButton");
        // The profile holds the abilities in use both as objects and as ids, and the two lists
        // must empty together.
        Assert.Empty(game.Profile.AbilitiesonUse);
        Assert.Empty(game.Profile.AbilitiesonUseID);
        Assert.Empty(game.Saved()!.AbilitiesOnUseID);
        Assert.Equal("Activate", game.TextOf("ActivateText"));
    }

    [Fact]
    public void FiveUnlockedAbilitiesCanAllBeInUse()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 100000);
        int[] ids = [Shield, SpeedTwo, 2, 3, 4];
        foreach (int id in ids)
        {
            game.Click(game.AbilityCard(id));
            game.Click("BuyButton");
            game.Click("ActivateButton");
        }
        // Compares order as well as content: the ids stand in the order in which the abilities
        // were activated, in the live profile and in the save alike.
        Assert.Equal(ids, game.Profile.AbilitiesonUseID);
        Assert.Equal(ids, game.Saved()!.AbilitiesOnUseID);
    }

    [Theory]
    [InlineData("English", "Tier 2 (This ability can be selectable after level 2)")]
    [InlineData("Turkce", "Seviye 2 (Bu yetenek seviye 2'den itibaren seviye atlama seçeneklerinden birisi olarak belirebilir)")]
    public void TierSentenceFollowsTheLanguage(string language, string sentence)
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0, language);
        game.Click(game.AbilityCard(SpeedTwo));
        Assert.Equal(sentence, game.TextOf("AbilityTier"));
        var record = Catalogue.For(game.Context).AbilityById(SpeedTwo)!;
        Assert.Equal(language == "Turkce" ? record.AbilityNameTR : record.AbilityNameEN, game.TextOf("AbilityNameText"));
    }

    [Fact]
    public void CardsShowTheNamesInTheProfilesLanguage()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0, "Turkce");
        var record = Catalogue.For(game.Context).AbilityById(Shield)!;
        Assert.Equal(record.AbilityNameTR, game.AbilityCard(Shield).GetComponentInChildren<Engine.UI.Text>()!.Content);
        // Index 1 is the card's second image in the order the search returns them, so a change to
        // how cards are built can break this line.
        Assert.Same(record.AbilityImage, game.AbilityCard(Shield).GetComponentsInChildren<Engine.UI.Image>()[1].Sprite);
    }

    [Fact]
    public void ComingBackShowsTheSameStates()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 5000);
        game.Click(game.AbilityCard(Shield));
        game.Click("BuyButton");
        game.Click("ActivateButton");
        game.Click("BackButton");
        game.WaitForScene("Menu", 5);
        game.Click("UpgradesButton");
        game.WaitForScene("Upgrades", 5);
        game.Host.Step();
        game.Click(game.AbilityCard(Shield));
        Assert.False(game.CanPress("BuyButton"));
        Assert.Equal("Deactivate", game.TextOf("ActivateText"));
        // 5000 - 1200 = 3800: the price is taken once, and neither activating the ability nor
        // coming back changes the gold.
        Assert.Equal("3800", game.TextOf("TotalGoldText"));
    }

    [Fact]
    public void BeforeAnyCardIsChosenTheActionButtonsAreOff()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 5000);
        // The 5000 gold would cover the 1200 gold ability, so what keeps the buttons off is that
        // no card is chosen.
        Assert.False(game.CanPress("BuyButton"));
        Assert.False(game.CanPress("ActivateButton"));
        // There is one tagged card for each ability that is not a default one.
        Assert.Equal(UiCount(game), game.Profile.AllNonDefaultAbilities.Count);
    }

    private static int UiCount(MenuGame game) => game.Scene.FindGameObjectsWithTag(UpgradesUIController.OptionTag).Count;
    [Fact]
    public void ABoughtAndChosenAbilityIsAsLeftAfterARestart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "duskrunner-menus-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new MenuGame(folder: folder))
            {
                game.Profile.TotalGold = 1500;
                // Saved on the title before the shop is opened. The purchase then leaves 1500 -
                // 1200 = 300, the amount expected after the restart.
                game.Profile.SavePlayer();
                game.Click("UpgradesButton");
                game.WaitForScene("Upgrades", 5);
                game.Host.Step();
                game.Click(game.AbilityCard(Shield));
                game.Click("BuyButton");
                game.Click("ActivateButton");
            }
            using var restarted = new MenuGame(folder: folder);
            Assert.Equal("300", restarted.TextOf("TotalGoldText"));
            // The lists are checked on the title first, so they must have been rebuilt from the
            // folder before the shop is opened; the shop's buttons are checked after that.
            Assert.Equal([Shield], restarted.Profile.UnlockedAbilitiesID);
            Assert.Equal([Shield], restarted.Profile.AbilitiesonUseID);
            restarted.Click("UpgradesButton");
            restarted.WaitForScene("Upgrades", 5);
            restarted.Host.Step();
            restarted.Click(restarted.AbilityCard(Shield));
            Assert.False(restarted.CanPress("BuyButton"));
            Assert.Equal("Deactivate", restarted.TextOf("ActivateText"));
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }
}
