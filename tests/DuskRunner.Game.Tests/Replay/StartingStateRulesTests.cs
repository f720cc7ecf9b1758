/*
 * Checks the two rule sets that decide whether a recorded starting state is acceptable:
 * RunProfileRules for what the player owns and RecordedClockRules for the clock. Each table row
 * holds a label, a state and either null, meaning accepted, or a piece of the refusal text. The
 * theories compare that with what Problem returns, so rewording a refusal can break rows here.
 */
using DuskRunner.Engine.Time;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Tests.Replay;

/// <summary>A replay's starting profile and clock must be ones the game itself can have.</summary>
public sealed class StartingStateRulesTests
{
    /// <summary>
    /// The defaults describe a new player, so a row names only the values it is about and a refusal
    /// can be traced to them.
    /// </summary>
    private static RunProfile Profile(int gold = 0, int[]? characters = null, int[]? abilities = null, int[]? inUse = null, int selected = 0,
        float highScore = 0, string language = "English") =>
        new(gold, highScore, characters ?? [], abilities ?? [], inUse ?? [], selected, 0, language);

    /// <summary>
    /// Character 0 may be selected with nothing bought, as the new player's row shows, while any
    /// other selected character has to be in the owned list. The row with character 2 bought twice
    /// also selects it, so that the duplicate is the only thing wrong.
    /// </summary>
    public static TheoryData<string, RunProfile, string?> Profiles => new()
    {
        { "a new player", Profile(), null },
        { "bought and chosen", Profile(gold: 1234, characters: [1, 3], abilities: [7, 0, -20], inUse: [0, -20], selected: 3), null },
        { "the free character bought and chosen", Profile(characters: [0], selected: 0), null },
        { "the most gold a profile holds", Profile(gold: int.MaxValue), null },
        { "Turkish", Profile(language: "Turkce"), null },
        { "negative gold", Profile(gold: -1), "gold" },
        { "a high score that is no distance", Profile(highScore: float.NaN), "high score" },
        { "a language the game does not have", Profile(language: "Klingon"), "language" },
        { "an unknown ability", Profile(abilities: [7, 141]), "ability 141, which the game does not have" },
        { "a tier-up ability bought", Profile(abilities: [-6]), "shop does not sell" },
        { "an ability bought twice", Profile(abilities: [7, 7]), "twice" },
        { "an ability in use twice", Profile(abilities: [7], inUse: [7, 7]), "in use twice" },
        { "an ability in use not bought", Profile(abilities: [7], inUse: [7, 0]), "without owning it" },
        { "more abilities in use than bought", Profile(abilities: [], inUse: [3]), "without owning it" },
        { "an unknown character", Profile(characters: [1, 6]), "character 6, which the game does not have" },
        { "a character bought twice", Profile(characters: [2, 2], selected: 2), "twice" },
        { "a selected character not bought", Profile(characters: [1], selected: 4), "not owned" },
        { "an unknown selected character", Profile(selected: 99), "not one the game has" },
    };

    [Theory, MemberData(nameof(Profiles))]
    public void A_starting_profile_is_taken_only_when_the_game_can_reach_it(string what, RunProfile profile, string? refusal)
    {
        var problem = RunProfileRules.Problem(profile);
        // A null problem makes the comparison with true fail, so a state accepted by mistake is
        // reported as "taken" instead of passing.
        if (refusal is null) Assert.True(problem is null, $"{what}: {problem}");
        else Assert.True(problem?.Contains(refusal) == true, $"{what}: {problem ?? "taken"}");
    }

    [Fact]
    public void The_cost_of_owned_items_is_the_shop_prices_of_what_was_bought()
    {
        // Nova 1500 + Mira 4000, Lightning 3000 + Slow Motion 1000; the free character and unknown ids cost nothing.
        Assert.Equal(9500, RunProfileRules.OwnedItemsCost(Profile(characters: [0, 1, 3], abilities: [7, 0, 999])));
        Assert.Equal(0, RunProfileRules.OwnedItemsCost(Profile()));
    }

    /// <summary>
    /// The baseline comes from a fresh GameTime, so the rows follow the engine's defaults if those
    /// change. The rows below copy it using with and leave it unchanged.
    /// </summary>
    private static readonly ClockState Game = new GameTime().Capture();

    /// <summary>
    /// Slow motion passes because its physics step shrinks with the time scale, both to a tenth. A
    /// step of 0.08 s at normal speed is refused. An accumulator of 0.013 s is an ordinary
    /// remainder between steps, but 5 s is not. NaN needs its own row because each ordered
    /// comparison with it is false, so a plain check for negative time would let it through.
    /// </summary>
    public static TheoryData<string, ClockState, string?> Clocks => new()
    {
        { "a new game's clock", Game, null },
        { "paused at the start", Game with { TimeScale = 0, Accumulator = 0.013f, Clock = 81.5, UnscaledClock = 90.25, FrameCount = 5400 }, null },
        { "in slow motion", Game with { TimeScale = 0.1f, FixedDeltaTime = 0.1f * GameTime.DefaultFixedDeltaTime }, null },
        { "frames limited to 0.004 s", Game with { MaximumDeltaTime = 0.004f }, "limits a frame to 0.004" },
        { "frames limited to 1 s", Game with { MaximumDeltaTime = 1f }, "limits a frame" },
        { "long physics steps", Game with { FixedDeltaTime = 0.08f }, "physics steps" },
        { "fast time", Game with { TimeScale = 4f }, "times its speed" },
        { "time owed", Game with { Accumulator = 5f }, "owes" },
        { "a clock that is no time", Game with { Clock = double.NaN }, "times" },
    };

    [Theory, MemberData(nameof(Clocks))]
    public void A_starting_clock_is_taken_only_when_it_is_the_games_own(string what, ClockState clock, string? refusal)
    {
        var problem = RecordedClockRules.Problem(clock);
        // As with the profiles, an unexpected acceptance shows up as "taken", next to the row's
        // label.
        if (refusal is null) Assert.True(problem is null, $"{what}: {problem}");
        else Assert.True(problem?.Contains(refusal) == true, $"{what}: {problem ?? "taken"}");
    }
}
