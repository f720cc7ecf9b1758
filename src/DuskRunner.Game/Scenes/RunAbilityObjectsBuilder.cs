/*
 * Creates the objects the ability code works with and connects them to one controller. Build is
 * the entry point: the shields, the particle emitters and the slash point become children of the
 * runner, so their local positions stay relative to it, while the controller is an object of its
 * own in the scene. The controller then receives its sounds, the slash prefab, the slash point and
 * the layers it may hit. Shield and Emitter hold the set-up their callers share, and the particle
 * methods add only what differs.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the run scene's ability objects: the controller with its sounds and slash settings, and on the runner
/// the energy-shield bubble, the witch shield, the chocolate, overspeed and fly particles and the slash marker.
/// </summary>
public static class RunAbilityObjectsBuilder
{

    /// <summary>Height of the runner's middle above its feet, where the shields and the slash are centred.</summary>
    public const float RunnerMiddle = 2.5f;
    /// <summary>The slash circle: centre ahead of the runner and radius, in world units.</summary>
    public static readonly Vector2 SlashPointOffset = new(4f, RunnerMiddle);
    /// <summary>
    /// With the centre 4 ahead and 2.5 up, a radius of 3.5 reaches from 0.5 to 7.5 units ahead of
    /// the runner's origin and from 1 below it to 6 above.
    /// </summary>
    public const float SlashRange = 3.5f;
    /// <summary>Seconds the slash effect stays after its three frames.</summary>
    public const float SlashDelay = 0.05f;
    /// <summary>
    /// Three frames at 15 a second take 0.2 seconds, so with SlashDelay the effect lasts about 0.25
    /// seconds. Changing the rate or the number of frames changes that total.
    /// </summary>
    public const float SlashFrameRate = 15f;

    /// <summary>
    /// The two shields share the first order; the particle emitters and the slash share the second.
    /// </summary>
    private const int ShieldOrder = 22, EffectOrder = 24;

    public static void Build(Scene scene, RunWorld world)
    {
        var art = GameArt.Shared;
        var sounds = GameSounds.Shared;
        var runner = world.Runner;

        Shield(scene, runner, ObjectNames.EnergyShield, art.EnergyShieldBubble);
        Shield(scene, runner, ObjectNames.WitchShield, art.WitchShield);
        ChocoParticles(scene, runner, art);
        OverSpeedParticles(scene, runner, art);
        FlyParticles(scene, runner, art);
        // Made before the controller, which is given its transform below. As a child of the runner
        // it carries the slash circle along.
        var slashPoint = scene.CreateObject(ObjectNames.SlashPoint, runner.Transform);
        slashPoint.Transform.LocalPosition = new Vector3(SlashPointOffset, 0);

        var controller = scene.CreateObject(ObjectNames.AbilityController).AddComponent<AbilityController>();
        controller.FlyEffect = sounds.Fly;
        controller.Slashsound = sounds.Slash;
        controller.Thundersound = sounds.Thunder;
        controller.ShieldUpSound = sounds.ShieldUp;
        controller.RegenerateSound = sounds.Regenerate;
        controller.StoneSkinSound = sounds.StoneSkin;
        controller.SlowMotionSound = sounds.SlowMotion;
        controller.CountdownSound = sounds.Countdown;
        controller.SlashTemplate = SlashTemplate(art);
        controller.SlashPoint = slashPoint.Transform;
        controller.SlashRange = SlashRange;
        // The field is a bit mask, not a layer number, hence the shift: a layer numbered 3, for
        // example, would give 8. Further layers would be joined with a bitwise or.
        controller.EnemyLayers = 1 << GameLayers.Monster;
    }

    private static void Shield(Scene scene, GameObject runner, string name, Sprite sprite)
    {
        var shield = scene.CreateObject(name, runner.Transform);
        shield.Transform.LocalPosition = new Vector3(0, RunnerMiddle, 0);
        var renderer = shield.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = ShieldOrder;
    }

    /// <summary>
    /// Returns the emitter with picture, place and order set; the caller must still fill in rate,
    /// lifetime, speeds, sizes and colours.
    /// </summary>
    private static ParticleEmitter Emitter(Scene scene, GameObject runner, string name, Sprite sprite)
    {
        var obj = scene.CreateObject(name, runner.Transform);
        obj.Transform.LocalPosition = new Vector3(0, RunnerMiddle, 0);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Sprite = sprite;
        emitter.SortingOrder = EffectOrder;
        return emitter;
    }

    /// <summary>
    /// Crumbs start upwards at 2 to 8 and are pulled down by 30, so they turn after 0.07 to 0.27
    /// seconds and fall for the rest of their 0.7 seconds. The end colour has zero alpha, so they
    /// fade out instead of vanishing abruptly.
    /// </summary>
    private static void ChocoParticles(Scene scene, GameObject runner, GameArt art)
    {
        var e = Emitter(scene, runner, ObjectNames.ChocoParticles, art.ChocolateCrumb);
        e.Rate = 24;
        e.Lifetime = 0.7f;
        e.SpawnExtent = new Vector2(1.2f, 2f);
        e.VelocityMin = new Vector2(-10, 2);
        e.VelocityMax = new Vector2(-3, 8);
        e.Gravity = new Vector2(0, -30);
        e.StartSize = 0.6f;
        e.EndSize = 0.2f;
        e.StartColor = Palette.GoldLight;
        e.EndColor = Palette.Gold.WithAlpha(0);
    }

    /// <summary>
    /// Sparks streak almost level behind the runner: 25 to 40 units a second over 0.35 seconds is
    /// roughly 9 to 14 units. No gravity is set here.
    /// </summary>
    private static void OverSpeedParticles(Scene scene, GameObject runner, GameArt art)
    {
        var e = Emitter(scene, runner, ObjectNames.OverSpeedParticles, art.OverspeedSpark);
        e.Rate = 40;
        e.Lifetime = 0.35f;
        e.LocalOffset = new Vector2(-1f, 0);
        e.SpawnExtent = new Vector2(0.4f, 2.2f);
        e.VelocityMin = new Vector2(-40, -1);
        e.VelocityMax = new Vector2(-25, 1);
        e.StartSize = 0.7f;
        e.EndSize = 0.1f;
        e.StartColor = Palette.Cyan;
        e.EndColor = Palette.BlueLight.WithAlpha(0);
    }

    /// <summary>
    /// The offset of -1.5 is taken from the emitter's own height of 2.5, so feathers appear around
    /// 1 unit above the feet.
    /// </summary>
    private static void FlyParticles(Scene scene, GameObject runner, GameArt art)
    {
        var e = Emitter(scene, runner, ObjectNames.FlyParticles, art.FlyFeather);
        e.Rate = 14;
        e.Lifetime = 1.1f;
        e.LocalOffset = new Vector2(-1f, -1.5f);
        e.SpawnExtent = new Vector2(0.8f, 0.6f);
        e.VelocityMin = new Vector2(-16, -4);
        e.VelocityMax = new Vector2(-8, 1);
        e.Gravity = new Vector2(0, -3);
        e.StartSize = 0.8f;
        e.EndSize = 0.4f;
        e.StartColor = Palette.Lavender;
        e.EndColor = Palette.VioletLight.WithAlpha(0);
    }

    /// <summary>The slash effect: an "Attack" body on the attack layer with a three-frame swing.</summary>
    private static GameObject SlashTemplate(GameArt art)
    {
        // Built as a prefab, without a scene, so it serves only as the pattern handed to the
        // controller.
        var slash = GameObject.CreatePrefab("Slash");
        slash.Tag = ObjectNames.AttackTag;
        slash.Layer = GameLayers.Attack;
        slash.Transform.LocalPosition = new Vector3(2f, RunnerMiddle, 0);
        var renderer = slash.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Slash[0];
        renderer.SortingOrder = EffectOrder;
        var box = slash.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3f, 5f);
        box.ReportsContacts = true;
        var swing = new AnimationClip("Slash", art.Slash, SlashFrameRate, loop: false);
        var controller = new AnimatorController();
        // Being the default state, the swing needs no trigger to start, and the clip does not
        // loop, so it plays once.
        controller.DefaultState = controller.AddState("Slash", swing);
        slash.AddComponent<Animator>().Controller = controller;
        slash.AddComponent<Slash>().delay = SlashDelay;
        return slash;
    }
}
