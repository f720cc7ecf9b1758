/*
 * Fills an empty run scene with the objects a run starts with and returns the runner as a
 * `RunWorld` for the ability and interface builders. `Build` sets the scene camera's rectangle
 * first, then calls one private builder per group. The builders share no fields: they agree
 * through the constants in `RunTuning`, so the runner's starting height and the first segment's
 * surface match only because both are computed from the same values. `Draw`, `Sound` and
 * `PooledTemplate` are the helpers that attach pictures, audio sources and pooled bodies.
 */
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the world of the run scene: camera, sky body, clouds and night stars, background layers, the first
/// ground segment, the runner with its animation and sound players, the object pool with its four templates, and the
/// camera that keeps a high runner in view.
/// </summary>
public static class RunWorldBuilder
{
    /// <summary>The run camera's object (also in <see cref="ObjectNames"/>).</summary>
    public const string CameraName = ObjectNames.Camera;

    /// <summary>
    /// Sorting orders run from the back to the front. The gaps leave room for the offsets added
    /// later: stars, sun and clouds take -99, -98 and -97, and the three background layers take -50
    /// to -48, still behind the ground at 0.
    /// </summary>
    private const int SkyOrder = -100, LayerOrder = -50, GroundOrder = 0, PickupOrder = 5, MonsterOrder = 10, RunnerOrder = 20;

    public static RunWorld Build(Scene scene)
    {
        var art = GameArt.Shared;
        // The view starts at x 0 and y -12 and is 64 units wide; the star range, the cloud
        // positions and the parked pool templates are plain numbers chosen against this rectangle,
        // so changing it means revisiting them.
        scene.Camera.Min = new Vector2(0, -12);
        scene.Camera.Width = 64f;
        scene.Camera.Background = Color.FromHex(0x87c8f0);

        BuildSky(scene, art);
        BuildLayers(scene, art);
        BuildFirstSegment(scene, art);
        var player = BuildRunner(scene, art);
        BuildPool(scene, art);
        // This object carries only the following behaviour; the view rectangle itself belongs to
        // `scene.Camera`, set above.
        scene.CreateObject(ObjectNames.Camera).AddComponent<RunCamera>();
        return new RunWorld(player.GameObject, player);
    }

    /// <summary>
    /// World height of the heads-up display's lower edge when the view rests: the sun, the moon and the night stars
    /// stay below it, so they never pass behind the hearts, the gold counter or the distance.
    /// </summary>
    public const float HudBandBottom = 15f;

    private static void BuildSky(Scene scene, GameArt art)
    {
        var sun = scene.CreateObject(ObjectNames.Sun);
        // The sun's centre is 3.2 units under the band, at y 11.8, which leaves room for its upper
        // half.
        sun.Transform.Position = new Vector3(48f, HudBandBottom - 3.2f, 0);
        Draw(sun, art.Sun, SkyOrder + 2);
        sun.AddComponent<Paralox>().depth = RunTuning.SunDepth;

        // Clouds are exempt from the display band: their centres lie between y 15 and 20.5. The
        // last one, at x 82, starts beyond the right edge of the view at 64.
        ReadOnlySpan<Vector2> clouds = [new(6, 19), new(26, 15), new(44, 20.5f), new(62, 16.5f), new(82, 19.5f)];
        for (int i = 0; i < clouds.Length; i++)
        {
            var cloud = scene.CreateObject("Cloud " + (i + 1));
            cloud.Tag = ObjectNames.CloudTag;
            cloud.Transform.Position = new Vector3(clouds[i], 0);
            Draw(cloud, art.DayClouds[i % art.DayClouds.Length], SkyOrder + 3);
            // The remainder gives the five clouds depth offsets 0, 1, 2, 0, 1, so neighbours do
            // not share one depth.
            cloud.AddComponent<Paralox>().depth = RunTuning.CloudDepth + i % 3;
        }

        // The seed is fixed, so every build scatters the stars alike. Each star draws x before y
        // from the one sequence; an extra or reordered draw would move the stars that follow.
        var random = new GameRandom(1107);
        for (int i = 0; i < 28; i++)
        {
            var star = scene.CreateObject("Night Star " + (i + 1));
            star.Tag = ObjectNames.StarsTag;
            // Centres stay between y 4 and 14.5, half a unit short of the display band.
            var at = new Vector2(random.Range(0f, 64f), random.Range(4f, HudBandBottom - 0.5f));
            star.Transform.Position = new Vector3(at, 0);
            Draw(star, art.NightStar[i % art.NightStar.Length], SkyOrder + 1);
        }
    }

