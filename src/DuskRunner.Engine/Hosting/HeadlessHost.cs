using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Hosting;

/// <summary>
/// Runs a game without a window: fixed 1/60 s frames as fast as the machine allows, no sleeps, no threads.
/// Input is scripted through the same <see cref="InputState"/> the desktop feeds.
/// </summary>
public sealed class HeadlessHost(GameContext context)
{
    public const float FrameTime = 1f / 60f;

    public GameContext Context { get; } = context;
    public InputState Input => Context.Input;
    public Scene Scene => Context.Scene;

    public void Step() => Context.Frame(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Context.QuitRequested; i++) Step();
    }

    /// <summary>Steps until the condition holds (tested before each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Context.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    public void KeyDown(Key key) => Input.KeyDown(key);
    public void KeyUp(Key key) => Input.KeyUp(key);

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void TapKey(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public void PointerDown(Vector2 at) => Input.PointerDown(at);
    public void PointerUp(Vector2 at) => Input.PointerUp(at);

    /// <summary>Clicks the centre of a shown control through the real pointer path: down in one frame, up in the next.</summary>
    public void Click(GameObject control)
    {
        var element = control.GetComponent<UIElement>() ?? throw new ArgumentException($"'{control.Name}' has no control to click", nameof(control));
        var at = element.Centre;
        Input.PointerDown(at);
        Step();
        Input.PointerUp(at);
        Step();
    }

    /// <summary>Clicks the active object with this name.</summary>
    public void Click(string objectName) =>
        Click(Scene.Find(objectName) ?? throw new ArgumentException($"no active object named '{objectName}'", nameof(objectName)));
}
