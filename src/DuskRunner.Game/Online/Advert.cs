using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Online;

/// <summary>
/// The run scene's advertising placements on "AdvertManager": initialises the service once per application,
/// loads the interstitial and the three rewarded placements, shows them on request and grants the reward of a
/// rewarded view watched to the end (continue, double gold, new tier-up offer). In test mode nothing shows and
/// nothing reports ready.
/// </summary>
public sealed class Advert : Behaviour, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener, IContinueAdvert
{
    public const string ObjectName = ObjectNames.AdvertManager;
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string ContinuePlacement = "Rewarded_Android";
    public const string DoubleGoldPlacement = "Star_reward";
    public const string RerollPlacement = "Reroll_Reward";
    public const string InitializationFailedLine = "Advertising service: initialisation failed";

    public Player player = null!;
    public UIController uIController = null!;
    /// <summary>Test mode: no placement shows or reports ready; also the service's own test flag.</summary>
    public bool testMode = true;
    /// <summary>"Rewarded_Android" (continue) is loaded and not yet shown.</summary>
    public bool Ad1ready;
    /// <summary>"Star_reward" (double gold) is loaded and not yet shown.</summary>
    public bool Ad2ready;
    /// <summary>"Reroll_Reward" (new tier-up offer) is loaded and not yet shown.</summary>
    public bool Ad3ready;

    private IAdvertisingService service = null!;

    public override void Awake()
    {
        service = RunRecorder.Observe(Context, Context.Services.Get<IAdvertisingService>() ?? new TestModeAdvertisingService(Context.MainThread));
        if (service.IsInitialized) LoadAll();
        else service.Initialize(OnlineServices.Settings(Context).AdvertisingGameId, testMode, this);
        player = Require<Player>(ObjectNames.Player);
        uIController = Find(UIController.ObjectName)?.GetComponent<UIController>() ?? throw new InvalidOperationException("the run scene has no interface controller");
    }

    private void LoadAll()
    {
        LoadAd();
        LoadRewardedAd1();
        LoadRewardedAd2();
        LoadRewardedAd3();
    }

    private void LoadAd() => service.Load(InterstitialPlacement, this);
    private void LoadRewardedAd1() => service.Load(ContinuePlacement, this);
    private void LoadRewardedAd2() => service.Load(DoubleGoldPlacement, this);
    private void LoadRewardedAd3() => service.Load(RerollPlacement, this);

    public void OnInitializationComplete()
    {
        if (!IsLive) return;
        LoadAll();
    }

    public void OnInitializationFailed(AdsInitializationError error, string message)
    {
        if (!IsLive) return;
        Log.Write(InitializationFailedLine);
    }

    public void OnAdLoaded(string placementId)
    {
        if (!IsLive) return;
        SetReady(placementId, true);
    }

    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        if (!IsLive) return;
        SetReady(placementId, false);
    }

    public void OnAdShowStart(string placementId)
    {
        if (!IsLive) return;
        SetReady(placementId, false);
    }

    public void OnAdShowFailure(string placementId, AdsShowError error, string message)
    {
        if (!IsLive) return;
        if (placementId == ContinuePlacement) EndPausedRun();
    }

    public void OnAdShowClick(string placementId) { }

    public void OnAdShowComplete(string placementId, AdsShowCompletionState showCompletionState)
    {
        if (!IsLive) return;
        bool completed = showCompletionState.ToString() == "COMPLETED";
        if (placementId == ContinuePlacement)
        {
            if (completed)
            {
                player.Health = 1;
                player.isDead = false;
                Interface.ResumeCountdown.Resume(Scene, player);
            }
            else
            {
                EndPausedRun();
            }
        }
        else if (placementId == DoubleGoldPlacement && completed)
        {
            int amount = uIController.Totalgold;
            uIController.BonusGold = amount;
            player.AddGold(amount);
        }
        else if (placementId == RerollPlacement && completed)
        {
            Find(ObjectNames.TierUpScreen)?.GetComponent<TierUpSceneManager>()?.Reroll();
        }
    }

    /// <summary>Shows the interstitial (no readiness test); nothing in test mode.</summary>
    public void PlayAd()
    {
        if (testMode) return;
        service.Show(InterstitialPlacement, this);
    }

    /// <summary>Shows rewarded placement 0 (continue), 1 (double gold) or 2 (reroll); nothing in test mode.</summary>
    public void PlayRewardedAd(int ID)
    {
        if (testMode) return;
        string? placement = ID switch
        {
            0 => ContinuePlacement,
            1 => DoubleGoldPlacement,
            2 => RerollPlacement,
            _ => null,
        };
        if (placement is not null) service.Show(placement, this);
    }

    /// <summary>Whether rewarded placement <paramref name="ID"/> is loaded and not yet shown; always false in test mode.</summary>
    public bool CheckReadyAdvert(int ID)
    {
        if (testMode) return false;
        return ID switch
        {
            0 => Ad1ready,
            1 => Ad2ready,
            2 => Ad3ready,
            _ => false,
        };
    }

    private void SetReady(string placementId, bool ready)
    {
        switch (placementId)
        {
            case ContinuePlacement: Ad1ready = ready; break;
            case DoubleGoldPlacement: Ad2ready = ready; break;
            case RerollPlacement: Ad3ready = ready; break;
        }
    }

    // A continue view that was skipped or never showed would leave the run paused for good with the panel gone;
    // it ends the run as the continue screen's "no" does.
    private void EndPausedRun()
    {
        if (!player.isPaused || player.isDead) return;
        player.isDead = true;
        player.unpause();
    }

    // An answer that arrives after the scene has gone (a retry while a show was pending) is dropped.
    private bool IsLive => Scene is not null && !GameObject.IsDestroyed;

    bool IContinueAdvert.testMode => testMode;
    bool IContinueAdvert.Ad1ready => Ad1ready;
}
