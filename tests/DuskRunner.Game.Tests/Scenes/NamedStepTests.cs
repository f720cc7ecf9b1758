using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Scenes;

/// <summary>A wait that does not come true fails the test with its name; one that does steps no further than it must.</summary>
public sealed class NamedStepTests
{
    [Fact]
    public void A_wait_that_never_comes_true_fails_naming_what_it_waited_for()
    {
        using var run = new RunFixture();
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => run.StepUntil(() => false, "landed", 5));
        Assert.Contains("landed", failure.Message);
        Assert.Contains("5 frames", failure.Message);
    }

    [Fact]
    public void A_wait_stops_at_the_frame_its_condition_comes_true()
    {
        using var run = new RunFixture();
        int frames = 0;
        run.StepUntil(() => frames == 3, "three frames", 10, () => frames++);
        Assert.Equal(3, frames);
    }
}
