using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Effects laid over the whole world, under the heads-up display, on real time: a red flash and a small shake of
/// the view when the runner is hit, and for the lightning a white flash, bolts down to the struck monsters and a
/// darkness over everything (sun and clouds too) that lifts again.
/// </summary>
public sealed class ScreenEffects : Behaviour, IHitFeedback
{
    public const string ObjectName = ObjectNames.ScreenEffects;

    /// <summary>The full-screen picture the flash and the darkness are drawn with.</summary>
    public Image? Veil;
    /// <summary>Bolt pictures, one per struck monster (the first also for a strike with none).</summary>
    public List<Image> Bolts = new();
    public Color HitColour = Palette.RedLight.WithAlpha(0.35f);
    public float HitSeconds = 0.3f;
    /// <summary>Most the view moves in a hit's shake, in world units.</summary>
    public float ShakeUnits = 0.45f;
    public float ShakeSeconds = 0.3f;
    public Color StrikeFlashColour = Palette.White.WithAlpha(0.7f);
    public float StrikeFlashSeconds = 0.08f;
    public Color DarkColour = Palette.Ink.WithAlpha(0.6f);
    public float DarkSeconds = 0.9f;
    public float BoltSeconds = 0.3f;

    private RunCamera? view;
    private float hitLeft, strikeElapsed = float.PositiveInfinity, boltLeft;

    /// <summary>The veil is showing something now.</summary>
    public bool IsShowing => Veil is { Visible: true };

    public override void Start() => view = Find(ObjectNames.Camera)?.GetComponent<RunCamera>();

    /// <summary>The runner lost a health point.</summary>
    public void Hit()
    {
        hitLeft = HitSeconds;
        view?.Shake(ShakeUnits, ShakeSeconds);
        Show(0f);
    }

    /// <summary>The lightning strikes the monsters <paramref name="targets"/> (world objects, still where they were hit).</summary>
    public void Strike(IReadOnlyList<GameObject> targets)
    {
        strikeElapsed = 0;
        boltLeft = BoltSeconds;
        var camera = LiveScene.Camera;
        int used = 0;
        for (int i = 0; i < targets.Count && used < Bolts.Count; i++)
        {
            var p = targets[i].Transform.Position;
            PlaceBolt(Bolts[used++], camera.WorldToCanvas(new Vector2(p.X, p.Y)));
        }
        if (used == 0 && Bolts.Count > 0) PlaceBolt(Bolts[used++], new Vector2(1100, 700));
        for (int i = used; i < Bolts.Count; i++) Bolts[i].Visible = false;
        view?.Shake(ShakeUnits * 0.6f, ShakeSeconds);
        Show(0f);
    }

    private static void PlaceBolt(Image bolt, Vector2 foot)
    {
        float height = MathF.Max(foot.Y, 200f);
        bolt.Size = new Vector2(height / 4f, height);
        bolt.Transform.LocalPosition = new Vector3(foot.X, foot.Y - height / 2f, 0);
        bolt.Visible = true;
    }

    public override void Update() => Show(Time.UnscaledDeltaTime);

    private void Show(float dt)
    {
        hitLeft = MathF.Max(0f, hitLeft - dt);
        boltLeft = MathF.Max(0f, boltLeft - dt);
        strikeElapsed += dt;
        if (boltLeft <= 0f)
            for (int i = 0; i < Bolts.Count; i++)
                if (Bolts[i].Visible) Bolts[i].Visible = false;
        if (Veil is null) return;
        Color colour;
        if (strikeElapsed < StrikeFlashSeconds) colour = StrikeFlashColour;
        else if (strikeElapsed < StrikeFlashSeconds + DarkSeconds)
            colour = DarkColour.WithAlpha(DarkColour.A * (1f - (strikeElapsed - StrikeFlashSeconds) / DarkSeconds));
        else if (hitLeft > 0f) colour = HitColour.WithAlpha(HitColour.A * hitLeft / HitSeconds);
        else
        {
            if (Veil.Visible) Veil.Visible = false;
            return;
        }
        Veil.Color = colour;
        Veil.Visible = true;
    }
}
