namespace DuskRunner.Leaderboard.Runs;

/// <summary>What <see cref="RunTokens.BeginAsync"/> and <see cref="RunTokens.FindAsync"/> found for a submission.</summary>
public enum RunTokenUse
{
    /// <summary>The token is the player's and unspent: the submission may be checked; end with Spend or Release.</summary>
    Fresh,
    /// <summary>This very submission was answered before; here is that answer again.</summary>
    Repeat,
    /// <summary>No such token for this player (never issued, expired, another player's).</summary>
    Unknown,
    /// <summary>The token was spent by another submission.</summary>
    Spent,
    /// <summary>The token ended unused: a newer one was issued to the player.</summary>
    Abandoned,
    /// <summary>A submission with this token is being checked right now.</summary>
    Busy,
}
