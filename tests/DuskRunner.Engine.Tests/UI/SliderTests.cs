/*
 * Drives a 400-unit-wide slider on a canvas in an otherwise empty test game, and checks how its
 * value is limited, when listeners hear of a change and how the pointer sets it. xUnit builds a
 * new instance for each test case, so every case starts with its own game, slider and empty change
 * list, and Dispose ends that game. The list's Add method is the listener, so the list holds the
 * notified values in order.
 */
using System.Numerics;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Slider slider;
    private readonly List<float> changes = new();

    public SliderTests()
    {
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = scene.CreateObject("Slider", canvas.Transform);
        obj.Transform.LocalPosition = new Vector3(500, 500, 0);
        slider = obj.AddComponent<Slider>();
        slider.Size = new Vector2(400, 40);
        slider.OnValueChanged.AddListener(changes.Add);
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.0001f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.MaxValue, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_value_is_kept_within_zero_to_one(float set, float stored)
    {
        // The start at 0.5 differs from each expected result, so a setter that dropped the input
        // would fail every case.
        slider.Value = 0.5f;
        slider.Value = set;
        Assert.Equal(stored, slider.Value);
    }

    [Fact]
    public void A_value_that_is_not_a_number_is_ignored()
    {
        slider.Value = 0.3f;
        slider.Value = float.NaN;
        Assert.Equal(0.3f, slider.Value);
    }

    [Fact]
    public void Setting_the_value_from_code_notifies_listeners_once_per_change()
    {
        slider.Value = 0.4f;
        slider.Value = 0.4f;
        slider.Value = 2f;
        // The 2 before it was stored as 1 and infinity is limited to 1 as well, so this is no
        // change and adds no entry.
        slider.Value = float.PositiveInfinity;
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal(new[] { 0.4f, 1f }, changes);
        Assert.Equal(0.1f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_bar_sets_the_value_from_the_pointer()
    {
        game.Host.PointerDown(new Vector2(400, 500)); // a quarter along the bar from x 300 to 700
        game.Step();
        Assert.Equal(0.25f, slider.Value, 4);

        // The press is still held here. (900 - 300) / 400 gives 1.5, which is limited to 1.
        game.Context.Input.MovePointer(new Vector2(900, 500));
        game.Step();
        game.Host.PointerUp(new Vector2(900, 500));
        game.Step();

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 1f }, changes);
    }
}
