using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Engine.Scenes;

/// <summary>What a ticked component gets each frame: the frame's scaled and unscaled length, the game's generator and the scene.</summary>
internal readonly record struct FrameTick(float DeltaTime, float UnscaledDeltaTime, GameRandom Random, Scene Scene);
