using System.Diagnostics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Server.Metrics;

/// <summary>
/// A store that times every call of the store it wraps (until its task ends) into <see cref="ServerMetrics"/>.
/// It forwards whatever the store interface holds, so a new store operation is timed without a change here.
/// </summary>
public class TimedStore : DispatchProxy
{
    private ILeaderboardStore inner = null!;
    private ServerMetrics metrics = null!;

    public static ILeaderboardStore Wrap(ILeaderboardStore store, ServerMetrics metrics)
    {
        var proxy = Create<ILeaderboardStore, TimedStore>();
        var timed = (TimedStore)(object)proxy;
        timed.inner = store;
        timed.metrics = metrics;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        long start = Stopwatch.GetTimestamp();
        object? result;
        try
        {
            result = method.Invoke(inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } thrown)
        {
            metrics.StoreCall(method.Name, Stopwatch.GetElapsedTime(start), failed: true);
            ExceptionDispatchInfo.Throw(thrown);
            throw;
        }
        if (result is Task task)
        {
            if (task.IsCompleted) metrics.StoreCall(method.Name, Stopwatch.GetElapsedTime(start), !task.IsCompletedSuccessfully);
            else task.ContinueWith((done, _) => metrics.StoreCall(method.Name, Stopwatch.GetElapsedTime(start), !done.IsCompletedSuccessfully),
                null, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return result;
    }
}
