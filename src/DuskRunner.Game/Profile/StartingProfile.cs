namespace DuskRunner.Game.Profile;

/// <summary>
/// The profile a game starts from instead of its save file (a replay starts from the recorded one), set as a
/// service before the game boots.
/// </summary>
public sealed record StartingProfile(PlayerData Data);
