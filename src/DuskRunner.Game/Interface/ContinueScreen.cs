using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The continue offer on "AdvertScreen", shown once per run when the last health point is lost and the continue
/// advertisement is ready: yes watches it (the advertising part revives the runner), no ends the run.
/// </summary>
public sealed class ContinueScreen : Behaviour
{
    private Language? langManager;
    private Advert? AdvertManager;
    private Player? player;

    public override void Awake()
    {
        langManager = Require<Language>(ObjectNames.LanguageManager);
        AdvertManager = Find(Advert.ObjectName)?.GetComponent<Advert>();
        player = Require<Player>(ObjectNames.Player);
    }

    public void Yes()
    {
        AdvertManager!.PlayRewardedAd(0);
        Destroy(GameObject);
    }

    public void No()
    {
        player!.isDead = true;
        Destroy(GameObject);
        player.unpause();
    }

    /// <summary>The language manager found at first activation (kept; the buttons do not use it).</summary>
    public Language? LanguageManager => langManager;
}
