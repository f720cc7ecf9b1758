namespace DuskRunner.Game.Online;

/// <summary>A leaderboard that hands out the daily run. The callback runs on the game thread, once.</summary>
public interface IDailyLeaderboardClient
{
    /// <summary>Asks for today's daily run of <paramref name="leaderboardKey"/> (the board's own clock says which day it is).</summary>
    void RequestDaily(string leaderboardKey, Action<DailyResponse> onResponse);
}
