/*
 * Builds two static assets of the web pages in memory, the logo and the stylesheet, and keeps
 * their bytes for the life of the process. Each has its own lazy field, so asking for one does not
 * make the other. BuildStylesheet writes palette colours as CSS custom properties, with Hex and
 * Byte turning float channels into hex digits, then appends the constant Rules, which refers to
 * those properties by name. A changed palette colour therefore reaches the pages without an edit
 * to the rules.
 */
using System.Globalization;
using System.Text;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Server.Web;

/// <summary>
/// The pictures and the stylesheet of the web pages, made once on first use: the title's logo painted by the
/// game's own painter and encoded as PNG, and the game's palette as CSS colours.
/// </summary>
public static class WebArt
{
    /// <summary>
    /// Lazy with a factory runs it under a lock: simultaneous first readers wait for a single
    /// painting, and an exception is kept and thrown again on later reads. LogoPng hands out this
    /// same array each time, so a caller must not write into it.
    /// </summary>
    private static readonly Lazy<byte[]> logo = new(() => PngWriter.Encode(LogoPainter.Logo()));
    /// <summary>
    /// The initialiser only stores the delegate; the text is built at the first read of Stylesheet.
    /// GetBytes adds no byte order mark, so the first bytes are those of ":root". This array is
    /// shared between callers too.
    /// </summary>
    private static readonly Lazy<byte[]> stylesheet = new(() => Encoding.UTF8.GetBytes(BuildStylesheet()));

    /// <summary>The logo as a PNG file.</summary>
    public static byte[] LogoPng => logo.Value;

    /// <summary>The stylesheet, UTF-8.</summary>
    public static byte[] Stylesheet => stylesheet.Value;

