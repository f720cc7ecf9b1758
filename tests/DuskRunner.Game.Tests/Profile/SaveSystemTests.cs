/*
 * Checks how SaveSystem writes and reads player.data, a binary record stream with a root object,
 * three lists and their arrays. Some tests compare files byte for byte with streams composed by
 * the Bytes helper; others save, alter the file and load it again. Loading has distinct outcomes:
 * a profile, a missing file, a damaged file that is moved aside under a new name, and a file that
 * cannot be opened and stays in place. The tests of locked files, missing permissions and parallel
 * writers use the real file system in a temporary folder, and messages are collected in the log
 * list.
 */
using System.Text;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Profile;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The type name exactly as it must stand in the file. It is spelled out here, so a change in
    /// what SaveSystem writes cannot pass unnoticed.
    /// </summary>
    private const string ListType =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private readonly string folder = Directory.CreateTempSubdirectory("dusk-save-").FullName;
    /// <summary>
    /// Receives the messages through log.Add. Tests that expect a single message depend on
    /// successful saves and loads logging nothing.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose()
    {
        // One test may leave a folder without write permission, in which nothing can be deleted.
        // The permission is given back before the recursive delete.
        foreach (var d in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories)) SetReadOnly(d, false);
        Directory.Delete(folder, recursive: true);
    }

    private string SavePath => Path.Combine(folder, "player.data");

    /// <summary>
    /// Three separate lists, though an empty List&lt;int&gt; uses one array shared by the
    /// framework. That is why the expected stream has three list records but a single array record.
    /// </summary>
    private static PlayerData NewPlayer() => new(0, 0f, new List<int>(), new List<int>(), new List<int>(), 0);

    private PlayerData? Load() => SaveSystem.LoadPlayer(folder, log.Add);

    /// <summary>
    /// The wildcard covers the part of the name that keeps several damaged copies apart.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(folder, "player.data.damaged-*");

    [Fact]
    public void A_new_player_is_written_record_for_record()
    {
        Assert.True(SaveSystem.SavePlayer(NewPlayer(), folder, log.Add));

        // Object numbers tie the stream together: the player is 1, the library 2, the lists 3 to 5
        // and the array 6. The first list spells out its member names, and the other two refer
        // back to list 3 for them. A record written in another order would shift the numbers and
        // fail the comparison.
        var expected = new Bytes()
            // stream header: root 1, header -1, version 1.0
            .B(0).I(1).I(-1).I(1).I(0)
            // library 2
            .B(12).I(2).S("DuskRunner.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            // PlayerData, object 1
            .B(5).I(1).S("PlayerData").I(6)
            .S("Gold").S("HighScore").S("UnlockedCharactersID").S("UnlockedAbilitiesID").S("AbilitiesOnUseID").S("SelectedCharacterID")
            .B(0).B(0).B(3).B(3).B(3).B(0)
            .B(8).B(11).S(ListType).S(ListType).S(ListType).B(8)
            .I(2)
            .I(0).F(0f).B(9).I(3).B(9).I(4).B(9).I(5).I(0)
            // the three lists; all refer to the one empty array 6
            .B(4).I(3).S(ListType).I(3).S("_items").S("_size").S("_version").B(7).B(0).B(0).B(8).B(8).B(8)
            .B(9).I(6).I(0).I(0)
            .B(1).I(4).I(3).B(9).I(6).I(0).I(0)
            .B(1).I(5).I(3).B(9).I(6).I(0).I(0)
            .B(15).I(6).I(0).B(8)
            .B(11);
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(SavePath));
        Assert.Empty(log);
    }

    [Fact]
    public void Lists_with_entries_get_their_own_arrays_holding_the_entries_in_order()
    {
        var unlocked = new List<int>();
        unlocked.Add(7);
        unlocked.Add(3);
        // Remove(3) takes out the value 3, not the entry at index 3. It leaves [7, 12] in an array
        // whose length does not shrink.
        var onUse = new List<int> { 7, 3, 12 };
        onUse.Remove(3);
        Assert.True(SaveSystem.SavePlayer(new PlayerData(250, 85.7f, new List<int>(), unlocked, onUse, 2), folder, log.Add));

        var bytes = File.ReadAllBytes(SavePath);
        // After the root (ids 1-5) the lists refer to arrays 6 (empty), 7 and 8, written in that order.
        var tail = new Bytes()
            .B(15).I(6).I(0).B(8)
            .B(15).I(7).I(unlocked.Capacity).B(8).I(7).I(3).Zeros(unlocked.Capacity - 2)
            .B(15).I(8).I(onUse.Capacity).B(8).I(7).I(12).Zeros(onUse.Capacity - 2)
            .B(11).ToArray();
        // Only the end of the file is compared, cut to the length of the expected tail.
        Assert.Equal(tail, bytes[^tail.Length..]);
        // _size of the in-use list is 2 while its array keeps the length it had with 3 entries.
        Assert.True(onUse.Capacity >= 3);
        // The last two numbers are the size and the version. The version is expected as 0 although
        // the list was changed several times in memory, so the file does not depend on the history
        // of the list.
        var onUseRecord = new Bytes().B(1).I(5).I(3).B(9).I(8).I(2).I(0).ToArray();
        // IndexOf gives -1 when the record is absent, and 0 is impossible because the stream
        // header comes first.
        Assert.True(IndexOf(bytes, onUseRecord) > 0);
    }

    /// <summary>
    /// The rows cover empty lists, the largest int, repeated identifiers, negative numbers and
    /// negative zero.
    /// </summary>
    public static TheoryData<int, float, int[], int[], int[], int> Profiles => new()
    {
        { 0, 0f, [], [], [], 0 },
        { 250, 85.7f, [1], [4, 9], [9], 1 },
        { int.MaxValue, 1234.5f, [1, 2, 3, 4, 5], [9, 9, 20], [], 5 },
        { -5, -0f, [], [8], [8, 2, 17, 4], -1 },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_saved_player_loads_back_unchanged(int gold, float highScore, int[] characters, int[] unlocked, int[] onUse, int selected)
    {
        // The spread expressions build new lists, so no two members share a list in this test.
        var data = new PlayerData(gold, highScore, [.. characters], [.. unlocked], [.. onUse], selected);
        Assert.True(SaveSystem.SavePlayer(data, folder, log.Add));
        var firstBytes = File.ReadAllBytes(SavePath);

        var loaded = Load();

        Assert.NotNull(loaded);
        Assert.Equal(gold, loaded.Gold);
        // Compares the bits because -0f equals 0f in an ordinary comparison, and a lost sign would
        // go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(highScore), BitConverter.SingleToInt32Bits(loaded.HighScore));
        Assert.Equal(characters, loaded.UnlockedCharactersID);
        Assert.Equal(unlocked, loaded.UnlockedAbilitiesID);
        Assert.Equal(onUse, loaded.AbilitiesOnUseID);
        Assert.Equal(selected, loaded.SelectedCharacterID);
        Assert.Empty(log);
        // Saving what was loaded writes the same file again: the lists keep their capacity.
        Assert.True(SaveSystem.SavePlayer(loaded, folder, log.Add));
        Assert.Equal(firstBytes, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_list_shared_by_two_members_is_written_once_and_loads_for_both()
    {
        // The same list object is passed for both ability members, so the stream refers twice to
        // one object and the reader has to resolve the second reference too.
        var shared = new List<int> { 4, 6 };
        Assert.True(SaveSystem.SavePlayer(new PlayerData(1, 2f, new List<int> { 1 }, shared, shared, 1), folder, log.Add));

        var loaded = Load();

        Assert.NotNull(loaded);
        Assert.Equal([1], loaded.UnlockedCharactersID);
        Assert.Equal([4, 6], loaded.UnlockedAbilitiesID);
        Assert.Equal([4, 6], loaded.AbilitiesOnUseID);
    }

    [Fact]
    public void Saving_twice_leaves_one_stream_and_no_temporary_file()
    {
        // The longer profile is saved first. If the second save overwrote the file without
        // shortening it, bytes of the first would remain at the end.
        var big = new PlayerData(1, 1f, [1, 2, 3, 4, 5, 6, 7, 8], [1, 2, 3, 4, 5, 6, 7, 8], [1, 2, 3], 3);
        Assert.True(SaveSystem.SavePlayer(big, folder, log.Add));
        Assert.True(SaveSystem.SavePlayer(NewPlayer(), folder, log.Add));
        var newPlayerBytes = File.ReadAllBytes(SavePath);

        // Saving once more into an empty slot gives the reference for what a single save looks
        // like.
        File.Delete(SavePath);
        Assert.True(SaveSystem.SavePlayer(NewPlayer(), folder, log.Add));

        Assert.Equal(File.ReadAllBytes(SavePath), newPlayerBytes);
        Assert.Equal(["player.data"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_logs_save_file_not_found()
    {
        Assert.Null(Load());
        Assert.Equal(["Save file not found"], log);
    }

    /// <summary>
    /// Each pair holds the name as written and the name put in its place. Loading must not depend
    /// on the library or list type name. The lengths differ, too: the list name grows from 126 to
    /// 141 bytes in one row, which takes its length prefix from one byte to two.
    /// </summary>
    public static TheoryData<string, string> OtherNames => new()
    {
        { "DuskRunner.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" },
        { "DuskRunner.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "SaveEditor, Version=3.1.4.1, Culture=neutral, PublicKeyToken=0123456789abcdef" },
        { "DuskRunner.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Tool" },
        { ListType, "System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]" },
        { ListType, "System.Collections.Generic.List`1[[System.Int32, mscorlib]]" },
        { ListType, "IntList" },
    };

    [Theory]
    [MemberData(nameof(OtherNames))]
    public void A_file_written_under_other_library_or_list_type_names_loads(string ours, string theirs)
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(77, 301.25f, [0, 2], [5], [5], 2), folder, log.Add));
        // ReplaceString also rewrites the length prefix, so the altered file is still a
        // well-formed stream.
        File.WriteAllBytes(SavePath, ReplaceString(File.ReadAllBytes(SavePath), ours, theirs));

        var loaded = Load();

        Assert.NotNull(loaded);
        Assert.Equal(77, loaded.Gold);
        Assert.Equal(301.25f, loaded.HighScore);
        Assert.Equal([0, 2], loaded.UnlockedCharactersID);
        Assert.Equal([5], loaded.UnlockedAbilitiesID);
        Assert.Equal([5], loaded.AbilitiesOnUseID);
        Assert.Equal(2, loaded.SelectedCharacterID);
        Assert.Empty(log);
        Assert.Empty(DamagedCopies());
    }

    public static TheoryData<string, string> Spoilers => new()
    {
        // the root is another class
        { "PlayerData", "Scoreboard" },
        // a member is missing
        { "Gold", "Gems" },
        { "_size", "_sizz" },
    };

    /// <summary>
    /// In each pair both names have the same length, so the stream stays intact and only the
    /// meaning is wrong. The refusal must come from checking class and member names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_record_that_is_not_a_profile_is_moved_aside_and_logged(string from, string to)
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(500, 10f, [1], [2], [2], 1), folder, log.Add));
        var foreign = ReplaceString(File.ReadAllBytes(SavePath), from, to);
        File.WriteAllBytes(SavePath, foreign);

        Assert.Null(Load());

        Assert.False(File.Exists(SavePath));
        var copy = Assert.Single(DamagedCopies());
        // The copy keeps the refused bytes unchanged, so nothing the player had is lost.
        Assert.Equal(foreign, File.ReadAllBytes(copy));
        var line = Assert.Single(log);
        Assert.StartsWith("Save file damaged", line);
        // The message ends with the name of the copy, which tells the reader of the log where the
        // file went.
        Assert.EndsWith(Path.GetFileName(copy), line);
    }

    /// <summary>
    /// Input that fails at different depths: no bytes, text, a valid header before an unknown
    /// record, and an absurd array length. The last one has to end as a damaged file and not as a
    /// failed allocation.
    /// </summary>
    public static TheoryData<byte[]> Garbage => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"Gold\": 100}"),
        new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 99, 1, 2, 3 },
        // a header followed by an array claiming two billion entries
        new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 15, 1, 0, 0, 0, 0, 0, 0, 0x7f, 8, 11 },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_file_that_is_no_record_stream_is_moved_aside_and_logged(byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        Assert.Null(Load());

        Assert.False(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(DamagedCopies())));
        Assert.StartsWith("Save file damaged", Assert.Single(log));
    }

    [Fact]
    public void Every_cut_short_file_is_moved_aside_never_read_as_a_profile()
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(900, 42f, [1, 3], [4, 5, 6], [6], 3), folder, log.Add));
        var whole = File.ReadAllBytes(SavePath);

        // Tries each length from 0 to one byte short of the whole. The final case lacks only the
        // closing byte, so the reader must insist on it even when it already has all the values.
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(SavePath, whole[..length]);
            // The log is emptied here and the copies are deleted at the end of each round, because
            // both Single assertions expect one entry per round.
            log.Clear();

            Assert.Null(Load());

            Assert.False(File.Exists(SavePath), $"cut at {length}");
            Assert.StartsWith("Save file damaged", Assert.Single(log));
            foreach (var copy in DamagedCopies()) File.Delete(copy);
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_when_the_new_player_is_saved()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Assert.Null(Load());
        // A normal save in between must neither remove nor replace the first copy, and the second
        // damaged file must get a name of its own.
        Assert.True(SaveSystem.SavePlayer(NewPlayer(), folder, log.Add));
        File.WriteAllBytes(SavePath, [4, 5, 6]);
        Assert.Null(Load());

        var copies = DamagedCopies().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(copies, c => c.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(copies, c => c.SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    [Fact]
    public void A_file_another_program_holds_is_left_in_place_untouched_and_reported_unavailable()
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(31, 3f, [], [], [], 0), folder, log.Add));
        var before = File.ReadAllBytes(SavePath);

        PlayerData? loaded;
        bool unavailable;
        // FileShare.None shuts out other opens while the stream lives. The using ends right after
        // the load, so the assertions below can read the file again.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            loaded = SaveSystem.LoadPlayer(folder, log.Add, out unavailable);

        Assert.Null(loaded);
        // The result is null for a missing, a damaged and a locked file alike. This flag marks the
        // case in which a good profile may still be on disk.
        Assert.True(unavailable);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(DamagedCopies());
        Assert.StartsWith("Save file could not be opened", Assert.Single(log));
    }

    [Fact]
    public void A_file_held_for_a_moment_is_tried_again_and_loads()
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(31, 3f, [], [], [], 0), folder, log.Add));
        // Not in a using, because the callback below has to release the file in the middle of the
        // load.
        var holder = new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var failedTries = new List<int>();

        // The other program lets go of the file once the first try has failed.
        var loaded = SaveSystem.LoadPlayer(folder, log.Add, out bool unavailable, attempt =>
        {
            failedTries.Add(attempt);
            holder.Dispose();
        });

        // The callback runs after a failed try and gets its number, counted from 1. A single entry
        // shows that the second try succeeded.
        Assert.Equal([1], failedTries);
        Assert.False(unavailable);
        Assert.Equal(31, loaded!.Gold);
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void A_file_without_read_permission_is_left_in_place()
    {
        Assert.True(SaveSystem.SavePlayer(new PlayerData(31, 3f, [], [], [], 0), folder, log.Add));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(SavePath, UnixFileMode.None);
        // The mode change has no effect on Windows or for an administrator, so a probe decides
        // which of the two outcomes to expect.
        bool readable = CanRead(SavePath);

        var loaded = SaveSystem.LoadPlayer(folder, log.Add, out bool unavailable);

        if (readable)
        {
            // An administrator reads any file; then it simply loads.
            Assert.Equal(31, loaded!.Gold);
            return;
        }
        Assert.Null(loaded);
        Assert.True(unavailable);
        Assert.True(File.Exists(SavePath));
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public async Task Two_writers_at_once_never_leave_a_torn_or_empty_file()
    {
        // Lists of 300 entries make the file long enough for a half-written one to be noticed.
        // Four tasks save the same data 150 times each, so whichever writer wins, a complete file
        // has the same content.
        var big = new PlayerData(7, 7f, [.. Enumerable.Range(0, 300)], [.. Enumerable.Range(0, 300)], [1], 2);
        var writers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 150; i++) Assert.True(SaveSystem.SavePlayer(big, folder, _ => { }));
        })).ToArray();
        int reads = 0;
        // Reads run against the writers until they have finished. A null result is tolerated in
        // the loop, but a torn file would have been moved aside and is caught by the check for
        // damaged copies below.
        while (!writers.All(w => w.IsCompleted))
        {
            if (File.Exists(SavePath) && SaveSystem.LoadPlayer(folder, log.Add) is { } seen)
            {
                Assert.Equal(300, seen.UnlockedAbilitiesID!.Count);
                reads++;
            }
        }
        // Awaiting brings up a failed assertion from inside a writer, which would otherwise be
        // lost with its task.
        await Task.WhenAll(writers);
        Assert.Empty(DamagedCopies());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
        // Guards against a run in which no load ever succeeded and the loop proved nothing.
        Assert.True(reads > 0);
    }

    /// <summary>
    /// Tells by trying, since permission bits do not bind an administrator. Exceptions of other
    /// kinds pass through.
    /// </summary>
    private static bool CanRead(string file)
    {
        try { File.ReadAllBytes(file); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Three ways to block a save: the target folder is a file, a directory takes the name
    /// player.data, or the folder accepts no new files.
    /// </summary>
    public enum Obstacle { FolderIsAFile, SaveSlotIsADirectory, ReadOnlyFolder }

    [Theory]
    [InlineData(Obstacle.FolderIsAFile)]
    [InlineData(Obstacle.SaveSlotIsADirectory)]
    [InlineData(Obstacle.ReadOnlyFolder)]
    public void A_save_that_cannot_be_written_is_logged_and_reported(Obstacle obstacle)
    {
        string target = folder;
        bool writable = false;
        switch (obstacle)
        {
            case Obstacle.FolderIsAFile:
                target = Path.Combine(folder, "not-a-folder");
                File.WriteAllText(target, "");
                break;
            case Obstacle.SaveSlotIsADirectory:
                Directory.CreateDirectory(Path.Combine(folder, "player.data"));
                break;
            case Obstacle.ReadOnlyFolder:
                target = Path.Combine(folder, "locked");
                Directory.CreateDirectory(target);
                // Saves a profile with 10 gold before the lock, so the end of the test can tell
                // whether the old save survived the failed one.
                Assert.True(SaveSystem.SavePlayer(new PlayerData(10, 1f, [], [], [], 0), target, log.Add));
                SetReadOnly(target, true);
                // An administrator writes anyway; then the save simply succeeds.
                writable = CanCreateFileIn(target);
                break;
        }

        bool saved = SaveSystem.SavePlayer(new PlayerData(99, 5f, [1], [], [], 1), target, log.Add);

        Assert.Equal(writable, saved);
        if (!writable)
        {
            // Single holds also for the read-only folder, because the successful save before it
            // logged nothing.
            Assert.StartsWith("Could not save the player: ", Assert.Single(log));
            // Searches subfolders as well, since the read-only case writes in "locked" and not in
            // the top folder.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp-*", SearchOption.AllDirectories));
        }
        if (obstacle == Obstacle.ReadOnlyFolder)
            Assert.Equal(writable ? 99 : 10, SaveSystem.LoadPlayer(target, log.Add)!.Gold);
    }

    /// <summary>
    /// Does nothing on Windows. Elsewhere it keeps read and execute for the owner, because without
    /// execute the files inside could not be opened, and the final load needs that.
    /// </summary>
    private static void SetReadOnly(string directory, bool readOnly)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(directory, readOnly ? mode : mode | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Creates and deletes a real file, which also gives the right answer for an administrator. The
    /// probe is gone again before the test looks at the folder.
    /// </summary>
    private static bool CanCreateFileIn(string directory)
    {
        var probe = Path.Combine(directory, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Replaces every length-prefixed occurrence of <paramref name="from"/> by <paramref name="to"/>.</summary>
    internal static byte[] ReplaceString(byte[] bytes, string from, string to)
    {
        // Searching for the text together with its prefix restricts matches to whole strings:
        // "Gold" is looked up as the byte 4 and four letters, so a longer name containing it is
        // left alone.
        var old = new Bytes().S(from).ToArray();
        var replacement = new Bytes().S(to).ToArray();
        var result = new List<byte>(bytes.Length);
        int replaced = 0;
        for (int i = 0; i < bytes.Length;)
        {
            // A match copies the replacement and jumps over the old bytes, so replaced text is not
            // searched again. The length check keeps the span inside the array near the end.
            if (i + old.Length <= bytes.Length && bytes.AsSpan(i, old.Length).SequenceEqual(old))
            {
                result.AddRange(replacement);
                i += old.Length;
                replaced++;
            }
            else result.Add(bytes[i++]);
        }
        // A name that is no longer in the stream would turn the calling test into one on an
        // unaltered file, so this fails loudly.
        Assert.True(replaced > 0, $"'{from}' is not in the stream");
        return result.ToArray();
    }

    /// <summary>
    /// Returns the first position of the needle, or -1.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    /// <summary>Little-endian byte listing of a record stream.</summary>
    private sealed class Bytes
    {
        private readonly MemoryStream stream = new();
        /// <summary>
        /// BinaryWriter writes numbers in little-endian order on any platform, which makes the
        /// expected bytes the same everywhere.
        /// </summary>
        private readonly BinaryWriter writer;

        public Bytes() => writer = new BinaryWriter(stream, new UTF8Encoding(false));

        public Bytes B(byte value) { writer.Write(value); return this; }
        public Bytes I(int value) { writer.Write(value); return this; }
        public Bytes F(float value) { writer.Write(value); return this; }
        /// <summary>
        /// Counts ints, not bytes: the literal 0 picks the int overload, so Zeros(2) writes eight
        /// bytes.
        /// </summary>
        public Bytes Zeros(int count) { for (int i = 0; i < count; i++) writer.Write(0); return this; }

        /// <summary>A 7-bit length prefix, then the UTF-8 bytes.</summary>
        public Bytes S(string value)
        {
            var utf8 = Encoding.UTF8.GetBytes(value);
            uint n = (uint)utf8.Length;
            // Writes seven bits at a time, lowest first, and sets the top bit while more follow. A
            // length of 141 gives 0x8D and then 0x01, a length of 4 just 0x04. The length counts
            // UTF-8 bytes, not characters.
            while (n >= 0x80) { writer.Write((byte)(n | 0x80)); n >>= 7; }
            writer.Write((byte)n);
            writer.Write(utf8);
            return this;
        }

        /// <summary>
        /// Flushes first, so that the stream holds everything written so far.
        /// </summary>
        public byte[] ToArray() { writer.Flush(); return stream.ToArray(); }
    }
}
