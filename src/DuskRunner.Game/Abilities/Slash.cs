using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The slash effect: a short-lived "Attack" object cloned onto the runner. It sweeps forward a fixed distance
/// every frame and removes itself once its animation has played, plus <see cref="delay"/>.
/// </summary>
public sealed class Slash : Behaviour
{
    /// <summary>Units the effect moves along its own x axis each frame, whatever the frame time.</summary>
    public const float StepPerFrame = 0.5f;

    /// <summary>Seconds the effect stays after its animation.</summary>
    public float delay;

    public override void Start()
    {
        float length = GetComponent<Animator>()?.CurrentStateLength ?? 0;
        Destroy(GameObject, length + delay);
    }

    public override void Update()
    {
        Transform.LocalPosition += new System.Numerics.Vector3(StepPerFrame, 0, 0);
    }
}
