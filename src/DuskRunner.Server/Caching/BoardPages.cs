using System.Collections.Concurrent;
using System.Text.Json;
using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.OutputCaching;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Caching;

/// <summary>
/// Keeps the framework's output cache of the boards' first pages (<c>after + count</c> within the first 100 ranks,
/// and the first page of each board's web page) honest: it notes the lowest score each cached page shows, and drops a board's pages when a score of this
/// process reaches that floor or a player is renamed. Changes made elsewhere (another server process on the same
/// database, the admin command) show once a copy expires, after <see cref="Hosting.ServerSettings.ListCacheDuration"/>.
/// A page read while a change of this process was being made is not stored: every change moves the board's
/// generation on, and a page is stored only when the generation it was read in is still the board's.
/// </summary>
public sealed class BoardPages(IOutputCacheStore cache)
{
    public const string PolicyName = "lists";

    /// <summary>Ranks from the top whose pages are kept.</summary>
    public const int FirstRanks = 100;

    // Per board: the lowest score a cached page shows, or -1 when a cached page is not full (any score enters).
    private readonly ConcurrentDictionary<string, int> floors = new(StringComparer.Ordinal);

    // Per board: moved on by every change of this process, before its pages are dropped.
    private readonly ConcurrentDictionary<string, long> generations = new(StringComparer.Ordinal);

    // Moved on by every rename, which may change any board's pages, also those of a board with no copy yet.
    private long names;

    /// <summary>The board's generation: a page read in one may be stored only while it is still the board's.</summary>
    public long Generation(string board) => generations.GetValueOrDefault(board) + Interlocked.Read(ref names);

    /// <summary>The tag of a board's cached pages.</summary>
    public static string Tag(string board) => "board:" + board;

    /// <summary>The page size of a list request for one of the first pages (the only ones cached), else null.</summary>
    public static int? FirstPageCount(HttpRequest request)
    {
        long count = Number(request, "count", LeaderboardEndpoints.DefaultCount), after = Number(request, "after", 0);
        return count is >= 1 and <= FirstRanks && after >= 0 && after + count <= FirstRanks ? (int)count : null;
    }

    /// <summary>Notes a page that was just read from the store and will be cached.</summary>
    public void Served(string board, PageBody page, int count) => Floor(board, page.Entries.Count < count ? -1 : page.Entries[^1].Score);

    /// <summary>Notes a board page (<paramref name="count"/> entries a page) that was just read from the store and will be cached.</summary>
    public void Served(string board, IReadOnlyList<DuskRunner.Leaderboard.RankedEntry> entries, int count) =>
        Floor(board, entries.Count < count ? -1 : entries[^1].Score);

    private void Floor(string board, int floor) => floors.AddOrUpdate(board, floor, (_, old) => Math.Min(old, floor));

    /// <summary>A member's best on <paramref name="board"/> is now <paramref name="best"/>: drops the pages it may enter.</summary>
    public ValueTask ScoreRaisedAsync(string board, int best)
    {
        // A page being read now may have been read before this best was stored: it must not be kept.
        generations.AddOrUpdate(board, 1, (_, old) => old + 1);
        if (!floors.TryGetValue(board, out int floor) || best < floor) return ValueTask.CompletedTask;
        return DropAsync(board);
    }

    /// <summary>A name changed: every board's pages may show it.</summary>
    public async ValueTask NameChangedAsync()
    {
        // A page being read now may show the old name: it must not be kept.
        Interlocked.Increment(ref names);
        foreach (var board in floors.Keys) await DropAsync(board);
    }

    private ValueTask DropAsync(string board)
    {
        generations.AddOrUpdate(board, 1, (_, old) => old + 1);
        floors.TryRemove(board, out _);
        return cache.EvictByTagAsync(Tag(board), CancellationToken.None);
    }

    /// <summary>Notes, under <paramref name="item"/>, the board's generation a cached page request is read in.</summary>
    public static void NoteGeneration(OutputCacheContext context, string item, string board) =>
        context.HttpContext.Items[item] = (board, Of(context).Generation(board));

    /// <summary>
    /// Refuses to store a response that is not a plain 200, sets a cookie, or was read in a generation of its board
    /// (noted under <paramref name="item"/>) that has since moved on.
    /// </summary>
    public static void CheckStorage(OutputCacheContext context, string item)
    {
        var response = context.HttpContext.Response;
        if (response.StatusCode != StatusCodes.Status200OK || response.Headers.ContainsKey("Set-Cookie"))
            context.AllowCacheStorage = false;
        else if (context.HttpContext.Items[item] is (string board, long read) && Of(context).Generation(board) != read)
            context.AllowCacheStorage = false;
    }

    private static BoardPages Of(OutputCacheContext context) => context.HttpContext.RequestServices.GetRequiredService<BoardPages>();

    /// <summary>The improved best of a submission's answer (typed, or the JSON a run submission keeps), else null.</summary>
    public static int? ImprovedBest(object? result) => result switch
    {
        Ok<SubmitBody> { Value: { Improved: true } body } => body.Score,
        ContentHttpResult { StatusCode: 200, ResponseContent: { } json } => ImprovedBest(json),
        _ => null,
    };

    private static int? ImprovedBest(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            return root.TryGetProperty("improved", out var improved) && improved.ValueKind == JsonValueKind.True
                && root.TryGetProperty("score", out var score) && score.TryGetInt32(out int best) ? best : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static long Number(HttpRequest request, string name, long absent)
    {
        var values = request.Query[name];
        if (values.Count == 0) return absent;
        return values.Count == 1 && long.TryParse(values[0], System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : -1;
    }
}
