/*
 * Holds the skip message shared by the display test attributes.
 */
namespace DuskRunner.Desktop.Tests.Support;

internal static class DisplaySkip
{
    public const string Reason = "no display (DISPLAY is not set): run the tests under xvfb-run -a, as .ci/run does";
}