    // Each layer is drawn as three pieces that wrap on their own once they have left the view on the left.
    private static void BuildLayers(Scene scene, GameArt art)
    {
        var layers = art.BackgroundLayers;
        // One height per layer, indexed like `RunTuning.LayerDepths`; a fourth background layer
        // would run past the end of this span and throw.
        ReadOnlySpan<float> bottoms = [1f, -4f, -12f];
        for (int l = 0; l < layers.Length; l++)
        {
            for (int piece = 0; piece < 3; piece++)
            {
                var layer = scene.CreateObject("Layer " + (l + 1) + "." + (piece + 1));
                // Pieces stand 36.6 units apart and each layer starts 7 further right, so the
                // seams of different layers do not line up: for `l` = 1 the pieces start at x -1,
                // 35.6 and 72.2.
                layer.Transform.Position = new Vector3(-8f + piece * 36.6f + l * 7f, bottoms[l], 0);
                var picture = scene.CreateObject("Picture", layer.Transform);
                picture.Transform.LocalPosition = new Vector3(-RunWorldLayout.LayerPieceWidth + 10f, 0, 0);
                // Only the width is stretched to the piece width; the height keeps the sprite's
                // own size.
                float k = RunWorldLayout.LayerPieceWidth / layers[l].WorldSize.X;
                picture.Transform.LocalScale = new Vector3(k, 1f, 1f);
                Draw(picture, layers[l], LayerOrder + l);
                layer.AddComponent<Paralox>().depth = RunTuning.LayerDepths[l];
            }
        }
    }

    private static void BuildFirstSegment(Scene scene, GameArt art)
    {
        var segment = scene.CreateObject("Ground");
        segment.Tag = ObjectNames.GroundsTag;
        segment.Layer = GameLayers.Ground;
        // Every segment is copied from the one before and destroyed once it has scrolled away; nothing keeps a
        // destroyed segment, so their copies are reused.
        segment.ReuseCopies = true;
        segment.Transform.Position = new Vector3(RunTuning.FirstSegmentX, RunTuning.FirstSegmentY, 0);
        // The collider keeps its default size, so this scale alone gives the segment its extent.
        // Children inherit it, hence the inverse scale on the picture below.
        segment.Transform.LocalScale = new Vector3(RunTuning.SegmentWidth, RunTuning.SegmentHeight, 1);
        segment.AddComponent<BoxCollider2D>();
        var ground = segment.AddComponent<NewGround>();
        var catalogue = Catalogue.For(scene.Context);
        ground.Choco = catalogue.ChocolateAbility;
        ground.Stars = catalogue.StarAbility;
        // The picture sits in a child with the inverse scale, pinned to the segment's top-left corner; it reaches
        // further down than the box so that no segment seems to float above the bottom of the view.
        var picture = scene.CreateObject("Picture", segment.Transform);
        picture.Transform.LocalPosition = new Vector3(-0.5f, 0.5f, 0);
        picture.Transform.LocalScale = new Vector3(1f / RunTuning.SegmentWidth, 1f / RunTuning.SegmentHeight, 1);
        // The two scales cancel to 1, so the picture is requested in real world units.
        Draw(picture, art.GroundSegment(RunTuning.SegmentWidth, RunTuning.SegmentPictureHeight), GroundOrder);
    }

    private static Player BuildRunner(Scene scene, GameArt art)
    {
        // The segment's position is its centre, so half its height up is the surface the runner
        // stands on. The same value serves as `groundHeight` below.
        float top = RunTuning.FirstSegmentY + RunTuning.SegmentHeight * 0.5f;
        var runner = scene.CreateObject(ObjectNames.Player);
        runner.Tag = ObjectNames.Player;
        runner.Layer = GameLayers.Player;
        runner.Transform.Position = new Vector3(RunTuning.RunnerX, top, 0);
        var box = runner.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2.4f, 5f);
        // The offset is half the box height, so the box spans 0 to 5 above the object's origin and
        // the origin marks the feet.
        box.Offset = new Vector2(0, 2.5f);
        var pip = art.Character(0);
        Draw(runner, pip.Run[0], RunnerOrder);
        var animator = runner.AddComponent<Animator>();
        animator.Controller = RunnerAnimation.Controller(pip);

        var music = Sound(scene, runner, "Music", DuskRunnerGame.MusicMixer);
        music.Clip = GameSounds.Shared.MusicForLevel(0);
        music.Loop = true;
        music.PlayOnAwake = true;
        music.Volume = 0.8f;
        music.GameObject.AddComponent<MusicDuck>().Source = music;
        var effects = Sound(scene, runner, "Effects", DuskRunnerGame.SoundFXMixer);
        var choco = Sound(scene, runner, "ChocoSource", DuskRunnerGame.SoundFXMixer);
        choco.Clip = GameSounds.Shared.Choco;

