using DuskRunner.Engine.Input;

namespace DuskRunner.Game.Replay;

/// <summary>
/// A frame of a run in which something changed: its length in ticks (the same as the frame before unless it
/// changed), the input events that reached the scene, and the answers from outside delivered in it. A value, so
/// that recording one costs no object of its own.
/// </summary>
public readonly record struct RunFrameChange(int Frame, int Ticks, InputChange[] Events, AdvertAnswer[] Answers);
