namespace DuskRunner.Server.OpenApi;

/// <summary>A plain score for the token's player (refused with 422 while the server requires replays).</summary>
public sealed record ScoreRequest(string MemberId, long Score);
