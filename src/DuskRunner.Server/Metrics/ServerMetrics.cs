using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace DuskRunner.Server.Metrics;

/// <summary>
/// The server's own instruments, beside the framework's request metrics (route, status, duration): replay checks
/// by outcome and refusal reason with their time, the runs held for review, the checks admitted now (running or waiting), and the time of
/// every store call by operation. Scraped at <c>/metrics</c> in Prometheus' text format.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "DuskRunner.Server";

    private readonly Meter meter = new(MeterName);
    private readonly Counter<long> verifications;
    private readonly Counter<long> heldRuns;
    private readonly Histogram<double> verificationTime;
    private readonly Histogram<double> storeTime;

    /// <param name="admitted">Replay checks running or waiting for a worker now.</param>
    public ServerMetrics(Func<int> admitted)
    {
        verifications = meter.CreateCounter<long>("duskrunner.verifications", "{check}", "Submitted runs checked, by outcome and refusal reason");
        heldRuns = meter.CreateCounter<long>("duskrunner.held_runs", "{run}", "Verified runs held for review instead of going on a public list");
        verificationTime = meter.CreateHistogram<double>("duskrunner.verification.duration", "s", "Time from a run's submission to its answer",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30] });
        storeTime = meter.CreateHistogram<double>("duskrunner.store.duration", "s", "Time of one leaderboard store call, by operation",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.5, 1] });
        meter.CreateObservableGauge("duskrunner.verification.admitted", admitted, "{check}", "Replay checks running or waiting for a worker");
    }

    /// <summary>
    /// One submitted run answered: <paramref name="outcome"/> is <c>accepted</c>, <c>refused</c> or <c>unavailable</c>;
    /// <paramref name="reason"/> a fixed refusal title (never text from the request), empty when accepted.
    /// </summary>
    public void RunChecked(string outcome, string reason, TimeSpan took)
    {
        var tags = new TagList { { "outcome", outcome }, { "reason", reason } };
        verifications.Add(1, tags);
        verificationTime.Record(took.TotalSeconds, tags);
    }

    /// <summary>One verified run was held for review.</summary>
    public void RunHeld() => heldRuns.Add(1);

    /// <summary>One store call finished (<paramref name="failed"/> when it threw).</summary>
    public void StoreCall(string operation, TimeSpan took, bool failed) =>
        storeTime.Record(took.TotalSeconds, new KeyValuePair<string, object?>("operation", operation), new KeyValuePair<string, object?>("failed", failed));

    public void Dispose() => meter.Dispose();
}
