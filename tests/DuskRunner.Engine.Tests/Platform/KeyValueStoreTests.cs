/*
 * Checks that the key-value store keeps text across restarts and does not lose a file it cannot
 * read. A restart is played by building a second store on the same path, since a store loads its
 * file when constructed and saves on each change. Files that are malformed or too large are moved
 * aside under a "damaged" name, while a file locked by someone else stays where it is and the
 * store then works in memory only.
 */
using DuskRunner.Engine.Platform;

namespace DuskRunner.Engine.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-store-").FullName;
    private readonly GameLog log = new();

    private string FilePath => Path.Combine(folder, "prefs.txt");

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The rows hold the characters the file format itself uses: the equals sign, line breaks and
    /// the backslash. They must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("PlayerID", "a1b2c3")]
    [InlineData("name", "Oyuncu Adı ışğçöü İŞĞ")]
    [InlineData("key=with=equals", "value=too")]
    [InlineData("lines", "one\ntwo\r\nthree\\n")]
    [InlineData("empty", "")]
    public void A_text_survives_a_restart_exactly(string key, string value)
    {
        new KeyValueStore(FilePath, log).SetString(key, value);

        var reopened = new KeyValueStore(FilePath, log);

        // An empty value reads the same as a missing key through GetString, so HasKey is what
        // tells them apart.
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetString(key));
    }

    [Fact]
    public void Missing_keys_give_the_default_and_deleted_keys_stay_deleted()
    {
        var store = new KeyValueStore(FilePath, log);
        Assert.Equal("", store.GetString("PlayerID"));
        Assert.Equal("none", store.GetString("PlayerID", "none"));

        store.SetString("PlayerID", "x");
        store.SetString("Other", "y");
        store.DeleteKey("PlayerID");

        // Reading from a new store shows that the deletion reached the file and spared the other
        // key.
        var reopened = new KeyValueStore(FilePath, log);
        Assert.False(reopened.HasKey("PlayerID"));
        Assert.Equal("y", reopened.GetString("Other"));
    }

    [Fact]
    public void Every_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var store = new KeyValueStore(FilePath, log);
        store.SetString("a", "1");
        store.SetString("a", "2");

        // The file must be alone in the folder, so a temporary file left behind by a write would
        // fail here.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(folder));
        Assert.Equal("a=2\n", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The cap is inclusive: a file of exactly MaxFileBytes loads, one byte more is refused. The
    /// last row goes 8 MiB (8 &lt;&lt; 20 bytes) over.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(8 << 20, false)]
    public void A_file_larger_than_the_cap_is_moved_aside_unread(int bytesOverCap, bool loads)
    {
        // Well-formed lines up to the size asked for: only the size can make the store refuse it.
        using (var file = new StreamWriter(FilePath))
        {
            file.Write("kept=yes\n");
            long size = KeyValueStore.MaxFileBytes + bytesOverCap, written = "kept=yes\n".Length;
            // Lines are 11 characters long and the loop ends once at most 24 remain, which leaves
            // 14 to 24 to fill.
            for (int i = 0; written < size - 24; i++)
            {
                string line = "k" + (i % 1000).ToString("D3") + "=" + new string('v', 5) + "\n";
                file.Write(line);
                written += line.Length;
            }
            // The last line takes up exactly the rest. Its "=1" and line break need 3 characters,
            // so the key gets 11 to 21 and is never empty. The text is plain ASCII, so characters
            // and bytes agree.
            file.Write(new string('x', (int)(size - written - 3)) + "=1\n");
        }
        Assert.Equal(KeyValueStore.MaxFileBytes + bytesOverCap, new FileInfo(FilePath).Length);

        var store = new KeyValueStore(FilePath, log);

        // The store's log lines serve as the failure message, to show why a file was refused.
        Assert.True((loads ? "yes" : "") == store.GetString("kept"), string.Join(" | ", log.Lines));
        Assert.Equal(!loads, Directory.GetFiles(folder, "prefs.txt.damaged-*").Length == 1);
    }

    [Fact]
    public void A_file_another_program_holds_is_left_in_place_and_never_replaced()
    {
        new KeyValueStore(FilePath, log).SetString("PlayerID", "kept");
        var before = File.ReadAllBytes(FilePath);

        KeyValueStore store;
        // The exclusive handle is open only while the store is constructed. The write below comes
        // after its release and must still not reach the file, because the failed load holds the
        // store back for good.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new KeyValueStore(FilePath, log);
        store.SetString("PlayerID", "other");

        Assert.True(store.HeldBack);
        Assert.Equal("other", store.GetString("PlayerID"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "prefs.txt.damaged-*"));
        // A store opened after the lock is gone reads the old value, so nothing was lost.
        Assert.Equal("kept", new KeyValueStore(FilePath, log).GetString("PlayerID"));
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_does_not_disturb_the_store()
    {
        new KeyValueStore(FilePath, log).SetString("PlayerID", "kept");
        // The leftover sits beside the real file with broken content; loading must go by the real
        // file alone.
        File.WriteAllText(FilePath + ".tmp", "Player");

        var reopened = new KeyValueStore(FilePath, log);

        Assert.Equal("kept", reopened.GetString("PlayerID"));
    }

    [Theory]
    [InlineData("no equals sign here\n")]
    [InlineData("=value without key\n")]
    [InlineData("key=bad escape \\q\n")]
    [InlineData("key=dangling\\")]
    public void A_damaged_file_is_moved_aside_and_logged_and_the_store_starts_empty(string content)
    {
        // A valid line comes first, so the test shows that one bad line rejects the whole file and
        // not just itself.
        File.WriteAllText(FilePath, "good=1\n" + content);

        var store = new KeyValueStore(FilePath, log);

        Assert.False(store.HasKey("good"));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.txt.damaged-*"));
        Assert.Equal("good=1\n" + content, File.ReadAllText(aside));
        // Exactly one log line must name the moved file, so that a user can find it.
        Assert.Single(log.Lines, l => l.Contains(Path.GetFileName(aside)));

        // After the damaged file is moved away the path is free, and the store saves to it
        // normally.
        store.SetString("PlayerID", "fresh");
        Assert.Equal("fresh", new KeyValueStore(FilePath, log).GetString("PlayerID"));
    }

    [Fact]
    public void A_file_that_is_not_text_counts_as_damaged()
    {
        File.WriteAllBytes(FilePath, new byte[] { 0x6b, 0x3d, 0xff, 0xfe, 0xc3, 0x28, 0x0a });

        var store = new KeyValueStore(FilePath, log);

        // Content that cannot be read as text takes the same route as a malformed line: no
        // entries, and the file is moved aside.
        Assert.False(store.HasKey("k"));
        Assert.Single(Directory.GetFiles(folder, "prefs.txt.damaged-*"));
    }

    [Fact]
    public void A_file_damaged_again_soon_after_keeps_both_damaged_copies()
    {
        File.WriteAllText(FilePath, "first damage\n");
        _ = new KeyValueStore(FilePath, log);
        File.WriteAllText(FilePath, "second damage\n");
        _ = new KeyValueStore(FilePath, log);

        // The two copies are made in quick succession and must get different names, or one would
        // overwrite the other. Directory order is not guaranteed, so the contents are sorted
        // before comparing.
        var kept = Directory.GetFiles(folder, "prefs.txt.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage\n", "second damage\n"], kept);
    }

    [Fact]
    public void A_store_without_a_file_lives_in_memory()
    {
        // With a null path there is nothing to load or save, and values live only as long as the
        // store.
        var store = new KeyValueStore(null, log);
        store.SetString("a", "b");
        Assert.Equal("b", store.GetString("a"));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
