namespace DuskRunner.Leaderboard;

/// <summary>The answer of a service call: a value, or the error and a sentence that says what was wrong.</summary>
public readonly record struct LeaderboardResult<T>(T? Value, LeaderboardError Error, string Detail)
{
    public bool Ok => Error == LeaderboardError.None;

    public static LeaderboardResult<T> Success(T value) => new(value, LeaderboardError.None, "");

    public static LeaderboardResult<T> Fail(LeaderboardError error, string detail) => new(default, error, detail);
}
