/*
 * Turns the text of the two catalogue files into table objects by pulling tokens one after
 * another. ReadAbilities and ReadCharacters open the text, walk the top-level object with
 * NextProperty and finish with End; ReadList calls an item reader such as ReadAbility for each
 * array element. One reader is passed by ref all the way down, so its position is the state these
 * methods share. A method that reads a value starts on the first token of that value and must stop
 * on its last, because NextProperty and ReadList step forward from there.
 */
using System.Text;
using System.Text.Json;

namespace DuskRunner.Game.Profile;

/// <summary>
/// Reads abilities.json and characters.json straight off a JSON reader, without the serializer: the serializer's
/// type information and options are set up once per process and cost the title more than reading both files.
/// Property names match exactly, unknown properties are skipped, comments and trailing commas are allowed; a value
/// of the wrong kind (a string where a number belongs, a null, a fraction where a whole number belongs) is refused
/// with a <see cref="JsonException"/> naming the property.
/// </summary>
internal static class CatalogueJsonReader
{
    /// <summary>
    /// With comments skipped the reader never reports a comment token, so the token checks below
    /// need no case for one.
    /// </summary>
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Func cannot stand in here: the reader is a ref struct and must go by ref, or an item would
    /// advance only a copy and ReadList would lose its place.
    /// </summary>
    private delegate T ItemReader<T>(ref Utf8JsonReader reader);

    /// <summary>The table in <paramref name="json"/>; null when the whole text is the JSON null.</summary>
    public static CatalogueAbilityTable? ReadAbilities(string json)
    {
        var reader = Open(json);
        // The JSON null also goes through End, so text after it is refused just as it is after an
        // object.
        if (reader.TokenType == JsonTokenType.Null) return End<CatalogueAbilityTable>(ref reader, null);
        var table = new CatalogueAbilityTable();
        ExpectObject(ref reader, "abilities.json");
        while (NextProperty(ref reader, out string name))
        {
            // A repeated property replaces the list read before it; an absent one leaves the empty
            // list the table was created with.
            if (name == "abilities") table.abilities = ReadList(ref reader, name, ReadAbility);
            else reader.Skip();
        }
        return End(ref reader, table);
    }

    /// <summary>The table in <paramref name="json"/>; null when the whole text is the JSON null.</summary>
    public static CatalogueCharacterTable? ReadCharacters(string json)
    {
        var reader = Open(json);
        if (reader.TokenType == JsonTokenType.Null) return End<CatalogueCharacterTable>(ref reader, null);
        var table = new CatalogueCharacterTable();
        ExpectObject(ref reader, "characters.json");
        while (NextProperty(ref reader, out string name))
        {
            // These names are literals, unlike the nameof cases of the entries, so renaming a
            // table property does not change what the file must say.
            switch (name)
            {
                case "defaultAbilities": table.defaultAbilities = ReadList(ref reader, name, ReadIntItem); break;
                case "characters": table.characters = ReadList(ref reader, name, ReadCharacter); break;
                default: reader.Skip(); break;
            }
        }
        return End(ref reader, table);
    }

    private static CatalogueAbilityEntry ReadAbility(ref Utf8JsonReader reader)
    {
        var entry = new CatalogueAbilityEntry();
        ExpectObject(ref reader, "an ability");
        while (NextProperty(ref reader, out string name))
        {
            // The cases are the C# property names, so renaming a property of the entry also
            // changes the key expected in the file. A key that is absent leaves the value the new
            // entry started with, and of a repeated key the last one counts.
            switch (name)
            {
                case nameof(CatalogueAbilityEntry.AbilityID): entry.AbilityID = ReadInt(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.AbilityNameEN): entry.AbilityNameEN = ReadString(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.AbilityDescriptionEN): entry.AbilityDescriptionEN = ReadString(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.AbilityNameTR): entry.AbilityNameTR = ReadString(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.AbilityDescriptionTR): entry.AbilityDescriptionTR = ReadString(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.isActiveAbility): entry.isActiveAbility = ReadBool(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.cooldown): entry.cooldown = ReadFloat(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.AbilityTier): entry.AbilityTier = ReadInt(ref reader, name); break;
                case nameof(CatalogueAbilityEntry.price): entry.price = ReadInt(ref reader, name); break;
                default: reader.Skip(); break;
            }
        }
        return entry;
    }

