namespace DuskRunner.Game.Run;

/// <summary>The daily run as a run scene starts: the challenge it plays, if any, and that day's character.</summary>
public interface IDailyRules
{
    /// <summary>The challenge of the run being played; null when that run is not a daily one.</summary>
    DailyChallenge? Current { get; }

    /// <summary>The character every player of the day with <paramref name="seed"/> runs with, among <paramref name="characters"/>.</summary>
    Character? CharacterFor(int seed, IReadOnlyList<Character> characters);
}
