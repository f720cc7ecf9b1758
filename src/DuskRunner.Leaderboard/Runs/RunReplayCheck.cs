namespace DuskRunner.Leaderboard.Runs;

/// <summary>The answer of an <see cref="IRunReplayChecker"/>: the kind, a reason for a person, and what the replay records.</summary>
/// <param name="Token">The run token the replay was played under.</param>
/// <param name="GameTime">The run's length in game time, frame by frame as it was played.</param>
public sealed record RunReplayCheck(RunCheckKind Kind, string Detail, string Token = "", int Seed = 0, TimeSpan GameTime = default);
