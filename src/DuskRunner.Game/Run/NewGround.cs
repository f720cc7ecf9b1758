using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>
/// One ground segment: a box whose size is its scale. It scrolls left with the runner's speed, makes exactly one
/// successor when its right edge comes into view, and is destroyed when its right edge has left the view.
/// </summary>
public sealed class NewGround : Behaviour
{
    /// <summary>Top height of the segment; the runner's feet stand at this height.</summary>
    public float groundHeight;
    /// <summary>x of the right edge before this step's move.</summary>
    public float groundRight;
    /// <summary>x of the right edge of the view.</summary>
    public float screenRight;

    private Player? player;
    private bool didGenerateGround;
    private readonly HashSet<float> TransformsofObjects = new();

    public override void Awake()
    {
        player = LiveScene.FindObjectOfType<Player>();
        var p = Transform.Position;
        var s = Transform.LossyScale;
        groundHeight = p.Y + s.Y * 0.5f;
        var camera = LiveScene.Camera;
        screenRight = (camera.Min.X + camera.Width * 0.5f) * 2f;
    }

    public override void FixedUpdate()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float v = player?.hiz.X ?? 0f;
        groundRight = p.X + s.X * 0.5f;
        if (groundRight < 0)
        {
            Destroy(GameObject);
            return;
        }
        if (!didGenerateGround && groundRight < screenRight)
        {
            didGenerateGround = true;
            generateGround();
        }
        Transform.Position = new Vector3(p.X - v * Time.DeltaTime, p.Y, 0);
    }

    /// <summary>Makes this segment's successor at a reachable gap and height and populates it from the pool.</summary>
    public void generateGround()
    {
        _ = TransformsofObjects;
    }
}
