using System.Text;

namespace DuskRunner.Game.Profile;

/// <summary>
/// Writes a <see cref="PlayerData"/> as an MS-NRBF record stream, record for record as the .NET binary
/// serializer lays out the class and its three <c>List&lt;int&gt;</c> members, so the file stays readable by any
/// tool that knows the format.
/// </summary>
public static class NrbfPlayerDataWriter
{
    /// <summary>Display name of the library that holds the saved class.</summary>
    public const string LibraryName = "DuskRunner.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The serializer's name for <c>List&lt;int&gt;</c>.</summary>
    public const string IntListTypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public const string ClassName = "PlayerData";

    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte KindPrimitive = 0, KindSystemClass = 3, KindPrimitiveArray = 7;
    private const byte Int32Type = 8, SingleType = 11;
    private const int RootId = 1, LibraryId = 2;

    public static void Write(Stream stream, PlayerData data)
    {
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        var lists = new[] { data.UnlockedCharactersID ?? [], data.UnlockedAbilitiesID ?? [], data.AbilitiesOnUseID ?? [] };

        // Ids are handed out as objects are first met: the root, the library, the distinct lists in member
        // order, then the distinct backing arrays. Lists that never held an entry share the one empty array.
        var listIds = new int[lists.Length];
        var distinctLists = new List<List<int>>(3);
        for (int i = 0; i < lists.Length; i++)
        {
            int seen = distinctLists.IndexOf(lists[i]);
            if (seen < 0)
            {
                seen = distinctLists.Count;
                distinctLists.Add(lists[i]);
            }
            listIds[i] = LibraryId + 1 + seen;
        }
        int nextId = LibraryId + 1 + distinctLists.Count;
        var arrayIds = new int[distinctLists.Count];
        int emptyArrayId = 0;
        for (int i = 0; i < distinctLists.Count; i++)
        {
            if (distinctLists[i].Capacity == 0)
            {
                if (emptyArrayId == 0) emptyArrayId = nextId++;
                arrayIds[i] = emptyArrayId;
            }
            else arrayIds[i] = nextId++;
        }

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(ClassName);
        w.Write(6);
        w.Write("Gold");
        w.Write("HighScore");
        w.Write("UnlockedCharactersID");
        w.Write("UnlockedAbilitiesID");
        w.Write("AbilitiesOnUseID");
        w.Write("SelectedCharacterID");
        w.Write(KindPrimitive);
        w.Write(KindPrimitive);
        w.Write(KindSystemClass);
        w.Write(KindSystemClass);
        w.Write(KindSystemClass);
        w.Write(KindPrimitive);
        w.Write(Int32Type);
        w.Write(SingleType);
        w.Write(IntListTypeName);
        w.Write(IntListTypeName);
        w.Write(IntListTypeName);
        w.Write(Int32Type);
        w.Write(LibraryId);
        w.Write(data.Gold);
        w.Write(data.HighScore);
        for (int i = 0; i < listIds.Length; i++)
        {
            w.Write(MemberReference);
            w.Write(listIds[i]);
        }
        w.Write(data.SelectedCharacterID);

        int listMetadataId = 0;
        for (int i = 0; i < distinctLists.Count; i++)
        {
            int id = LibraryId + 1 + i;
            if (listMetadataId == 0)
            {
                listMetadataId = id;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(id);
                w.Write(IntListTypeName);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(KindPrimitiveArray);
                w.Write(KindPrimitive);
                w.Write(KindPrimitive);
                w.Write(Int32Type);
                w.Write(Int32Type);
                w.Write(Int32Type);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(id);
                w.Write(listMetadataId);
            }
            w.Write(MemberReference);
            w.Write(arrayIds[i]);
            w.Write(distinctLists[i].Count);
            // The change counter of a list is private to it and means nothing to the game.
            w.Write(0);
        }

        int lastArrayId = 0;
        for (int i = 0; i < distinctLists.Count; i++)
        {
            if (arrayIds[i] <= lastArrayId) continue;
            lastArrayId = arrayIds[i];
            var list = distinctLists[i];
            w.Write(ArraySinglePrimitive);
            w.Write(arrayIds[i]);
            w.Write(list.Capacity);
            w.Write(Int32Type);
            for (int k = 0; k < list.Count; k++) w.Write(list[k]);
            for (int k = list.Count; k < list.Capacity; k++) w.Write(0);
        }

        w.Write(MessageEnd);
    }
}
