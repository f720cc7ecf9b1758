using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Online;

/// <summary>Sets up the leaderboard and advertising clients of a game.</summary>
public static class OnlineServices
{
    public static void Install(GameContext context)
    {
        // Placeholder until the online clients exist.
    }
}
