/*
 * Supplies the wording of a house advertisement in one of two languages, fixed when an instance is
 * made. HouseAdvertisingService gets an instance from For when it opens a show and passes it to
 * the function that builds the screen. Nothing changes after construction, so the two instances
 * are shared by all shows.
 */
using System.Globalization;

namespace DuskRunner.Game.Online;

/// <summary>The words of a house advertisement in English or Turkish.</summary>
public sealed class HouseAdTexts
{
    public static readonly HouseAdTexts English = new(turkish: false);
    public static readonly HouseAdTexts Turkish = new(turkish: true);

    private readonly bool turkish;

    private HouseAdTexts(bool turkish) => this.turkish = turkish;

    /// <summary>
    /// Null, which is what arrives when no profile is found, and any text other than the exact
    /// Turkish constant give English.
    /// </summary>
    public static HouseAdTexts For(string? language) => language == Profile.UIControllerTitle.Turkish ? Turkish : English;

    public string Badge => turkish ? "REKLAM" : "AD";

    /// <summary>
    /// The last arm serves Interstitial, the kind that carries no reward, and also catches any kind
    /// that has no text of its own.
    /// </summary>
    public string Headline(HouseAdKind kind) => kind switch
    {
        HouseAdKind.Continue => turkish ? "Devam etmek için izle" : "Watch to continue",
        HouseAdKind.DoubleGold => turkish ? "Altınını ikiye katlamak için izle" : "Watch to double your gold",
        HouseAdKind.Reroll => turkish ? "Yeni yetenekler için izle" : "Watch for new abilities",
        _ => turkish ? "Mağazada seni bekliyor" : "Waiting for you in the shop",
    };

    public string Kind(bool character) => character
        ? (turkish ? "YENİ KARAKTER" : "NEW CHARACTER")
        : (turkish ? "YENİ YETENEK" : "NEW ABILITY");

    public string Name(HouseAdPromotion p) => turkish ? p.NameTR : p.NameEN;

    public string Description(HouseAdPromotion p) => turkish ? p.DescriptionTR : p.DescriptionEN;

    public string Owned => turkish ? "Bu sende var" : "You own this";

    public string ShopHint => turkish ? "Mağazada" : "In the shop";

    public string Clicked => turkish ? "Koşundan sonra mağazada bulabilirsin" : "Find it in the shop after your run";

    public string Close => turkish ? "Kapat" : "Close";

    public string Skip => turkish ? "Geç" : "Skip";

    public string NoRewardHint => turkish ? "Şimdi kapatırsan ödül yok" : "Closing now gives no reward";

    public string RewardIn(int seconds) => turkish
        ? "Ödül " + Number(seconds) + " sn sonra"
        : "Reward in " + Number(seconds) + " s";

    public string SkipIn(int seconds) => turkish
        ? Number(seconds) + " sn sonra geçebilirsin"
        : "Skip in " + Number(seconds) + " s";

    public string EndsIn(int seconds) => turkish
        ? "Bitmesine " + Number(seconds) + " sn"
        : "Ends in " + Number(seconds) + " s";

    /// <summary>
    /// The countdown texts format their seconds here, so regional settings cannot alter them:
    /// RewardIn(5) gives "Reward in 5 s" or "Ödül 5 sn sonra".
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
