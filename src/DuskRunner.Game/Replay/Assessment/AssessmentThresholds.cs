namespace DuskRunner.Game.Replay.Assessment;

/// <summary>
/// Every threshold of the behaviour assessment, with the human figures it assumes. A run is held for an operator
/// when one strong sign fires, or when at least <see cref="WeakSignsToHold"/> weak signs do: timing alone cannot
/// tell a bot from a strong player (the best rhythm-game players press with a spread of about 3.5–10 ms on
/// predictable input), so no single timing figure holds a run. Holding never bans: an operator decides.
/// Figures marked "assumption" are this game's working guesses, not measurements of players.
/// </summary>
public static class AssessmentThresholds
{
    /// <summary>Weak signs that together hold a run.</summary>
    public const int WeakSignsToHold = 2;

    /// <summary>
    /// Strong sign: a run longer than this in game time (seconds). Players last one to four minutes (measured on
    /// this game by its testers); six minutes is half as long again as the longest of them. The built-in player
    /// runs 15–30 minutes.
    /// </summary>
    public const double LongestHumanRunSeconds = 6 * 60;

    /// <summary>
    /// Strong sign: a stretch of game time (seconds) without a single hit. A run of a player lasts at most four
    /// minutes, hits included, so three minutes without one is past what players were seen to do.
    /// </summary>
    public const double LongestStretchWithoutHitSeconds = 3 * 60;

    /// <summary>
    /// Weak sign: this share of frames or more lasting exactly the same number of ticks. A window's frames jitter by
    /// a fraction of a millisecond to several (assumption: a vsync'd 60 Hz window varies by at least ±0.2 ms,
    /// i.e. ±1 tick, in most frames); a headless program's frames are all alike.
    /// </summary>
    public const double UniformFrameShare = 0.9;

    /// <summary>Frames needed before the frame-time sign is judged (30 s at 60 frames a second).</summary>
    public const int FramesForClock = 1800;

    /// <summary>
    /// Weak sign: take-offs before a ground edge whose lead time (edge distance over speed) has a standard
    /// deviation below this (seconds). Assumption: a person timing a jump to an approaching edge by eye spreads by
    /// 20–40 ms (coincidence-timing tasks); the best rhythm players reach 3.5–10 ms only on predictable beats.
    /// </summary>
    public const double NarrowestHumanTakeOffSpreadSeconds = 0.012;

    /// <summary>Edge take-offs needed before their spread is judged.</summary>
    public const int TakeOffsForSpread = 20;

    /// <summary>
    /// A press this soon after a monster came into view is quicker than a person reacts: athletics counts a start
    /// within 0.100 s of the gun as a false start, the accepted floor of human reaction.
    /// </summary>
    public const double FastestHumanReactionSeconds = 0.100;

    /// <summary>Weak sign: this many reactions faster than <see cref="FastestHumanReactionSeconds"/>.</summary>
    public const int TooFastReactionsToFlag = 3;

    /// <summary>
    /// Weak sign: no press in vain (in the air, where it does nothing) over at least this many jump presses.
    /// Assumption: players press early or twice now and then, at least once in 50 presses.
    /// </summary>
    public const int PressesWithoutOneInVain = 150;

    /// <summary>
    /// Weak sign: the median hold of the jump control shorter than this (seconds). A person's quickest taps still
    /// hold a key about 50–150 ms (key hold times in keystroke studies are around 100 ms); the built-in player lets
    /// go of a short hop after a single frame (17 ms).
    /// </summary>
    public const double ShortestHumanMedianHoldSeconds = 0.045;

    /// <summary>Holds needed before their median is judged.</summary>
    public const int HoldsForMedian = 20;

    /// <summary>
    /// Weak sign: a run farther than this (metres). A careful player lasts a median of 111 m, a blind one 38 m;
    /// the longest runs of players, four minutes at the game's 3–4 m/s, end near 900 m.
    /// </summary>
    public const float FarthestHumanDistance = 1000f;

    /// <summary>Take-offs counted as aimed at an edge or a monster when it is at most this far ahead (seconds).</summary>
    public const double AimWindowSeconds = 0.6;

    /// <summary>
    /// Profile rule: owned items may cost at most this many times the gold the player's verified runs earned
    /// (plus <see cref="ProfileGoldAllowance"/>) before a run is held. Gold is also spent on continues and other
    /// runs not submitted, so only a large excess counts.
    /// </summary>
    public const double OwnedCostOverEarnedGold = 3.0;

    /// <summary>Gold a profile may own in items without any verified run behind it (a few first purchases).</summary>
    public const long ProfileGoldAllowance = 2000;

    /// <summary>
    /// History rule: run tokens left unused (ended by a newer one) per submitted run, above which a run is held.
    /// Assumption: a player leaves a run unsent now and then (back to the title, the game closed mid-run), at most
    /// about one run in two; a program that looks at several seeds and plays only the best leaves one token per seed
    /// it passed over (seven per run for the best of eight).
    /// </summary>
    public const double AbandonedRunsPerSubmittedRun = 3.0;

    /// <summary>Abandoned tokens a player may have before their share per run is judged (a new player's first quits).</summary>
    public const long AbandonedRunsToJudge = 6;
}
