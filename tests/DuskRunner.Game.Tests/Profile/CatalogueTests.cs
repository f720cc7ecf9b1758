/*
 * Checks the catalogue in two ways. One group of tests reads the shipped data through
 * Catalogue.For and asserts rules on identifiers, texts, prices, tiers, templates and the split
 * into free and shop abilities. The other group hands small JSON texts to Catalogue.Parse and
 * expects either a loaded catalogue or an InvalidDataException. The last test ties both together
 * by reading the embedded resources a second time with the general serializer and comparing the
 * results. xUnit builds a new instance for each test case, so the context and its temporary folder
 * are never shared between cases.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Physics;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The shipped ability and character catalogues and the rules their loader enforces.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>Every identifier the game gives a behaviour, plus the chocolate and star abilities.</summary>
    private static readonly int[] RecognisedIds = [-20, -11, -10, -9, -8, -6, -5, -4, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 100, 101];

    /// <summary>
    /// LogFile is off and the data folder is a new temporary one, so a test neither sees an
    /// existing profile nor leaves a log behind.
    /// </summary>
    private readonly GameContext context = new(new GameOptions { DataFolder = Directory.CreateTempSubdirectory("dusk-cat-").FullName, LogFile = false });
    /// <summary>
    /// Evaluated again at each use. The Assert.Same checks below hold only because Catalogue.For
    /// hands back one instance per context.
    /// </summary>
    private Catalogue Shipped => Catalogue.For(context);

    public void Dispose()
    {
        // The context goes first, so that nothing it may still hold in the folder gets in the way
        // of the recursive delete.
        context.Dispose();
        Directory.Delete(context.DataFolder, recursive: true);
    }

    [Fact]
    public void Every_recognised_ability_identifier_is_in_the_catalogue_exactly_once()
    {
        // Two directions are checked on this list: no identifier occurs twice, and each recognised
        // one is present. An additional identifier in the data would still pass, because the list
        // is not compared for equality.
        var ids = Shipped.Abilities.Select(a => a.AbilityID).ToList();

        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(RecognisedIds, id => Assert.Contains(id, ids));
        Assert.Equal(Catalogue.ChocolateAbilityId, Shipped.ChocolateAbility!.AbilityID);
        Assert.Equal(Catalogue.StarAbilityId, Shipped.StarAbility!.AbilityID);
    }

    [Fact]
    public void Every_ability_reads_in_both_languages_and_has_an_icon_a_tier_and_a_price()
    {
        // Assert.All runs through the whole list and reports each failing record, and the messages
        // carry the AbilityID to find it in the data.
        Assert.All(Shipped.Abilities, a =>
        {
            Assert.False(string.IsNullOrWhiteSpace(a.AbilityNameEN), $"{a.AbilityID} English name");
            Assert.False(string.IsNullOrWhiteSpace(a.AbilityNameTR), $"{a.AbilityID} Turkish name");
            Assert.False(string.IsNullOrWhiteSpace(a.AbilityDescriptionEN), $"{a.AbilityID} English description");
            Assert.False(string.IsNullOrWhiteSpace(a.AbilityDescriptionTR), $"{a.AbilityID} Turkish description");
            Assert.NotNull(a.AbilityImage);
            Assert.InRange(a.AbilityTier, 1, 3);
            Assert.True(a.price > 0);
            // A freshly loaded ability is locked and not in use. Ownership comes from the profile,
            // not from the catalogue data.
            Assert.True(a.GetLockStatus());
            Assert.False(a.GetOnUseStatus());
            // Reads as "active implies a cooldown above zero". A passive ability passes with any
            // cooldown, including 0, while an active one with 0 fails.
            Assert.True(!a.isActiveAbility || a.cooldown > 0, $"{a.AbilityID} active without a cooldown");
        });
    }

    [Fact]
    public void The_six_characters_each_bring_their_own_ability_picture_clips_and_collision_box()
    {
        // Compares order as well as content, so the position in the list equals the CharacterID.
        // Reordering the data or adding a seventh character breaks this line.
        Assert.Equal([0, 1, 2, 3, 4, 5], Shipped.Characters.Select(c => c.CharacterID));
        Assert.Equal(["Pip", "Nova", "Bolt", "Mira", "Grim", "Sable"], Shipped.Characters.Select(c => c.name));
        // As many distinct default abilities as characters means that no two characters start with
        // the same one.
        Assert.Equal(Shipped.Characters.Count, Shipped.Characters.Select(c => c.DefaultAbility!.AbilityID).Distinct().Count());
        for (int i = 0; i < Shipped.Characters.Count; i++)
        {
            var character = Shipped.Characters[i];
            // CharacterTemplates runs parallel to Characters: entry i is the prefab that carries
            // record i itself, not an equal copy. Code that picks a template by list position
            // depends on this.
            Assert.Same(character, Shipped.CharacterTemplates[i].GetComponent<Character>());
            // The default ability must be the very record the catalogue lists, so that a change to
            // its state is seen through both references.
            Assert.Same(character.DefaultAbility, Shipped.AbilityById(character.DefaultAbility!.AbilityID));
            Assert.False(string.IsNullOrWhiteSpace(character.NameTR));
            Assert.False(string.IsNullOrWhiteSpace(character.DescriptionEN));
            Assert.False(string.IsNullOrWhiteSpace(character.DescriptionTR));
            Assert.NotNull(character.Image);
            // The clip names are compared in order, so a renamed, missing or swapped clip fails
            // here.
            Assert.Equal(["Run", "Jump", "Fall", "Dead"], character.Animations.Select(c => c.Name));
            Assert.All(character.Animations, clip => Assert.NotEmpty(clip.Frames));
            var box = Shipped.CharacterTemplates[i].GetComponent<BoxCollider2D>();
            Assert.NotNull(box);
            // Both sides must be positive. The loader refuses a zero width for the same reason, as
            // the inconsistent-data cases below show.
            Assert.True(box.Size.X > 0 && box.Size.Y > 0);
            Assert.True(character.GameObject.IsPrefab);
        }
    }

    [Fact]
    public void The_default_character_is_free_and_every_other_costs_more_than_the_one_before()
    {
        // The default character is the one with identifier 0, and it must cost nothing because a
        // new player has to own a runner before earning any gold.
        Assert.Same(Shipped.CharacterById(0), Shipped.DefaultCharacter);
        Assert.Equal(0, Shipped.DefaultCharacter.price);
        // Starts at 1 because each price is compared with its predecessor. The comparison is
        // strict, so two characters at the same price fail.
        for (int i = 1; i < Shipped.Characters.Count; i++)
            Assert.True(Shipped.Characters[i].price > Shipped.Characters[i - 1].price);
    }

    [Fact]
    public void Default_and_shop_abilities_split_the_catalogue_and_the_free_pool_fills_a_tier_up_on_its_own()
    {
        var all = Shipped.Abilities;
        // The sum of the counts and the empty intersection belong together. With a sum alone, one
        // ability in both lists could hide another that is in neither.
        Assert.Equal(all.Count, Shipped.DefaultAbilities.Count + Shipped.NonDefaultAbilities.Count);
        Assert.Empty(Shipped.DefaultAbilities.Intersect(Shipped.NonDefaultAbilities));
        Assert.Contains(Shipped.ChocolateAbility!, Shipped.DefaultAbilities);
        Assert.Contains(Shipped.StarAbility!, Shipped.DefaultAbilities);
        // Four offers that also avoid the previous three and two earlier choices, with an active ability in the run.
        Assert.True(Shipped.DefaultAbilities.Count(a => a.AbilityTier == 1 && !a.isActiveAbility) >= 6);
    }

    [Fact]
    public void Every_list_of_one_game_refers_to_the_same_records_and_another_game_has_its_own()
    {
        Assert.Same(Shipped, Catalogue.For(context));
        // The component on the template and the record found by identifier are one object. Single
        // also fails if two templates carried the identifier 3.
        Assert.Same(Shipped.AbilityById(3), Shipped.AbilityTemplates.Single(t => t.GetComponent<Game.Run.Ability>()!.AbilityID == 3).GetComponent<Game.Run.Ability>());

        // The second context uses the same data folder on purpose: records are separate per
        // context, not per folder, so unlocking in one game cannot show up in another.
        using var other = new GameContext(new GameOptions { DataFolder = context.DataFolder, LogFile = false });
        Assert.NotSame(Shipped.AbilityById(3), Catalogue.For(other).AbilityById(3));
    }

    /// <summary>
    /// Smallest valid ability data, with tier, price and the other fields left out. The refusal
    /// tests below use it as the sound half when only the character data is at fault.
    /// </summary>
    private const string TwoAbilities = """{ "abilities": [ { "AbilityID": 1, "AbilityNameEN": "A" }, { "AbilityID": 2, "AbilityNameEN": "B" } ] }""";
    /// <summary>
    /// Matches TwoAbilities: ability 2 is free and ability 1 is the character's own, so both
    /// references resolve. NameTR is absent, which exercises the fallback to the plain name.
    /// </summary>
    private const string OneCharacter = """
        { "defaultAbilities": [2], "characters": [ { "CharacterID": 0, "name": "Pip", "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }
        """;

    [Fact]
    public void Well_formed_data_loads()
    {
        var catalogue = Catalogue.Parse(TwoAbilities, OneCharacter);

        // Only 2 is listed under defaultAbilities, so 1 falls to the shop side, even though it is
        // Pip's default ability.
        Assert.Equal([2], catalogue.DefaultAbilities.Select(a => a.AbilityID));
        Assert.Equal([1], catalogue.NonDefaultAbilities.Select(a => a.AbilityID));
        // The data gives no Turkish name, so the loader fills NameTR from "name".
        Assert.Equal("Pip", catalogue.DefaultCharacter.NameTR);
    }

    /// <summary>
    /// A null argument stands for the well-formed constant, so each row has one fault only: a
    /// repeated ability identifier, a repeated character identifier, an unknown character ability
    /// (55), an unknown free ability (77), a collider of zero width, no characters at all, and text
    /// that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "abilities": [ { "AbilityID": 1 }, { "AbilityID": 1 } ] }""", null)]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] }, { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "DefaultAbility": 55, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "defaultAbilities": [77], "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [0, 4], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "characters": [] }""")]
    [InlineData("{ not json", null)]
    public void Inconsistent_data_is_refused_with_a_reason(string? abilities, string? characters)
    {
        // Assert.Throws wants exactly InvalidDataException. A JSON library exception, or a
        // subclass, escaping from Parse would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => Catalogue.Parse(abilities ?? TwoAbilities, characters ?? OneCharacter));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// Here the identifiers are consistent but a value has the wrong JSON kind: a quoted or
    /// fractional number, null for a text, 1 for a boolean, an object for a list, a second root
    /// after the first, empty input, null or a quoted number inside a list. An absent NameTR is
    /// accepted, an explicit null is not.
    /// </summary>
    [Theory]
    [InlineData("""{ "abilities": [ { "AbilityID": "1" } ] }""", null)]
    [InlineData("""{ "abilities": [ { "AbilityID": 1.5 } ] }""", null)]
    [InlineData("""{ "abilities": [ { "AbilityID": 1, "AbilityNameEN": null } ] }""", null)]
    [InlineData("""{ "abilities": [ { "AbilityID": 1, "isActiveAbility": 1 } ] }""", null)]
    [InlineData("""{ "abilities": { "AbilityID": 1 } }""", null)]
    [InlineData("""{ "abilities": [] } { "abilities": [] }""", null)]
    [InlineData("", null)]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "NameTR": null, "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": null, "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [2, "4"], "colliderOffset": [0, 2] } ] }""")]
    [InlineData(null, """{ "defaultAbilities": [2, null], "characters": [ { "CharacterID": 0, "DefaultAbility": 1, "colliderSize": [2, 4], "colliderOffset": [0, 2] } ] }""")]
    public void Values_of_the_wrong_kind_are_refused_as_bad_data(string? abilities, string? characters)
    {
        var e = Assert.Throws<InvalidDataException>(() => Catalogue.Parse(abilities ?? TwoAbilities, characters ?? OneCharacter));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Comments_trailing_commas_and_unknown_properties_are_allowed()
    {
        // The unknown properties hold nested objects and arrays, so the reader has to skip a whole
        // value and not just one token. Skipping too little would take the inner braces for the
        // end of the ability.
        const string abilities = """
            // the shop's abilities
            { "version": { "major": 2, "notes": ["x"] },
              "abilities": [ { "AbilityID": 1, "AbilityNameEN": "A", "isActiveAbility": true, "cooldown": 12.5, "extra": [1, {"a": 2}], },
                             { "AbilityID": 2, "AbilityNameEN": "B", /* inline */ }, ], }
            """;
        var catalogue = Catalogue.Parse(abilities, OneCharacter);

        var first = catalogue.AbilityById(1)!;
        Assert.Equal("A", first.AbilityNameEN);
        Assert.True(first.isActiveAbility);
        // 12.5 has an exact float representation, so plain equality is enough here.
        Assert.Equal(12.5f, first.cooldown);
        Assert.Equal("B", catalogue.AbilityById(2)!.AbilityNameEN);
    }

    /// <summary>The shipped files read field for field as the general JSON serializer reads them.</summary>
    [Fact]
    public void The_shipped_files_read_as_the_json_serializer_reads_them()
    {
        // The serializer refuses comments and trailing commas by default. These options give it
        // the same tolerance that Catalogue.Parse shows in the test above.
        var options = new System.Text.Json.JsonSerializerOptions { ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        string abilitiesJson = Resource(Catalogue.AbilitiesResource), charactersJson = Resource(Catalogue.CharactersResource);
        var expectedAbilities = System.Text.Json.JsonSerializer.Deserialize<CatalogueAbilityTable>(abilitiesJson, options)!;
        var expectedCharacters = System.Text.Json.JsonSerializer.Deserialize<CatalogueCharacterTable>(charactersJson, options)!;

        Assert.Equal(expectedAbilities.abilities.Count, Shipped.Abilities.Count);
        // Abilities are matched by identifier, not by position, so their order in the list is not
        // checked here. The equal counts above rule out surplus records.
        foreach (var e in expectedAbilities.abilities)
        {
            var a = Shipped.AbilityById(e.AbilityID)!;
            // Comparing tuples checks the fields in one assertion, and a failure prints both sides
            // in the same order.
            Assert.Equal((e.AbilityNameEN, e.AbilityDescriptionEN, e.AbilityNameTR, e.AbilityDescriptionTR, e.isActiveAbility, e.cooldown, e.AbilityTier, e.price),
                (a.AbilityNameEN, a.AbilityDescriptionEN, a.AbilityNameTR, a.AbilityDescriptionTR, a.isActiveAbility, a.cooldown, a.AbilityTier, a.price));
        }
        // The free abilities keep the order of the file, which is also the order in which the
        // tier-up pool lists them.
        Assert.Equal(expectedCharacters.defaultAbilities, Shipped.DefaultAbilities.Select(a => a.AbilityID));
        Assert.Equal(expectedCharacters.characters.Count, Shipped.Characters.Count);
        for (int i = 0; i < expectedCharacters.characters.Count; i++)
        {
            var e = expectedCharacters.characters[i];
            var c = Shipped.Characters[i];
            Assert.Equal((e.CharacterID, e.name, e.DescriptionEN, e.DescriptionTR, e.price, e.DefaultAbility),
                (c.CharacterID, c.name, c.DescriptionEN, c.DescriptionTR, c.price, c.DefaultAbility!.AbilityID));
            var box = Shipped.CharacterTemplates[i].GetComponent<BoxCollider2D>()!;
            // The JSON pairs are x first, then y. For example [2, 4] is a box 2 wide and 4 high.
            Assert.Equal(new System.Numerics.Vector2(e.colliderSize[0], e.colliderSize[1]), box.Size);
            Assert.Equal(new System.Numerics.Vector2(e.colliderOffset[0], e.colliderOffset[1]), box.Offset);
        }
    }

    private static string Resource(string name)
    {
        // GetManifestResourceStream returns null for an unknown name, so a renamed resource shows
        // up as an ArgumentNullException from StreamReader on the next line.
        using var stream = typeof(Catalogue).Assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
