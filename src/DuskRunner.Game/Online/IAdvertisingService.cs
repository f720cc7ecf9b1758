namespace DuskRunner.Game.Online;

/// <summary>
/// The client of the advertising service. Placements are addressed by their identifier text; results go to the
/// listener given with each call, always on the game thread.
/// </summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    void Load(string placementId, IAdsLoadListener listener);

    void Show(string placementId, IAdsShowListener listener);
}
