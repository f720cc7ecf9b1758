namespace DuskRunner.Game.Abilities;

/// <summary>The cooldown timer field (seconds) that one active ability keeps on the controller.</summary>
internal delegate ref float CooldownTimer(AbilityController controller);
