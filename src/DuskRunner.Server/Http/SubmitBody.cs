using System.Text.Json.Serialization;

namespace DuskRunner.Server.Http;

/// <summary>
/// Answer to a submission: whether it raised the member's best, and the best score kept on the public list;
/// <c>held</c> (written only when true) says a verified run was kept for review instead of going on the list.
/// </summary>
public sealed record SubmitBody(bool Improved, int Score, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] bool Held = false);
