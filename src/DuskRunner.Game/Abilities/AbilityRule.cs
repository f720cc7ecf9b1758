using DuskRunner.Game.Run;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// Everything one ability identifier does in a run, in one place: its frame case, how it is taken back when it
/// leaves the random slot, and for an active ability the operation its button runs and its cooldown fields. A
/// speed boost also names the top speed it adds and the flag that records it.
/// </summary>
internal sealed class AbilityRule
{
    public AbilityRule(int id) => Id = id;

    public int Id { get; }

    /// <summary>The passive frame case, run once per frame with the ability's record and list position.</summary>
    public Action<AbilityController, Player, Ability, int>? Apply { get; init; }

    /// <summary>Undoes the ability when the random slot replaces it.</summary>
    public Action<AbilityController, Player>? TakeBack { get; init; }

    /// <summary>The operation the active-ability button runs; set only for active abilities.</summary>
    public Action<AbilityController, Ability>? Use { get; init; }

    /// <summary>Whether the ability has been used (its button blocks while the timer runs).</summary>
    public Func<AbilityController, bool>? InCooldown { get; init; }

    public CooldownTimer? Timer { get; init; }

    /// <summary>Top speed a speed boost adds to the given base speed.</summary>
    public Func<float, float>? Boost { get; init; }

    /// <summary>Records on the controller that the boost was applied, with the amount it added.</summary>
    public Action<AbilityController, float>? Boosted { get; init; }

    public bool IsActive => Use is not null;
}
