/*
 * Turns a playback time into a sprite: time multiplied by frame rate gives an index, which then
 * wraps or clamps.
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
    public float Length { get; } = frames.Length / (frameRate > 0 ? frameRate : 10f);

    public Sprite? FrameAt(float time)
    {
        var frames = Frames;
        int n = frames.Length;
        if (n == 0) return null;
        int index = (int)(time * FrameRate);
        // The unsigned compare also sends negative indexes on to the wrap or clamp below.
        if ((uint)index < (uint)n) return frames[index];
        if (Loop)
        {
            index %= n;
            // The remainder keeps the sign: with 4 frames, -1 becomes 3.
            if (index < 0) index += n;
        }
        else index = Math.Clamp(index, 0, n - 1);
        return frames[index];
    }
}
