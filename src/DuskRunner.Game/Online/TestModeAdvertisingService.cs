using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// The advertising client the game uses without a real service: initialisation and loads succeed, a shown
/// placement starts and completes at once; nothing is ever displayed. Answers arrive on the game thread at the
/// start of the next frame. The switches let tests play the service's other answers.
/// </summary>
public sealed class TestModeAdvertisingService(MainThreadQueue mainThread) : IAdvertisingService
{
    private readonly HashSet<string> failingLoads = new(StringComparer.Ordinal);
    private readonly List<string> shown = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation reports a failure instead of completing.</summary>
    public bool FailInitialization { get; set; }

    /// <summary>The completion state reported for every shown placement.</summary>
    public AdsShowCompletionState CompletionState { get; set; } = AdsShowCompletionState.COMPLETED;

    /// <summary>A show reports a failure instead of starting.</summary>
    public bool FailShows { get; set; }

    /// <summary>The test flag of the last initialisation.</summary>
    public bool InitializedInTestMode { get; private set; }

    /// <summary>Number of initialisation requests so far.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>Placements asked to show, in order.</summary>
    public IReadOnlyList<string> Shown => shown;

    /// <summary>Makes loads of this placement fail.</summary>
    public void FailLoadsOf(string placementId) => failingLoads.Add(placementId);

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        InitializeCalls++;
        InitializedInTestMode = testMode;
        mainThread.Post(() =>
        {
            if (FailInitialization)
            {
                listener.OnInitializationFailed(AdsInitializationError.InternalError, "initialisation refused");
                return;
            }
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdsLoadListener listener) =>
        mainThread.Post(() =>
        {
            if (failingLoads.Contains(placementId)) listener.OnAdFailedToLoad(placementId, AdsLoadError.NoFill, "no fill");
            else listener.OnAdLoaded(placementId);
        });

    public void Show(string placementId, IAdsShowListener listener)
    {
        shown.Add(placementId);
        mainThread.Post(() =>
        {
            if (FailShows)
            {
                listener.OnAdShowFailure(placementId, AdsShowError.NotReady, "not ready");
                return;
            }
            listener.OnAdShowStart(placementId);
            listener.OnAdShowComplete(placementId, CompletionState);
        });
    }
}
