/*
 * Tries component copiers on two small kinds made for the purpose. One test passes each kind to
 * GeneratedCopierTests.Compare, which sets the generated copier against the run-time one. The
 * other copies a template in a scene, changes the copy through Play, destroys it and copies the
 * template again, expecting the same object back. Tricky.State() then has to match that of a new
 * Tricky, while the scene-tuned fields, which State() leaves out, are asserted one by one against
 * the template.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Scenes;

/// <summary>
/// Kinds of fields the game's components have few or none of (read-only copied fields, tuned fields of a base, each
/// cleared collection, events, keyword names, kinds that cannot be reset) get generated copiers that agree with the
/// run-time ones, and copies made and refilled with them in a running scene come out as new.
/// </summary>
public sealed class GeneratedCopierKindsTests
{
    public abstract class TunedBase : Behaviour
    {
        [SceneData] protected float baseTuning = 2f;
        /// <summary>
        /// Private to the base and without SceneData, so a reused copy must get 3 back even though
        /// Tricky itself reaches the field only through BaseCounter.
        /// </summary>
        private int baseCounter = 3;
        protected internal string label = "base";

        public float BaseTuning { get => baseTuning; set => baseTuning = value; }
        public int BaseCounter { get => baseCounter; set => baseCounter = value; }
        public string Label { get => label; set => label = value; }
    }

    public sealed class Tricky : TunedBase
    {
        public readonly int fixedValue = 4;
        /// <summary>
        /// The constructor already puts one item in, and so does the template's. A copier that
        /// appended instead of replacing would give a TunedCount of 2.
        /// </summary>
        [SceneData] private readonly List<int> tunedList = new() { 1 };
        public int @event = 1;
        public GameObject? linked;
        private readonly List<string> seen = new();
        private readonly HashSet<int> ids = new();
        private Dictionary<int, string> names = new();
        private Queue<int> queue = new();
        private Stack<int> stack = new();
        private GameObject? target;
        private readonly string mode = "idle";
        private (int, float) pair = (1, 2f);
        private float? maybe;

        public float Speed { get; set; } = 1.5f;

        /// <summary>
        /// The field: target puts SceneData on the hidden backing field, as copiers work on fields.
        /// Speed has no such mark, so it returns to 1.5 on reuse while this keeps the template's
        /// 12.
        /// </summary>
        [field: SceneData] public int TunedProperty { get; set; }

        public event Action? Fired;

        [field: SceneData] public event Action? TunedEvent;

        public bool HasTunedEvent => TunedEvent is not null;

        public int TunedCount => tunedList.Count;

        /// <summary>Changes every field the way a game would while the object lives.</summary>
        public void Play(GameObject other)
        {
            BaseCounter++;
            Label = "played";
            seen.Add("a");
            ids.Add(2);
            names[1] = "one";
            queue.Enqueue(3);
            stack.Push(4);
            target = other;
            pair = (9, 9f);
            maybe = 5f;
            Speed = 7f;
            Fired += Play2;
        }

        private void Play2() { }

        /// <summary>
        /// Holds what Play changes, plus mode. A field newly changed in Play must be added here as
        /// well, or the reuse test can't notice that it was not reset.
        /// </summary>
        public string State() =>
            $"{BaseCounter} {Label} {seen.Count} {ids.Count} {names.Count} {queue.Count} {stack.Count} {target?.Name ?? "-"} {mode} {pair} {maybe} {Speed} {Fired is null}";
    }

    /// <summary>A read-only list filled by the constructor: only a new instance has it as it was.</summary>
    public sealed class FilledAtStart : Behaviour
    {
        public int value;
        private readonly List<int> filled = new() { 5 };

        public int Filled => filled.Count;
    }

    /// <summary>
    /// The flag is the CanReset value the copier must report.
    /// </summary>
    public static TheoryData<Type, bool> Kinds => new()
    {
        { typeof(Tricky), true },
        { typeof(FilledAtStart), false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_tests_kinds_have_generated_copiers_that_agree_with_the_run_time_ones(Type kind, bool canReset)
    {
        using var fixture = new RunFixture(SceneNames.Loading, seed: 42);
        var copier = ComponentCopier.For(kind);
        Assert.True(copier.IsGenerated);
        Assert.Equal(canReset, copier.CanReset);
        var failures = new List<string>();
        GeneratedCopierTests.Compare(kind, copier.Create(), fixture.Scene.Objects[0], failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_refilled_copy_of_a_running_scene_comes_back_as_new_with_the_template_s_tuning()
    {
        using var fixture = new RunFixture(SceneNames.Loading, seed: 42);
        var scene = fixture.Scene;
        var other = scene.CreateObject("Other");
        var template = scene.CreateObject("Template");
        template.ReuseCopies = true;
        template.SetActive(false);
        var original = template.AddComponent<Tricky>();
        original.BaseTuning = 6f;
        original.@event = 8;
        original.linked = template;
        original.TunedProperty = 12;
        original.TunedEvent += () => { };
        // Taken from a plain constructor call, so the expected text follows the field
        // initialisers: counter 3, label base, empty collections, no target.
        string fresh = new Tricky().State();

        var first = scene.Instantiate(template);
        var tricky = first.GetComponent<Tricky>()!;
        Assert.Equal((6f, 8, 1), (tricky.BaseTuning, tricky.@event, tricky.TunedCount));
        // The template links to itself, so the copy must link to itself too and not back to the
        // template.
        Assert.Same(first, tricky.linked);
        tricky.Play(other);
        Assert.NotEqual(fresh, tricky.State());
        scene.Destroy(first);
        fixture.Host.Step();

        // Changed after the first copy was made: a refill that kept the old tuning would show 6
        // here instead of 10.
        original.BaseTuning = 10f;
        var again = scene.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal(fresh, tricky.State());
        Assert.Equal((10f, 8, 1), (tricky.BaseTuning, tricky.@event, tricky.TunedCount));
        Assert.Same(again, tricky.linked);
        Assert.Equal((12, true), (tricky.TunedProperty, tricky.HasTunedEvent));
    }
}
