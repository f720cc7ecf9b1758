using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Interface;

/// <summary>
/// On a canvas effect spawned where something happened in the world (the star-collection burst): before its
/// first frame it moves from the world position it was given to the matching point of the canvas.
/// </summary>
public sealed class CanvasFromWorld : Behaviour
{
    public override void Start()
    {
        var world = Transform.Position;
        var canvas = LiveScene.Camera.WorldToCanvas(new Vector2(world.X, world.Y));
        Transform.Position = new Vector3(canvas.X, canvas.Y, 0f);
    }
}
