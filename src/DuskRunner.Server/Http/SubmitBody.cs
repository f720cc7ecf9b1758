namespace DuskRunner.Server.Http;

/// <summary>Answer to a submission: whether it raised the member's best, and the best score kept.</summary>
public sealed record SubmitBody(bool Improved, int Score);
