/*
 * Plays, replays and judges runs to check which are held for review and which pass. The first
 * three tests play a whole game through NoisyBotGame and pass its record to the verifier, so the
 * assessment is reached by the same route as a submitted replay. The remaining tests skip the game
 * and give hand-made figures to RunAssessor and ProfileAssessment, which pins the limits exactly.
 * Runs are judged by their input and timing, profiles by the cost of what they own against what
 * was earned.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Replay.Assessment;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Replay.Assessment;

public sealed class RunAssessmentTests
{
    /// <summary>
    /// Claims the very distance the record ended with, so the distance check cannot be what fails.
    /// The record must have an outcome. The frame limit, 144,000, equals the default at which
    /// NoisyBotGame.Play gives up.
    /// </summary>
    private static ReplayCheck Verify(RunRecord record) =>
        ReplayVerifier.Check(ReplayHost.Instance, ReplayFormat.Write(record), record.Outcome!.WholeMetres, new ReplayLimits { MaxFrames = 60 * 60 * 40 });

    [Theory]
    [InlineData(3, false)]
    [InlineData(11, false)]
    [InlineData(11, true)]
    [InlineData(29, true)]
    public void The_built_in_players_runs_are_held_whatever_the_replay_claims(int seed, bool claimPerson)
    {
        var record = NoisyBotGame.Play(seed, noise: null, claimPerson);
        // Makes sure the forged flag really is in the record; otherwise the claimPerson rows would
        // only repeat the honest case.
        Assert.Equal(!claimPerson, record.PlayedByBot);

        var check = Verify(record);

        Assert.True(check.Verified, check.Detail);
        Assert.Equal(!claimPerson, check.Record!.PlayedByBot);
        Assert.True(check.Held, "not held");
        Assert.NotNull(check.Assessment);
        // These two reasons come from measured frames and key holds, so they must appear whether
        // or not the replay admits to a bot.
        Assert.Contains(check.Assessment.Reasons, r => r.Contains("frames last exactly as long", StringComparison.Ordinal));
        Assert.Contains(check.Assessment.Reasons, r => r.Contains("median hold", StringComparison.Ordinal));
        Assert.Equal(0, check.OwnedItemCost);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(17)]
    public void A_human_like_run_is_not_held(int seed)
    {
        // The noise gets a seed of its own, such as 63 for game seed 2.
        var record = NoisyBotGame.Play(seed, NoisyBotGame.HumanLike(seed * 31 + 1), claimPerson: true);

        var check = Verify(record);

        Assert.True(check.Verified, check.Detail);
        Assert.False(check.Held, check.Assessment!.ReasonText);
        // Without any presses the run would pass for lack of evidence.
        Assert.True(check.Assessment.Features.JumpPresses > 0);
        Assert.True(check.Assessment.Features.MedianHold >= AssessmentThresholds.ShortestHumanMedianHoldSeconds);
    }

    [Fact]
    public void A_run_that_fails_its_check_carries_no_assessment()
    {
        var record = NoisyBotGame.Play(3, noise: null);
        // Claims one metre too many for a run that the first test, with the same seed, expects to
        // be held. Held being false here therefore shows that a failed check stops before any
        // judgement.
        var check = ReplayVerifier.Check(ReplayHost.Instance, ReplayFormat.Write(record), record.Outcome!.WholeMetres + 1, new ReplayLimits { MaxFrames = 60 * 60 * 40 });
        Assert.False(check.Verified);
        Assert.Null(check.Assessment);
        Assert.False(check.Held);
    }

    /// <summary>
    /// Each row changes only the named figures of Person, so the verdict follows from them. The
    /// body is evaluated on access; as an initialised property it would read Person before that
    /// later field is set.
    /// </summary>
    public static TheoryData<string, RunFeatures, bool> Judgements => new()
    {
        { "nothing fires", Person, false },
        { "one weak sign alone", Person with { UniformFrameShare = 1.0 }, false },
        { "two weak signs", Person with { UniformFrameShare = 1.0, MedianHold = 1 / 60.0 }, true },
        { "weak signs below their counts", Person with { Frames = 600, UniformFrameShare = 1.0, Holds = 5, MedianHold = 1 / 60.0 }, false },
        { "no press in vain and far", Person with { JumpPresses = 400, PressesInVain = 0, Distance = 1500 }, true },
        { "too fast reactions and narrow take-offs", Person with { TooFastReactions = 5, EdgeTakeOffs = 40, EdgeTakeOffSpread = 0.004 }, true },
        { "a long run alone", Person with { GameSeconds = 400 }, true },
        { "a long stretch without a hit alone", Person with { LongestStretchWithoutHit = 200 }, true },
    };

    // Figures like those of a careful player's run.
    private static readonly RunFeatures Person = new()
    {
        Frames = 6000,
        UniformFrameShare = 0.3,
        FrameTimeSpread = 0.001,
        GameSeconds = 100,
        Distance = 300,
        Hits = 3,
        LongestStretchWithoutHit = 40,
        JumpPresses = 80,
        PressesInVain = 4,
        EdgeTakeOffs = 25,
        EdgeTakeOffSpread = 0.04,
        Reactions = 10,
        MedianReaction = 0.5,
        Holds = 76,
        MedianHold = 0.11,
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void Signs_combine_as_the_thresholds_say(string name, RunFeatures features, bool held)
    {
        var assessment = RunAssessor.Judge(features);
        // Compares inside Assert.True so that a failure names the row and its reasons.
        Assert.True(held == assessment.Held, name + ": " + assessment.ReasonText);
        if (held) Assert.NotEmpty(assessment.Reasons);
    }

    [Fact]
    public void A_forged_everything_unlocked_profile_costs_the_whole_shop_and_is_held_without_earnings()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-cost-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, LogFile = false, SystemLanguage = "English" });
            var catalogue = Catalogue.For(context);
            // Prices are widened before summing, so the total cannot overflow an int.
            long shop = catalogue.NonDefaultAbilities.Sum(a => (long)a.price) + catalogue.Characters.Sum(c => (long)c.price);
            var abilities = catalogue.Abilities.Select(a => a.AbilityID).ToList();
            var characters = catalogue.Characters.Select(c => c.CharacterID).ToList();
            // Every id is listed twice, yet the expected cost is one shop: duplicates count once
            // and default abilities add nothing.
            var everything = new RunProfile(999_999_999, 0, [.. characters, .. characters], [.. abilities, .. abilities], [], characters[0], 0, "English");
            var fresh = new RunProfile(0, 0, [catalogue.DefaultCharacter.CharacterID], catalogue.DefaultAbilities.Select(a => a.AbilityID).ToList(), [], 0, 0, "English");

            Assert.True(shop > AssessmentThresholds.ProfileGoldAllowance);
            Assert.Equal(shop, ProfileAssessment.OwnedItemCost(everything, catalogue));
            Assert.Equal(catalogue.DefaultCharacter.price, ProfileAssessment.OwnedItemCost(fresh, catalogue));
            Assert.True(ProfileAssessment.Holds(ProfileAssessment.OwnedItemCost(everything, catalogue), earnedGold: 0));
            Assert.False(ProfileAssessment.Holds(ProfileAssessment.OwnedItemCost(fresh, catalogue), earnedGold: 0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows fit a limit of 2000 plus three times the earnings: with 10,000 earned, 32,000
    /// passes and 32,001 is held. Earnings of -1 would still allow 1997, yet a cost of 100 is held,
    /// so negative earnings are a case of their own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2000, 0, false)]
    [InlineData(2001, 0, true)]
    [InlineData(32_000, 10_000, false)]
    [InlineData(32_001, 10_000, true)]
    [InlineData(999_999_999, 5_000, true)]
    [InlineData(100, -1, true)]
    public void A_profile_owning_far_more_than_its_runs_earned_is_held(long ownedCost, long earned, bool held)
    {
        Assert.Equal(held, ProfileAssessment.Holds(ownedCost, earned));
        Assert.Equal(held, ProfileAssessment.HoldReason(ownedCost, earned) is not null);
    }
}
