using System.Text.Json.Serialization;

namespace DuskRunner.Game.Profile;

/// <summary>Compile-time JSON readers for the catalogue data files.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(CatalogueAbilityTable))]
[JsonSerializable(typeof(CatalogueCharacterTable))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext
{
}
