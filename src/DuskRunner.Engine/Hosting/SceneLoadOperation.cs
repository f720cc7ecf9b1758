namespace DuskRunner.Engine.Hosting;

/// <summary>A scene being loaded in the background; <see cref="Progress"/> climbs from 0 to 1, then the scene replaces the current one at the end of that frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int frames)
    {
        SceneName = sceneName;
        Frames = Math.Max(1, frames);
    }

    public string SceneName { get; }
    internal int Frames { get; }
    internal int Elapsed;

    public float Progress => Math.Min(1f, (float)Elapsed / Frames);
    public bool IsDone { get; internal set; }
}
