/*
 * Holds one transition test; only Greater and Less read Threshold.
 */
namespace DuskRunner.Engine.Rendering;

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
