namespace DuskRunner.Game.Online;

/// <summary>Answer to a run-token request: the token and the seed the run is to play, or the error text.</summary>
public sealed record RunTokenResponse(bool Success, string Token, int Seed, string ErrorText);
