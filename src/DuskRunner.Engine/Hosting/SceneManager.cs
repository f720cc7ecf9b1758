using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Hosting;

/// <summary>
/// The registry of named scenes with build indices, and scene loading: a load replaces the current scene at the
/// end of the frame; objects kept with DontDestroyOnLoad move into the new scene.
/// </summary>
public sealed class SceneManager
{
    private readonly GameContext context;
    private readonly List<(string Name, Action<Scene> Build)> scenes = new();
    private string? pending;
    private SceneLoadOperation? background;

    internal SceneManager(GameContext context) => this.context = context;

    public Scene? Current { get; private set; }

    /// <summary>Frames a background load takes to report completion.</summary>
    public int BackgroundLoadFrames { get; set; } = 20;

    /// <summary>Raised when a new scene has replaced the old one, before anything is built into it.</summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>Raised after a new scene is built and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene; its build index is its place in the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int Count => scenes.Count;

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => scenes[buildIndex].Name;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
    }

    public void LoadScene(int buildIndex) => LoadScene(NameOf(buildIndex));

    /// <summary>Loads a scene in the background; it replaces the current one when its progress reaches 1.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        background = new SceneLoadOperation(NameOf(buildIndex), BackgroundLoadFrames);
        return background;
    }

    /// <summary>Builds a scene right now (used for the first scene).</summary>
    /// <param name="prelude">Builds objects into the new scene before its own builder runs.</param>
    public void LoadImmediately(string name, Action<Scene>? prelude = null)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var next = new Scene(context, name, index);
        var previous = Current;
        previous?.UnloadInto(next);
        Current = next;
        context.UI.Reset();
        context.Input.ReleasePointerHolds();
        SceneBuilding?.Invoke(next);
        next.BeginBuild();
        prelude?.Invoke(next);
        scenes[index].Build(next);
        next.EndBuild();
        SceneLoaded?.Invoke(next);
    }

    internal void AdvanceBackground()
    {
        if (background is null) return;
        background.Elapsed++;
        if (background.Progress >= 1f && pending is null) pending = background.SceneName;
    }

    internal void ApplyPending()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        if (background is not null && background.SceneName == name && background.Progress >= 1f)
        {
            background.IsDone = true;
            background = null;
        }
        LoadImmediately(name);
    }
}
