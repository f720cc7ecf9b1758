using System.Collections;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Profile;

/// <summary>The loading screen: loads the run scene (build index 1) in the background and shows the progress on a slider.</summary>
public sealed class LoadingScript : Behaviour
{
    public Slider? ProgressBar;

    public override void Start() => StartRoutine(LoadAsyncOperation());

    private IEnumerator LoadAsyncOperation()
    {
        yield return null;
        var operation = Context.Scenes.LoadSceneAsync(1);
        while (operation.Progress <= 1f)
        {
            if (ProgressBar is not null) ProgressBar.Value = operation.Progress;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
