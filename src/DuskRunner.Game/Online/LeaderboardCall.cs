using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// Runs one backend call off the game thread and posts exactly one answer to the game thread: the call's own,
/// or, when it throws, times out or is cancelled, the failure answer made from a short description of the fault.
/// </summary>
public static class LeaderboardCall
{
    public static void Run<TResponse>(MainThreadQueue mainThread, Func<Task<TResponse>> call, Func<string, TResponse> failure, Action<TResponse> onResponse)
    {
        Task.Run(async () =>
        {
            TResponse response;
            try
            {
                response = await call().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                response = failure(Describe(e));
            }
            mainThread.Post(() => onResponse(response));
        });
    }

    /// <summary>A one-line description of a failed call, without stack or inner details.</summary>
    public static string Describe(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException or TimeoutException => "the leaderboard did not answer in time",
        HttpRequestException http => "cannot reach the leaderboard: " + OneLine(http.Message),
        _ => "leaderboard error: " + OneLine(e.Message),
    };

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
}
