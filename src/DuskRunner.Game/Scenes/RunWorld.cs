using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>What the run world builder made that the later run builders wire to: the runner's object and its behaviour.</summary>
public sealed record RunWorld(GameObject Runner, Player Player);
