using System.Diagnostics;
using DuskRunner.Engine.Hosting;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>Frames stepped while the embedded board answers from its own thread.</summary>
public static class BoardWait
{
    /// <summary>
    /// Steps <paramref name="host"/> until <paramref name="condition"/> holds; the limit only catches a hang, so it is
    /// generous for a loaded machine.
    /// </summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), "timed out waiting for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }
}
