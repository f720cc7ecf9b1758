using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Bench;

/// <summary>
/// Ten minutes of play (36,000 headless frames) of a synthetic scene shaped like a run: 200 objects, each with a
/// behaviour, a collider and a sprite; ground segments and monsters scroll left in their physics steps and wrap
/// around, monsters check the ground below them by ray queries, a runner casts its three rays per step and
/// meets the monsters by contacts (each plays a sound once), routines wait on timers, frames and conditions, a few
/// sprites animate, a particle effect and a music loop play and a canvas with buttons takes the pointer. One
/// operation is one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class EngineBenchmarks
{
    public const int Frames = 36_000;
    public const int ObjectCount = 200;
    private const int GroundLayer = 8;
    private const int MonsterLayer = 9;
    private const int DecorLayer = 13;
    private const int Grounds = 40;
    private const int Monsters = 100;

    private GameContext? context;
    private HeadlessHost? host;
    private string? folder;

    /// <summary>How many of the monsters look for the ground below them with a ray each step.</summary>
    [Params(20, 100)]
    public int GroundCheckers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("duskrunner-bench-").FullName;
        context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false, SystemLanguage = "English" });
        context.Scenes.Register("Bench", Build);
        context.Scenes.LoadImmediately("Bench");
        host = new HeadlessHost(context);
        // Let every object start, every routine reach its loop and every list reach its working size.
        host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context?.Dispose();
        if (folder is not null) Directory.Delete(folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenMinutesOfFrames() => host!.RunFrames(Frames);

    private void Build(Scene scene)
    {
        var sprite = Square();
        var clip = new AnimationClip("run", new[] { sprite, Square(), Square(), Square() }, 12f);
        var animation = new AnimatorController();
        animation.AddState("run", clip);

        var runner = scene.CreateObject("Player");
        runner.Layer = 11;
        runner.Transform.LocalPosition = new Vector3(-20, -6, 0);
        runner.AddComponent<SpriteRenderer>().Sprite = sprite;
        var runnerBox = runner.AddComponent<BoxCollider2D>();
        runnerBox.Size = new Vector2(2, 3);
        runnerBox.ReportsContacts = true;
        var runnerComponent = runner.AddComponent<Runner>();
        var emitter = runner.AddComponent<ParticleEmitter>();
        emitter.Rate = 30f;
        emitter.Play();
        var voice = runner.AddComponent<AudioSource>();
        voice.Clip = new AudioClip("step", new float[4410], 44100);
        var music = runner.AddComponent<AudioSource>();
        music.Clip = new AudioClip("music", new float[44100], 44100);
        music.Loop = true;
        music.Play();
        runnerComponent.voice = voice;

        for (int i = 0; i < Grounds; i++)
        {
            var ground = Mover(scene, "Ground", GroundLayer, sprite, new Vector3(-40 + i * 4, -10, 0), new Vector2(4, 2));
            ground.Tag = "Grounds";
        }

        for (int i = 0; i < Monsters; i++)
        {
            var monster = Mover(scene, "Monster", MonsterLayer, sprite, new Vector3(-40 + i * 1.6f, -7.5f + (i % 3) * 4, 0), new Vector2(1.5f, 1.5f));
            monster.Tag = "Monster";
            var box = monster.GetComponent<BoxCollider2D>()!;
            box.ReportsContacts = i % 2 == 0;
            monster.GetComponent<Scroller>()!.CheckGround = i < GroundCheckers;
            if (i % 5 == 0) monster.AddComponent<Animator>().Controller = animation;
        }

        int decor = ObjectCount - 1 - Grounds - Monsters;
        for (int i = 0; i < decor; i++)
        {
            var cloud = Mover(scene, "Cloud", DecorLayer, sprite, new Vector3(-40 + i * 1.4f, 8, 0), Vector2.One);
            cloud.GetComponent<Scroller>()!.PerFrame = true;
        }

        var canvas = scene.CreateObject("CanvasUI");
        canvas.AddComponent<Canvas>();
        var touch = scene.CreateObject("TouchArea", canvas.Transform);
        touch.Transform.LocalPosition = new Vector3(960, 540, 0);
        touch.AddComponent<PointerArea>().Size = new Vector2(1920, 1080);
        for (int i = 0; i < 4; i++)
        {
            var button = scene.CreateObject("Button " + i, canvas.Transform);
            button.Transform.LocalPosition = new Vector3(200 + i * 300, 100, 0);
            button.AddComponent<Image>().Size = new Vector2(200, 80);
            button.AddComponent<Button>().Size = new Vector2(200, 80);
            var label = scene.CreateObject("Label", button.Transform);
            label.AddComponent<Text>().Content = "Button";
        }
        runnerComponent.Pointer = scene.Context.Input;
    }

    private static GameObject Mover(Scene scene, string name, int layer, Sprite sprite, Vector3 at, Vector2 size)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = at;
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        obj.AddComponent<BoxCollider2D>().Size = size;
        obj.AddComponent<Scroller>();
        return obj;
    }

    private static Sprite Square()
    {
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)0xff);
        return new Sprite("square", 8, 8, pixels, 8f);
    }

    /// <summary>Scrolls left by a fixed speed, wraps to the right edge and blinks on a timer routine.</summary>
    public sealed class Scroller : Behaviour
    {
        private static readonly WaitForSeconds Blink = new(0.25f);
        public float speed = 30f;
        public bool CheckGround;
        public bool PerFrame;
        public bool OnGround;
        private SpriteRenderer? sprite;

        public override void Awake() => sprite = GetComponent<SpriteRenderer>();

        public override void Start() => StartRoutine(Blinking());

        public override void FixedUpdate()
        {
            if (PerFrame) return;
            Move(Time.DeltaTime);
            if (!CheckGround) return;
            var p = Transform.Position;
            OnGround = Physics.Raycast(new Vector2(p.X, p.Y), -Vector2.UnitY, 4f, 1 << GroundLayer).Hit;
        }

        public override void Update()
        {
            if (PerFrame) Move(Time.DeltaTime * 0.2f);
        }

        private void Move(float dt)
        {
            var p = Transform.LocalPosition;
            p.X -= speed * dt;
            if (p.X < -40f) p.X += 160f;
            Transform.LocalPosition = p;
        }

        private IEnumerator Blinking()
        {
            while (true)
            {
                yield return Blink;
                sprite!.Color = sprite.Color.A < 1f ? Color.White : Color.White.WithAlpha(0.8f);
            }
        }
    }

    /// <summary>Stays put, casts its landing, wall and ceiling rays each step and counts monsters met.</summary>
    public sealed class Runner : Behaviour
    {
        private const int Solid = (1 << GroundLayer) | (1 << MonsterLayer);
        public int grounded;
        public int touched;
        public int frames;
        public AudioSource? voice;
        public Engine.Input.InputState? Pointer;
        private Func<bool>? everyHundredFrames;

        public override void Start()
        {
            everyHundredFrames = () => frames % 100 == 0;
            StartRoutine(CountFrames());
            StartRoutine(Milestones());
        }

        public override void FixedUpdate()
        {
            var p = Transform.Position;
            var origin = new Vector2(p.X, p.Y);
            if (Physics.Raycast(origin, Vector2.UnitY, -3f, Solid).Hit) grounded++;
            Physics.Raycast(origin, Vector2.UnitX, 2f, Solid);
            Physics.Raycast(origin, Vector2.UnitY, 2f, Solid);
        }

        public override void Update()
        {
            // A held pointer over the touch area, moved a little each frame: the interface finds its target.
            Pointer?.MovePointer(new Vector2(900 + frames % 50, 600));
        }

        public override void OnContactStart(BoxCollider2D other)
        {
            touched++;
            voice?.PlayOneShot(voice.Clip);
        }

        private IEnumerator CountFrames()
        {
            while (true)
            {
                yield return null;
                frames++;
            }
        }

        private IEnumerator Milestones()
        {
            var wait = new WaitUntil(everyHundredFrames!);
            while (true)
            {
                yield return wait;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
