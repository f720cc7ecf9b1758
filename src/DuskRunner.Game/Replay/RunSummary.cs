using System.Globalization;
using System.Text;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// The line a finished run prints, as the built-in player prints it: "distance D m, tier T, gold G[+B], abilities
/// A|B|C[, continued]".
/// </summary>
public static class RunSummary
{
    public static string Of(Player runner, UIController? ui, bool continued)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"distance {RunScore.Metres(runner.distance)} m, tier {runner.Tier}, gold ");
        AppendGold(line, ui?.Totalgold ?? runner.StarsGained, ui?.BonusGold ?? 0);
        line.Append(", abilities ");
        for (int i = 0; i < runner.ActiveAbilities.Count; i++)
        {
            if (i > 0) line.Append('|');
            line.Append(runner.ActiveAbilities[i].AbilityNameEN);
        }
        if (continued) line.Append(", continued");
        return line.ToString();
    }

    /// <summary>The gold of the run line: "G", or "G+B" when the double-gold bonus B was taken.</summary>
    private static void AppendGold(StringBuilder line, int totalGold, int bonusGold)
    {
        line.Append((totalGold - bonusGold).ToString(CultureInfo.InvariantCulture));
        if (bonusGold > 0) line.Append('+').Append(bonusGold.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The numbers of the run as a replay compares them.</summary>
    public static RunOutcome Outcome(Player runner, UIController? ui, int deaths)
    {
        var ids = new int[runner.ActiveAbilities.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = runner.ActiveAbilities[i].AbilityID;
        return new RunOutcome(runner.distance, ui?.Totalgold ?? runner.StarsGained, runner.Tier, ids, deaths);
    }
}