    private static CatalogueCharacterEntry ReadCharacter(ref Utf8JsonReader reader)
    {
        var entry = new CatalogueCharacterEntry();
        ExpectObject(ref reader, "a character");
        while (NextProperty(ref reader, out string name))
        {
            switch (name)
            {
                case nameof(CatalogueCharacterEntry.CharacterID): entry.CharacterID = ReadInt(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.name): entry.name = ReadString(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.NameTR): entry.NameTR = ReadString(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.DescriptionEN): entry.DescriptionEN = ReadString(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.DescriptionTR): entry.DescriptionTR = ReadString(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.price): entry.price = ReadInt(ref reader, name); break;
                case nameof(CatalogueCharacterEntry.DefaultAbility): entry.DefaultAbility = ReadInt(ref reader, name); break;
                // The array gets as many numbers as the file lists, in file order; an empty JSON
                // array gives an empty one.
                case nameof(CatalogueCharacterEntry.colliderSize): entry.colliderSize = ReadList(ref reader, name, ReadFloatItem).ToArray(); break;
                case nameof(CatalogueCharacterEntry.colliderOffset): entry.colliderOffset = ReadList(ref reader, name, ReadFloatItem).ToArray(); break;
                // Skip jumps over a whole nested object or array and stays put on a plain value,
                // so either way the reader ends on the value's last token.
                default: reader.Skip(); break;
            }
        }
        return entry;
    }

    /// <summary>
    /// Returns the reader already on the first token, which the callers test for null or the start
    /// of an object. The bytes are given as the complete text, so JSON that is cut short raises a
    /// JsonException instead of asking for more data.
    /// </summary>
    private static Utf8JsonReader Open(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), Options);
        if (!reader.Read()) throw new JsonException("the text holds no JSON value");
        return reader;
    }

    // After the top-level value only comments and white space may follow.
    private static T? End<T>(ref Utf8JsonReader reader, T? value) where T : class
    {
        // This further Read is what checks the rest of the text: it returns false at the end,
        // while a second value such as in "{} {}" ends in a JsonException.
        if (reader.Read()) throw new JsonException("more than one JSON value");
        return value;
    }

    /// <summary>
    /// Must run before the first NextProperty, which takes for granted that the reader is inside an
    /// object.
    /// </summary>
    private static void ExpectObject(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"{what} must be an object");
    }

    /// <summary>Moves to the next property of the object the reader is in and onto its value; false at the object's end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader, out string name)
    {
        // The result can be ignored because truncated text throws. From the object's start or the
        // end of the previous value, the next token is either a property name or the object's end.
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }
        name = reader.GetString()!;
        reader.Read();
        return true;
    }

    /// <summary>
    /// For [1, 2] the loop reads 1, then 2, then stops on the closing bracket. An item reader
    /// consumes its own nested arrays, so the bracket seen here is the one of this list. An empty
    /// array gives an empty list.
    /// </summary>
    private static List<T> ReadList<T>(ref Utf8JsonReader reader, string name, ItemReader<T> item)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{name} must be an array");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(item(ref reader));
        return list;
    }

    /// <summary>
    /// Array items have no property name, so their error messages say "an item" instead.
    /// </summary>
    private static int ReadIntItem(ref Utf8JsonReader reader) => ReadInt(ref reader, "an item");

    private static float ReadFloatItem(ref Utf8JsonReader reader) => ReadFloat(ref reader, "an item");

    /// <summary>
    /// The token type is tested first because TryGetInt32 throws InvalidOperationException on
    /// anything but a number. It returns false for 1.5 and for 3000000000, which exceeds the int
    /// range, and both end in the JsonException.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw new JsonException($"{name} must be a whole number");

    /// <summary>
    /// A number too large for a float, such as 1e39, can parse as infinity; IsFinite turns that
    /// into a refusal.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value) && float.IsFinite(value) ? value : throw new JsonException($"{name} must be a number");

    /// <summary>
    /// Only the bare JSON literals count: 1, 0 and "true" in quotes are refused.
    /// </summary>
    private static bool ReadBool(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"{name} must be true or false"),
    };

    /// <summary>
    /// GetString returns null only for a JSON null, which the token test has already refused.
    /// </summary>
    private static string ReadString(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"{name} must be a string");
}
