/*
 * Checks that a label takes its text as a string or as a span of characters and gives it back
 * either way, and that writing the same characters again keeps the string already made and
 * allocates nothing.
 */
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class TextContentTests
{
    [Fact]
    public void Characters_written_into_a_label_read_back_as_its_content_and_the_same_characters_keep_the_same_string()
    {
        var label = new Text { Content = "start" };
        label.SetContent("12 m");
        Assert.Equal("12 m", label.Content);
        var shown = label.Content;
        label.SetContent("12 m".AsSpan());
        Assert.Same(shown, label.Content);

        label.SetContent("1234567 m");
        Assert.Equal("1234567 m", label.ContentSpan.ToString());
        label.Content = "plain";
        Assert.Equal("plain", label.ContentSpan.ToString());
        label.SetContent("");
        Assert.Equal("", label.Content);
    }

    [Fact]
    public void Writing_the_characters_already_shown_allocates_nothing()
    {
        var label = new Text();
        label.SetContent("40 M/S");
        // Read once before measuring, so a string built on the first read is not counted.
        _ = label.Content;
        long Round()
        {
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) label.SetContent("40 M/S");
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A byte the label allocates shows in both rounds; the runtime's one-off work on this thread in one only.
        Assert.Equal(0, Math.Min(Round(), Round()));
    }
}