    /// <summary>A palette colour as CSS hex (<c>#rrggbb</c>).</summary>
    public static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}");

    /// <summary>
    /// Clamping comes first because Hex needs exactly two digits a channel: 1.2 becomes 1, then
    /// 255, then "ff", whereas unclamped it would give 306, the three digits "132", and break the
    /// colour. Rounding, not truncation, picks the nearest step, with halves going to the even
    /// number: 0.5 gives 127.5, then 128, then "80".
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The property names written here must match the var(--...) references in Rules. Nothing
    /// checks this when the code is built: a reference to a missing property makes the browser drop
    /// that declaration's value, so rename or remove a name in both places together.
    /// </summary>
    private static string BuildStylesheet()
    {
        var css = new StringBuilder();
        // Setting the properties on :root lets every element inherit them. Each entry has the form
        // "--name:#rrggbb;", so a colour of 1, 0.5, 0 is written as #ff8000. Keep the closing
        // semicolon on each, since without it the next entry would be read as part of this one's
        // value.
        css.Append(":root{")
            .Append("--ink:").Append(Hex(Palette.Ink)).Append(';')
            .Append("--ink-soft:").Append(Hex(Palette.InkSoft)).Append(';')
            .Append("--shadow:").Append(Hex(Palette.Shadow)).Append(';')
            .Append("--night:").Append(Hex(Palette.Night)).Append(';')
            .Append("--night-light:").Append(Hex(Palette.NightLight)).Append(';')
            .Append("--cream:").Append(Hex(Palette.Cream)).Append(';')
            .Append("--mist:").Append(Hex(Palette.Mist)).Append(';')
            .Append("--gold:").Append(Hex(Palette.Gold)).Append(';')
            .Append("--gold-light:").Append(Hex(Palette.GoldLight)).Append(';')
            .Append("--orange:").Append(Hex(Palette.Orange)).Append(';')
            .Append("--magenta:").Append(Hex(Palette.Magenta)).Append(';')
            .Append("--violet-light:").Append(Hex(Palette.VioletLight)).Append(';')
            .Append("--lavender:").Append(Hex(Palette.Lavender)).Append(';')
            .Append("}\n");
        // Rules is a raw string without interpolation, so its CSS braces and the backslash in
        // "\2193" reach the browser exactly as typed; the browser, not C#, decodes that escape.
        // The indentation of the closing quotes is stripped from each line, so a new rule must be
        // indented at least that far or the code does not compile. Put narrow-screen overrides in
        // the media block at the end, where they win over earlier rules of equal specificity.
        css.Append(Rules);
        return css.ToString();
    }

    // Every player-written text sits in a .name box: isolated from the text around it, one line high whatever marks
    // it stacks, and cut with an ellipsis, so no name can reorder, cover or widen anything else on the page.
    private const string Rules = """
        *{box-sizing:border-box}
        html{background:var(--ink);color:var(--cream);font:16px/1.45 system-ui,"DejaVu Sans",sans-serif}
        body{margin:0;min-height:100vh;background:linear-gradient(180deg,var(--night-light) 0,var(--night) 220px,var(--ink) 640px) no-repeat}
        a{color:var(--gold-light)}
        a:hover,a:focus{color:var(--gold)}
        .top{display:flex;flex-wrap:wrap;align-items:center;gap:12px 20px;max-width:880px;margin:0 auto;padding:16px}
        .brand{display:flex;align-items:center;gap:12px;text-decoration:none;color:var(--cream);margin-right:auto}
        .brand img{width:72px;height:72px;flex:none}
        .brand b{font-size:1.6rem;letter-spacing:.02em;color:var(--gold-light);text-shadow:0 2px 0 var(--magenta)}
        .brand small{display:block;font-size:.9rem;color:var(--lavender);font-weight:normal}
        .search{display:flex;gap:6px;align-items:center}
        .search label{font-size:.85rem;color:var(--mist);white-space:nowrap}
        .search input{width:9em;padding:6px 8px;border:2px solid var(--shadow);border-radius:8px;background:var(--ink-soft);color:var(--cream);font:inherit}
        .search button,.pager a{padding:6px 14px;border:2px solid var(--ink);border-radius:8px;background:var(--gold);color:var(--ink);font:inherit;font-weight:bold;text-decoration:none;cursor:pointer}
        main{max-width:880px;margin:0 auto;padding:0 16px 32px}
        .boards{display:flex;flex-wrap:wrap;gap:8px;margin:0 0 12px;padding:0;list-style:none}
        .boards li{padding:6px 14px;border-radius:999px;background:var(--ink-soft);color:var(--mist)}
        .boards li.current{background:linear-gradient(90deg,var(--orange),var(--magenta));color:var(--cream);font-weight:bold}
        .boards li.day{font-size:.9rem}
        .boards li a{color:inherit;text-decoration:none}
        h1{font-size:1.25rem;margin:8px 0 12px;color:var(--lavender)}
        .card{background:var(--ink-soft);border:3px solid var(--ink);border-radius:14px;box-shadow:0 6px 0 var(--ink);overflow:hidden}
        table.board{width:100%;border-collapse:collapse;table-layout:fixed}
        .board th{text-align:left;white-space:nowrap;overflow:hidden;text-overflow:ellipsis;font-size:.8rem;text-transform:uppercase;letter-spacing:.06em;color:var(--ink);background:var(--gold);padding:8px 10px}
        .board td{white-space:nowrap;overflow:hidden;padding:8px 10px;border-top:1px solid var(--shadow);vertical-align:middle;height:2.6em}
        .board tbody tr:nth-child(even){background:rgba(255,255,255,.03)}
        .board .rank{width:4.4rem;text-align:right}
        .board td.rank{font-weight:bold;color:var(--gold-light)}
        .board .metres{width:7.5rem;text-align:right;font-variant-numeric:tabular-nums}
        .board .replay{width:8rem;text-align:center}
        .board .when{width:9rem;text-align:right}
        .board td.when{color:var(--mist)}
        .board td.when time{text-decoration:underline dotted var(--shadow)}
        .board.runs .metres{width:auto;text-align:left}
        .stats dd.player-when{font-size:1.15rem;line-height:1.9rem}
        .board tr.best td.metres{color:var(--gold-light);font-weight:bold}
        .replay a::before{content:"\2193";display:inline-block;margin-right:.3em;text-decoration:none}
        .board tr.top1 td.rank{color:var(--gold)}
        .name{display:block;unicode-bidi:isolate;text-align:left;white-space:nowrap;overflow:hidden;text-overflow:ellipsis;line-height:1.5;height:1.5em;max-width:100%}
        a.name{text-decoration:none}
        a.name:hover,a.name:focus{text-decoration:underline}
        .empty{padding:24px;text-align:center;color:var(--mist)}
        .pager{display:flex;justify-content:space-between;gap:12px;margin:14px 0}
        .pager span{flex:1}
        .player{padding:20px}
        .player h1{display:flex;gap:8px;align-items:baseline;font-size:1.5rem;color:var(--cream);margin:0 0 12px}
        .player h1 .name{flex:0 1 auto;min-width:0}
        .player h1 small{flex:none;font-size:.9rem;color:var(--mist);font-weight:normal}
        .stats{display:grid;grid-template-columns:repeat(auto-fit,minmax(140px,1fr));gap:12px;margin:0}
        .stats div{background:var(--ink);border-radius:10px;padding:12px}
        .stats dt{font-size:.8rem;text-transform:uppercase;color:var(--mist)}
        .stats dd{margin:2px 0 0;font-size:1.5rem;font-weight:bold;color:var(--gold-light)}
        .message{padding:24px}
        footer{max-width:880px;margin:0 auto;padding:0 16px 24px;color:var(--mist);font-size:.8rem}
        @media (max-width:520px){
          .brand img{width:56px;height:56px}
          .brand b{font-size:1.3rem}
          .search{width:100%}
          .search input{flex:1;width:auto;min-width:0}
          main,.top{padding-left:10px;padding-right:10px}
          .board th{font-size:.7rem;letter-spacing:.02em}
          .board th.rank{text-overflow:clip}
          .board th,.board td{padding:8px 5px}
          .board .rank{width:2.9rem}
          .board .metres{width:5.6rem}
          .board .replay{width:2.6rem}
          .board .when{width:5.2rem}
          .board td.when{font-size:.75rem;text-overflow:ellipsis}
          .replay a{display:inline-block;width:1.4em;overflow:hidden;white-space:nowrap;text-decoration:none;vertical-align:middle}
          .replay a::before{margin-right:1em}
          .board th.replay{font-size:0}
        }
        """;
}
