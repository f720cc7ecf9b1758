using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Run;

public class ObjectPoolTests
{
    [Fact]
    public void Pool_lends_first_in_first_out_and_never_grows()
    {
        using var run = new RunFixture();
        var pool = run.Scene.FindObjectOfType<ObjectPool.ObjectPool>()!;
        var template = GameObject.CreatePrefab("Thing");
        pool.CreatePool("Things", template, 20);

        var lent = new List<GameObject>();
        for (int i = 0; i < 20; i++) lent.Add(pool.GetObjectFromPool("Things")!);
        Assert.All(lent, o => Assert.True(o.ActiveSelf));
        Assert.Null(pool.GetObjectFromPool("Things"));

        pool.ReturnObjectToPool("Things", lent[7]);
        Assert.False(lent[7].ActiveSelf);
        Assert.Same(lent[7], pool.GetObjectFromPool("Things"));
        Assert.Null(pool.GetObjectFromPool("Things"));
    }
}
