using System.Text;
using System.Text.Json;

namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// The end of a verified-score submission: how it ended, a reason for a person, and for an accepted run whether it
/// beat the player's best and the best now kept on the public list. An accepted run may be <see cref="Held"/>: kept
/// for an operator, not on the list (then <see cref="Improved"/> is false and <see cref="Best"/> the public best).
/// </summary>
public sealed record VerifiedRunOutcome(VerifiedRunKind Kind, string Detail, bool Improved = false, int Best = 0,
    LeaderboardError StoreError = LeaderboardError.None, int AnsweredStatus = 0, bool Held = false)
{
    public bool Accepted => Kind == VerifiedRunKind.Accepted;

    /// <summary>
    /// Whether the same submission may be taken later: the run could not be checked now (busy, a full queue, out of
    /// time) or the session needs renewing. Any other refusal is the leaderboard's last word on it.
    /// </summary>
    public bool WorthRetrying => Kind is VerifiedRunKind.Busy or VerifiedRunKind.QueueFull or VerifiedRunKind.TimedOut or VerifiedRunKind.Unauthorized;

    /// <summary>The outcome as a token keeps it for a repeat of the same submission.</summary>
    public string Encode()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", Kind.ToString());
            json.WriteString("detail", Detail);
            json.WriteBoolean("improved", Improved);
            json.WriteNumber("best", Best);
            json.WriteString("storeError", StoreError.ToString());
            json.WriteBoolean("held", Held);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// A kept answer read back; one kept by an older version (a problem or result body as it was sent) comes back
    /// as <see cref="VerifiedRunKind.Answered"/> with its status.
    /// </summary>
    public static VerifiedRunOutcome Decode(int status, string? answer)
    {
        try
        {
            using var document = JsonDocument.Parse(answer ?? "");
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String
                && Enum.TryParse<VerifiedRunKind>(kind.GetString(), out var parsed) && root.TryGetProperty("detail", out var detail))
            {
                var error = root.TryGetProperty("storeError", out var e) && Enum.TryParse<LeaderboardError>(e.GetString(), out var read) ? read : LeaderboardError.None;
                bool held = root.TryGetProperty("held", out var h) && h.ValueKind == JsonValueKind.True;
                return new VerifiedRunOutcome(parsed, detail.GetString() ?? "", root.GetProperty("improved").GetBoolean(), root.GetProperty("best").GetInt32(), error,
                    Held: held);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException) { }
        return new VerifiedRunOutcome(VerifiedRunKind.Answered, answer ?? "", AnsweredStatus: status);
    }
}