        var player = runner.AddComponent<Player>();
        player.gravity = RunTuning.Gravity;
        player.ziplamaHizi = RunTuning.JumpSpeed;
        player.hiz = new Vector2(RunTuning.StartSpeed, 0);
        // Starts the runner standing, in agreement with its position at `top`; changing one of the
        // three without the others would begin the run in a contradictory state.
        player.isGrounded = true;
        player.groundHeight = top;
        player.groundLayerMask = GameLayers.GroundMask;
        player.monsterLayerMask = GameLayers.MonsterAndPickupMask;
        player.anim = animator;
        player.Music = music;
        player.Effects = effects;
        player.ChocoSource = choco;
        player.Choco = GameSounds.Shared.Choco;
        player.Star = GameSounds.Shared.Star;
        player.EnergyShieldhit = GameSounds.Shared.ShieldHit;
        player.JumpSound = GameSounds.Shared.Jump;
        player.HitSound = GameSounds.Shared.Hit;
        player.DeathSound = GameSounds.Shared.Death;
        return player;
    }

    private static SpriteRenderer Draw(GameObject obj, Sprite sprite, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Each source sits on its own child of `owner`, so music, effects and the chocolate sound have
    /// separate clips and volumes while the mixer groups them.
    /// </summary>
    private static AudioSource Sound(Scene scene, GameObject owner, string name, string mixer)
    {
        var obj = scene.CreateObject(name, owner.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Mixer = scene.Context.Audio.GetMixer(mixer);
        return source;
    }

    private static void BuildPool(Scene scene, GameArt art)
    {
        // Monster boxes are centred half their height up, which puts the lower edge at the origin;
        // pickups pass 0 and are centred on it. Only the monsters report contacts.
        var walker = PooledTemplate("Monster", ObjectNames.MonsterTag, GameLayers.Monster, art.GroundMonsterWalk, 8f, MonsterOrder,
            new Vector2(2.6f, RunTuning.GroundMonsterBoxHeight), RunTuning.GroundMonsterBoxHeight * 0.5f, reportsContacts: true);
        walker.AddComponent<Monster>();
        var flyer = PooledTemplate("FlyingMonster", ObjectNames.MonsterTag, GameLayers.Monster, art.FlyingMonsterFlap, 10f, MonsterOrder,
            new Vector2(2.6f, RunTuning.FlyingMonsterBoxHeight), RunTuning.FlyingMonsterBoxHeight * 0.5f, reportsContacts: true);
        flyer.AddComponent<Monster>();
        var chocolate = PooledTemplate("Chocolate", "Untagged", GameLayers.Pickup, [art.Chocolate], 1f, PickupOrder,
            RunTuning.PickupBox, 0f, reportsContacts: false);
        chocolate.AddComponent<Chocolate>();
        var star = PooledTemplate("Star", "Untagged", GameLayers.Pickup, art.StarTwinkle, 6f, PickupOrder,
            RunTuning.PickupBox, 0f, reportsContacts: false);
        star.AddComponent<Run.Star>();

        var poolObject = scene.CreateObject(ObjectNames.ObjectPool);
        // The templates are passed by position: walker, flyer, chocolate, star.
        poolObject.AddComponent<Pool>().SetTemplates(walker, flyer, chocolate, star);
    }

    /// <summary>
    /// Builds a prefab, not a scene object, for the pool to work from. `frames` needs at least one
    /// sprite, because the first is the starting picture.
    /// </summary>
    private static GameObject PooledTemplate(string name, string tag, int layer, Sprite[] frames, float fps, int order,
        Vector2 boxSize, float boxCentreY, bool reportsContacts)
    {
        var template = GameObject.CreatePrefab(name);
        template.Tag = tag;
        template.Layer = layer;
        // Parks the template left of and below the starting view, whose corner is at (0, -12).
        template.Transform.Position = new Vector3(-50f, -50f, 0);
        Draw(template, frames[0], order);
        // A single frame needs no animator, so `fps` is ignored for it, as with the chocolate's 1.
        if (frames.Length > 1)
        {
            var controller = new AnimatorController();
            controller.AddState(name, new AnimationClip(name, frames, fps));
            template.AddComponent<Animator>().Controller = controller;
        }
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = boxSize;
        box.Offset = new Vector2(0, boxCentreY);
        box.ReportsContacts = reportsContacts;
        return template;
    }
}
