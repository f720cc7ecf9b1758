using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// A 32-bit fingerprint of where a run stands: the runner's position, velocity, distance, level, health, gold,
/// flags and abilities, the generator's state and the clock. Two runs that agree on it are, as far as anything
/// visible goes, the same run; the first disagreement marks where a replay went its own way.
/// </summary>
public static class RunStateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <param name="withGenerator">Whether the generator's state counts (not at the end of a run: the next scene may already have drawn from it).</param>
    public static uint Of(GameContext context, Player? player, UIController? ui, bool withGenerator = true)
    {
        ulong h = Offset;
        if (withGenerator)
        {
            Mix(ref h, context.Random.State);
            Mix(ref h, WorldStream.For(context).State);
        }
        Mix(ref h, Bits(context.Time.TimeScale));
        Mix(ref h, Bits(context.Time.FixedDeltaTime));
        Mix(ref h, BitConverter.DoubleToInt64Bits(context.Time.Capture().Clock));
        if (player is not null)
        {
            var p = player.Transform.Position;
            Mix(ref h, Bits(p.X));
            Mix(ref h, Bits(p.Y));
            Mix(ref h, Bits(player.hiz.X));
            Mix(ref h, Bits(player.hiz.Y));
            Mix(ref h, Bits(player.distance));
            Mix(ref h, Bits(player.maxXHiz));
            Mix(ref h, player.Tier);
            Mix(ref h, player.Health);
            Mix(ref h, player.MaxHealth);
            Mix(ref h, player.StarsGained);
            int flags = (player.isDead ? 1 : 0) | (player.isGrounded ? 2 : 0) | (player.isTierUp ? 4 : 0) | (player.isPaused ? 8 : 0)
                | (player.isImmune ? 16 : 0) | (player.hasArmor ? 32 : 0) | (player.isHoldingJump ? 64 : 0) | (player.isScoreScreenAppeared ? 128 : 0);
            Mix(ref h, flags);
            var abilities = player.ActiveAbilities;
            Mix(ref h, abilities.Count);
            for (int i = 0; i < abilities.Count; i++) Mix(ref h, abilities[i].AbilityID);
        }
        if (ui is not null) Mix(ref h, ui.Totalgold);
        return (uint)(h ^ (h >> 32));
    }

    private static long Bits(float v) => BitConverter.SingleToInt32Bits(v);

    private static void Mix(ref ulong h, long value)
    {
        ulong v = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
    }

    private static void Mix(ref ulong h, ulong value) => Mix(ref h, (long)value);
}
