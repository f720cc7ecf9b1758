/*
 * Checks that services belong to one game context and are found by the exact type they were set
 * under. Two games run side by side: services go into the first, and the second must stay empty,
 * with Get giving null and Require throwing.
 */
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Hosting;

public sealed class ServiceRegistryTests
{
    private interface IClock { }
    private sealed class Clock : IClock { }
    private sealed class Board { }

    [Fact]
    public void Each_game_has_its_own_services_by_the_type_they_were_set_under()
    {
        using var first = new TestGame();
        using var second = new TestGame();
        var clock = new Clock();
        var board = new Board();
        first.Context.Services.Set<IClock>(clock);
        first.Context.Services.Set(board);

        Assert.Same(clock, first.Context.Services.Get<IClock>());
        // The clock was set as IClock, so asking for its own class finds nothing.
        Assert.Null(first.Context.Services.Get<Clock>());
        Assert.Same(board, first.Context.Services.Require<Board>());
        Assert.Null(second.Context.Services.Get<IClock>());
        Assert.Null(second.Context.Services.Get<Board>());
        Assert.Throws<InvalidOperationException>(() => second.Context.Services.Require<Board>());

        // Removing another instance leaves the service; removing the one set takes it away.
        first.Context.Services.Remove(new Board());
        Assert.Same(board, first.Context.Services.Get<Board>());
        first.Context.Services.Remove(board);
        Assert.Null(first.Context.Services.Get<Board>());
        Assert.Same(clock, first.Context.Services.Get<IClock>());
    }
}
