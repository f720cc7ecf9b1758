/*
 * Ties a name to a clip and speed, all fixed at construction.
 */
namespace DuskRunner.Engine.Rendering;

public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; } = speed;
}
