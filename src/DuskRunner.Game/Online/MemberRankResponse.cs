namespace DuskRunner.Game.Online;

/// <summary>Answer to a rank query; <see cref="StatusCode"/> 200 means success.</summary>
public sealed record MemberRankResponse(int StatusCode, int Rank, int Score, string ErrorText)
{
    public const int Ok = 200;
}
