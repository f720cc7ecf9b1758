using System.Formats.Nrbf;

namespace DuskRunner.Game.Profile;

/// <summary>
/// Reads a <see cref="PlayerData"/> from an MS-NRBF record stream with the safe record decoder: no type is ever
/// instantiated from the stream. Any library name and any list type name are accepted; the root is recognised
/// by its class name and the members by their names.
/// </summary>
public static class NrbfPlayerDataReader
{
    public enum Outcome
    {
        Record,
        /// <summary>A well-formed stream whose root is another class.</summary>
        OtherRecord,
        /// <summary>Not a record stream, cut short, or a profile record with missing or mistyped members.</summary>
        Unreadable,
    }

    public static Outcome Read(Stream stream, out PlayerData? data, out string problem)
    {
        data = null;
        problem = "";
        try
        {
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                problem = "not a record stream";
                return Outcome.Unreadable;
            }
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record || record.TypeName.FullName != NrbfPlayerDataWriter.ClassName)
            {
                problem = "the stream holds another kind of record";
                return Outcome.OtherRecord;
            }
            int gold = record.GetInt32("Gold");
            float highScore = record.GetSingle("HighScore");
            int selected = record.GetInt32("SelectedCharacterID");
            var characters = ReadIntList(record, "UnlockedCharactersID", ref problem);
            var unlocked = ReadIntList(record, "UnlockedAbilitiesID", ref problem);
            var onUse = ReadIntList(record, "AbilitiesOnUseID", ref problem);
            if (characters is null || unlocked is null || onUse is null) return Outcome.Unreadable;
            data = new PlayerData(gold, highScore, characters, unlocked, onUse, selected);
            return Outcome.Record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed input with several exception kinds; every one means the same here.
            data = null;
            problem = e.Message;
            return Outcome.Unreadable;
        }
    }

    /// <summary>A saved <c>List&lt;int&gt;</c>: the first <c>_size</c> entries of its backing array, capacity kept.</summary>
    private static List<int>? ReadIntList(ClassRecord owner, string member, ref string problem)
    {
        var list = owner.GetClassRecord(member);
        if (list is null) return new List<int>();
        int size = list.GetInt32("_size");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<int> items)
        {
            problem = $"{member}: the entries are not 32-bit integers";
            return null;
        }
        var array = items.GetArray();
        if (size < 0 || size > array.Length)
        {
            problem = $"{member}: size {size} outside its array of {array.Length}";
            return null;
        }
        var result = new List<int>(array.Length);
        for (int i = 0; i < size; i++) result.Add(array[i]);
        return result;
    }
}
