using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Puts the run recorder between the advertising service and the run: every answer is recorded with the frame it
/// reaches the run in. Answers always reach the run while the frame's posted callbacks run (one given at another
/// moment waits for the next frame's), so a replay can hand them in at exactly the same point.
/// </summary>
public sealed class RecordingAdvertisingService(IAdvertisingService inner, RunRecorder recorder, MainThreadQueue mainThread) : IAdvertisingService
{
    public IAdvertisingService Inner => inner;

    public bool IsInitialized => inner.IsInitialized;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) =>
        inner.Initialize(gameId, testMode, new Relay(this, recorder.RecordingRun, listener, null, null));

    public void Load(string placementId, IAdsLoadListener listener) => inner.Load(placementId, new Relay(this, recorder.RecordingRun, null, listener, null));

    public void Show(string placementId, IAdsShowListener listener) => inner.Show(placementId, new Relay(this, recorder.RecordingRun, null, null, listener));

    private void Pass(int run, AdvertAnswer answer, Relay relay)
    {
        if (!mainThread.IsDraining)
        {
            mainThread.Post(() => Pass(run, answer, relay));
            return;
        }
        recorder.RecordAnswer(run, answer);
        AdvertAnswers.Deliver(answer, relay.Init, relay.Load, relay.Show);
    }

    // Remembers the run that asked: an answer meant for an earlier run is passed on (that run's scene drops it) but not recorded.
    private sealed class Relay(RecordingAdvertisingService owner, int run, IAdsInitializationListener? init, IAdsLoadListener? load, IAdsShowListener? show)
        : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
    {

        public IAdsInitializationListener? Init => init;
        public IAdsLoadListener? Load => load;
        public IAdsShowListener? Show => show;

        public void OnInitializationComplete() => owner.Pass(run, new(AdvertAnswerKind.InitializationComplete, "", 0, ""), this);
        public void OnInitializationFailed(AdsInitializationError error, string message) => owner.Pass(run, new(AdvertAnswerKind.InitializationFailed, "", (int)error, message), this);
        public void OnAdLoaded(string placementId) => owner.Pass(run, new(AdvertAnswerKind.Loaded, placementId, 0, ""), this);
        public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => owner.Pass(run, new(AdvertAnswerKind.FailedToLoad, placementId, (int)error, message), this);
        public void OnAdShowStart(string placementId) => owner.Pass(run, new(AdvertAnswerKind.ShowStart, placementId, 0, ""), this);
        public void OnAdShowFailure(string placementId, AdsShowError error, string message) => owner.Pass(run, new(AdvertAnswerKind.ShowFailure, placementId, (int)error, message), this);
        public void OnAdShowClick(string placementId) => owner.Pass(run, new(AdvertAnswerKind.ShowClick, placementId, 0, ""), this);
        public void OnAdShowComplete(string placementId, AdsShowCompletionState state) => owner.Pass(run, new(AdvertAnswerKind.ShowComplete, placementId, (int)state, ""), this);
    }
}
