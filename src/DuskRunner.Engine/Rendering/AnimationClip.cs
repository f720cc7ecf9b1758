/*
 * Turns a time kept by the caller into one sprite of a fixed-rate sequence.
 */
namespace DuskRunner.Engine.Rendering;

/// <summary>A named flip-book of sprites.</summary>
public sealed class AnimationClip(string name, Sprite[] frames, float frameRate = 10f, bool loop = true)
{
    public string Name { get; } = name;
    public Sprite[] Frames { get; } = frames;
    public float FrameRate { get; } = frameRate > 0 ? frameRate : 10f;
    public bool Loop { get; } = loop;
    /// <summary>Seconds for one pass through the frames.</summary>
    public float Length => Frames.Length / FrameRate;

    public Sprite? FrameAt(float time)
    {
        if (Frames.Length == 0) return null;
        int index = (int)(time * FrameRate);
        // With 4 frames at 10 per second, time 0.45 gives 4, which loops to 0 or holds at 3; the
        // added length turns -1 into 3.
        index = Loop ? ((index % Frames.Length) + Frames.Length) % Frames.Length : Math.Clamp(index, 0, Frames.Length - 1);
        return Frames[index];
    }
}
