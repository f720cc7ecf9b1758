using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// "Hold to jump higher": a short hint at the start of a run for a newcomer, until they have jumped over
/// <see cref="GapsToLearn"/> gaps (counted across runs in the settings store). It only shows and counts; the run
/// itself never reads it.
/// </summary>
public sealed class JumpHint : Behaviour
{
    public const string ObjectName = "JumpHint";
    public const string GapsKey = "GapsJumped";
    public const int GapsToLearn = 3;
    /// <summary>Seconds of run time the hint stays up.</summary>
    public const float ShowSeconds = 6f;
    public const string English = "Hold to jump higher";
    public const string Turkish = "Daha yükseğe zıplamak için basılı tut";

    /// <summary>The hint's panel and text (scene data).</summary>
    public GameObject? Panel;
    public Text? Label;

    // No jump moves the runner this far in one frame; a respawn does.
    private const float RespawnStep = 20f;
    private float lastY = float.NaN;

    private Player? player;
    private int gaps;
    private float left;
    private bool airborne;
    private bool overGap;

    /// <summary>Gaps jumped over so far (across runs).</summary>
    public int GapsJumped => gaps;

    public bool IsShown => Panel is { ActiveSelf: true };

    public override void Start()
    {
        player = Find(ObjectNames.Player)?.GetComponent<Player>();
        gaps = int.TryParse(Context.Store.GetString(GapsKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        bool show = player is not null && gaps < GapsToLearn;
        if (show && Label is not null)
            Label.Content = Find(ObjectNames.LanguageManager)?.GetComponent<Language>()?.MevcutDil() == UIControllerTitle.Turkish ? Turkish : English;
        Panel?.SetActive(show);
        left = show ? ShowSeconds : 0;
    }

    public override void Update()
    {
        if (player is null || gaps >= GapsToLearn) return;
        if (left > 0)
        {
            // Run time: the hint waits while the run is paused.
            left -= Time.DeltaTime;
            if (left <= 0) Panel?.SetActive(false);
        }
        if (player.isDead) return;
        var at = player.Transform.Position;
        float rise = float.IsNaN(lastY) ? 0f : at.Y - lastY;
        bool putBack = MathF.Abs(rise) > RespawnStep;
        lastY = at.Y;
        if (putBack)
        {
            // A fall into a gap ends with the runner put back above the ground: no jump of theirs.
            airborne = false;
            overGap = false;
            return;
        }
        if (!player.isGrounded)
        {
            // A jump rises; running off an edge into a gap, or dropping in after a respawn, only falls.
            if (rise > 0f) airborne = true;
            if (airborne && !overGap && !Physics.Raycast(new System.Numerics.Vector2(at.X, at.Y), System.Numerics.Vector2.UnitY, -1000f, GameLayers.GroundMask).Hit) overGap = true;
            return;
        }
        if (airborne && overGap)
        {
            gaps++;
            Context.Store.SetString(GapsKey, gaps.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (gaps >= GapsToLearn) Panel?.SetActive(false);
        }
        airborne = false;
        overGap = false;
    }
}
