/*
 * Holds the shared colours as static fields written as red, green, blue hex values, plus two
 * helpers that blend a colour towards White or Ink. Many hues come with a Light and a Dark
 * partner, which the painters use for the lit top-left and the shaded bottom-right of a shape.
 * Changing a value here recolours every picture that uses it. Static fields are initialised from
 * top to bottom, so a colour computed from another one has to stand below it.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// The game's colours. Every generated picture takes its tones from here so that the world, the
/// characters and the interface read as one style: a deep plum ink for outlines, warm highlights
/// from the top-left and cool shadows.
/// </summary>
public static class Palette
{
    // neutrals
    public static readonly Color Ink = Color.FromHex(0x1c1526);
    /// <summary>
    /// One step lighter than the outline ink, so dark details such as the beetle's spots still
    /// stand apart from the outline.
    /// </summary>
    public static readonly Color InkSoft = Color.FromHex(0x2e2540);
    public static readonly Color Shadow = Color.FromHex(0x463a5c);
    public static readonly Color Slate = Color.FromHex(0x6b6a86);
    public static readonly Color Stone = Color.FromHex(0x9a98ae);
    public static readonly Color Mist = Color.FromHex(0xc9cbdc);
    public static readonly Color Cloud = Color.FromHex(0xeef0f7);
    /// <summary>
    /// Also the goal of Lighter, which first gives it the source colour's alpha, so a blend changes
    /// the tone and not the transparency. An amount of 0.25 closes a quarter of the gap to white.
    /// </summary>
    public static readonly Color White = Color.FromHex(0xffffff);

    // warm
    public static readonly Color Cream = Color.FromHex(0xfff1d6);
    public static readonly Color Skin = Color.FromHex(0xffd0aa);
    /// <summary>
    /// The shaded partner of Skin, passed together with it when a face is drawn as a shaded
    /// ellipse.
    /// </summary>
    public static readonly Color SkinShade = Color.FromHex(0xe0a07c);
    public static readonly Color Gold = Color.FromHex(0xffc83d);
    public static readonly Color GoldLight = Color.FromHex(0xfff08a);
    public static readonly Color GoldDark = Color.FromHex(0xc8841c);
    public static readonly Color Orange = Color.FromHex(0xf28a26);
    public static readonly Color OrangeLight = Color.FromHex(0xffb85c);
    public static readonly Color OrangeDark = Color.FromHex(0xbb5420);
    public static readonly Color Red = Color.FromHex(0xe8404e);
    public static readonly Color RedLight = Color.FromHex(0xff7a7f);
    public static readonly Color RedDark = Color.FromHex(0x9c2438);
    public static readonly Color Brown = Color.FromHex(0x7a4a30);
    public static readonly Color BrownLight = Color.FromHex(0xa56c45);
    public static readonly Color BrownDark = Color.FromHex(0x4e2c22);
    /// <summary>
    /// Kept apart from the browns, so the chocolate pickup can be retuned without touching wood or
    /// boots.
    /// </summary>
    public static readonly Color Chocolate = Color.FromHex(0x6b3b26);
    public static readonly Color ChocolateLight = Color.FromHex(0x94573a);
    public static readonly Color ChocolateDark = Color.FromHex(0x3e2018);

    // greens
    public static readonly Color Leaf = Color.FromHex(0x5fbf4a);
    public static readonly Color LeafLight = Color.FromHex(0xa2e86a);
    public static readonly Color LeafDark = Color.FromHex(0x2f7d3e);
    public static readonly Color Teal = Color.FromHex(0x2a8a84);
    /// <summary>
    /// Teal has no light partner; Mira's hat and skirt use this tone with Teal itself as the
    /// highlight.
    /// </summary>
    public static readonly Color TealDark = Color.FromHex(0x1b5558);

    // cools
    public static readonly Color Sky = Color.FromHex(0x7cc8ff);
    public static readonly Color Blue = Color.FromHex(0x3b7de0);
    public static readonly Color BlueLight = Color.FromHex(0x74adff);
    public static readonly Color BlueDark = Color.FromHex(0x244c9a);
    public static readonly Color Cyan = Color.FromHex(0x5ff3ff);
    /// <summary>
    /// Forms the rim around the brighter Cyan in Nova's visor, so the two need to stay clearly
    /// different.
    /// </summary>
    public static readonly Color CyanDark = Color.FromHex(0x1aa3c8);
    public static readonly Color Violet = Color.FromHex(0x8446d0);
    public static readonly Color VioletLight = Color.FromHex(0xb182f2);
    public static readonly Color VioletDark = Color.FromHex(0x4f2890);
    public static readonly Color Lavender = Color.FromHex(0xe4dcff);
    public static readonly Color Magenta = Color.FromHex(0xd04fb8);

    // steel
    public static readonly Color Steel = Color.FromHex(0x9aa3b8);
    public static readonly Color SteelLight = Color.FromHex(0xd6dcea);
    public static readonly Color SteelDark = Color.FromHex(0x5c6478);
    public static readonly Color Night = Color.FromHex(0x23284a);
    /// <summary>
    /// Top of the logo's night sky, which fades down to Night.
    /// </summary>
    public static readonly Color NightLight = Color.FromHex(0x3c4778);

    /// <summary>Moves a colour towards white by <paramref name="amount"/> (0..1).</summary>
    public static Color Lighter(Color c, float amount) => Color.Lerp(c, White.WithAlpha(c.A), amount);

    /// <summary>Moves a colour towards the ink by <paramref name="amount"/> (0..1).</summary>
    public static Color Darker(Color c, float amount) => Color.Lerp(c, Ink.WithAlpha(c.A), amount);
}
