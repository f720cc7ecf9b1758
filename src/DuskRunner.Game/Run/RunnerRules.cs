namespace DuskRunner.Game.Run;

/// <summary>The numbers of the runner's step that stay put within a step.</summary>
public readonly record struct RunnerRules(
    float Gravity,
    float JumpSpeed,
    float TopSpeed,
    float MaxAcceleration,
    float LevelSpeed,
    float FullHoldTime,
    float TakeOffWindow);
