using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Online;

/// <summary>
/// Sets up the online services of a game: its settings, the leaderboard client and the advertising client.
/// Whatever the host or the boot registered before (a real backend, the house advertisements, a test double) is kept.
/// </summary>
public static class OnlineServices
{
    public static void Install(GameContext context)
    {
        if (context.Services.Get<OnlineSettings>() is null) context.Services.Set(new OnlineSettings());
        if (context.Services.Get<ILeaderboardClient>() is null)
            context.Services.Set<ILeaderboardClient>(new OfflineLeaderboardClient(context.MainThread));
        if (context.Services.Get<IAdvertisingService>() is null)
            context.Services.Set<IAdvertisingService>(new TestModeAdvertisingService(context.MainThread));
    }

    public static OnlineSettings Settings(GameContext context) => context.Services.Get<OnlineSettings>() ?? new OnlineSettings();
}
