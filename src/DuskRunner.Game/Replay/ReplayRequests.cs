using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Replay;

/// <summary>
/// A replay the player asked to watch (the title's "Watch best run", a leaderboard entry). The game only asks; the
/// window host takes the request before its next frame and shows the replay in a game of its own.
/// </summary>
public sealed class ReplayRequests
{
    private string? pending;

    public static ReplayRequests For(GameContext context)
    {
        if (context.Services.Get<ReplayRequests>() is { } requests) return requests;
        requests = new ReplayRequests();
        context.Services.Set(requests);
        return requests;
    }

    /// <summary>The replay file waiting to be watched, if any.</summary>
    public string? Pending => pending;

    public void Watch(string path) => pending = path;

    /// <summary>The waiting request, once.</summary>
    public string? Take()
    {
        var path = pending;
        pending = null;
        return path;
    }
}
