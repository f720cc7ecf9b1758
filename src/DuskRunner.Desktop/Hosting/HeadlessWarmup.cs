using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// Work a headless game would otherwise do on its own thread when its first run starts, done on a pool thread
/// while the game boots: the field copiers of the components every copied object has, whose first one sets up the
/// expression compiler. A copier is the same whichever thread makes it.
/// </summary>
public static class HeadlessWarmup
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Copiers(), null);

    private static void Copiers()
    {
        try
        {
            ObjectCloner.Prepare(typeof(SpriteRenderer));
            ObjectCloner.Prepare(typeof(BoxCollider2D));
            ObjectCloner.Prepare(typeof(Animator));
            ObjectCloner.Prepare(typeof(ParticleFlyEffect));
        }
        catch (Exception)
        {
            // Nothing is lost: the game makes the copier itself at its first copy, and reports a failure there.
        }
    }
}
