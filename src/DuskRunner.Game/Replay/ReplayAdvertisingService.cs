using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// The advertising service of a replay: it shows nothing and answers nothing by itself; the replayer hands the
/// recorded answers to the listeners the run gave it, at their recorded frames.
/// </summary>
public sealed class ReplayAdvertisingService(bool initialized) : IAdvertisingService
{
    private readonly Dictionary<string, IAdsLoadListener> loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAdsShowListener> shows = new(StringComparer.Ordinal);
    private IAdsInitializationListener? init;
    private IAdsLoadListener? lastLoad;
    private IAdsShowListener? lastShow;

    public bool IsInitialized { get; private set; } = initialized;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) => init = listener;

    public void Load(string placementId, IAdsLoadListener listener)
    {
        loads[placementId] = listener;
        lastLoad = listener;
    }

    /// <summary>Raised when the run asks for an advertisement to show.</summary>
    public event Action<string>? ShowRequested;

    public void Show(string placementId, IAdsShowListener listener)
    {
        shows[placementId] = listener;
        lastShow = listener;
        ShowRequested?.Invoke(placementId);
    }

    /// <summary>Hands a recorded answer to the listener it was given to.</summary>
    public void Deliver(in AdvertAnswer answer)
    {
        if (answer.Kind == AdvertAnswerKind.InitializationComplete) IsInitialized = true;
        var load = loads.TryGetValue(answer.Placement, out var l) ? l : lastLoad;
        var show = shows.TryGetValue(answer.Placement, out var s) ? s : lastShow;
        AdvertAnswers.Deliver(answer, init, load, show);
    }
}
