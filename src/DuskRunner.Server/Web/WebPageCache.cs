using System.Collections.Concurrent;
using DuskRunner.Leaderboard;

namespace DuskRunner.Server.Web;

/// <summary>
/// A short-lived copy of the first pages of each board, so a link shared to many people at once reads the store
/// once every <see cref="MaxAge"/> rather than once a visit. Deeper pages and player pages are read afresh. A page
/// may be up to <see cref="MaxAge"/> behind the store: a new best, a ban or a removal shows after that at most.
/// </summary>
public sealed class WebPageCache(LeaderboardService service, TimeProvider clock)
{
    /// <summary>Pages 1 to this one are kept.</summary>
    public const int CachedPages = 10;

    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<(string Board, int Page), Copy> copies = new();

    private sealed record Copy(IReadOnlyList<RankedEntry> Entries, bool HasNext, DateTimeOffset ReadAt);

    /// <summary>
    /// The entries of the page (<see cref="WebPages.PageSize"/> a page) and whether a page follows; null when the
    /// board is unknown. The board must be one the service keeps, so the copies stay bounded.
    /// </summary>
    public async Task<(IReadOnlyList<RankedEntry> Entries, bool HasNext)?> GetAsync(string board, int page, CancellationToken cancel)
    {
        var now = clock.GetUtcNow();
        bool keep = page <= CachedPages && service.HasBoard(board);
        if (keep && copies.TryGetValue((board, page), out var copy) && now - copy.ReadAt < MaxAge) return (copy.Entries, copy.HasNext);

        long after = (long)(page - 1) * WebPages.PageSize;
        var read = await service.GetPageAsync(board, WebPages.PageSize, after, cancel).ConfigureAwait(false);
        if (!read.Ok) return null;
        var entries = read.Value!;
        bool hasNext = entries.Count == WebPages.PageSize && page < WebPages.MaxPage
            && (await service.GetPageAsync(board, 1, after + WebPages.PageSize, cancel).ConfigureAwait(false)).Value is { Count: > 0 };
        if (keep) copies[(board, page)] = new Copy(entries, hasNext, now);
        return (entries, hasNext);
    }
}
