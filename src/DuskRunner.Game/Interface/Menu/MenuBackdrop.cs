using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// One background layer of a menu screen: its children are copies of a seamless picture laid side by side, and
/// the layer drifts left at <see cref="Speed"/>, wrapping every <see cref="Width"/> units, so the world seems to run by.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>World units per second.</summary>
    public float Speed = 4f;
    /// <summary>Width of one copy of the picture in world units.</summary>
    public float Width = 64f;
    private float startX;

    public override void Awake() => startX = Transform.LocalPosition.X;

    public override void Update()
    {
        var p = Transform.LocalPosition;
        float x = p.X - Speed * Time.UnscaledDeltaTime;
        if (x <= startX - Width) x += Width;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
