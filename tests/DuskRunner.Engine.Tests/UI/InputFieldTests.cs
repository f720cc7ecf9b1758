/*
 * Checks how an InputField takes typed text: when it listens, what it accepts and what ends an
 * edit. The constructor builds one field on a canvas and collects the OnEndEdit texts in ended, so
 * the tests can see both that an edit ended and with which text. Clicking the field must come
 * before Type, or the characters are lost.
 */
using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly InputField field;
    private readonly List<string> ended = new();

    public InputFieldTests()
    {
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = scene.CreateObject("Name", canvas.Transform);
        obj.Transform.LocalPosition = new Vector3(960, 540, 0);
        field = obj.AddComponent<InputField>();
        field.Size = new Vector2(600, 80);
        field.OnEndEdit.AddListener(ended.Add);
    }

    public void Dispose() => game.Dispose();

    private void Type(string text)
    {
        // All characters are queued first and reach the field in the single frame that follows.
        foreach (char c in text) game.Context.Input.Type(c);
        game.Step();
    }

    [Fact]
    public void Typing_goes_nowhere_until_the_field_is_clicked()
    {
        Type("abc");
        Assert.Equal("", field.Text);

        game.Host.Click(field.GameObject);
        Type("Oyuncu Adı");

        Assert.True(field.IsEditing);
        Assert.Equal("Oyuncu Adı", field.Text);
    }

    [Fact]
    public void Backspace_deletes_the_last_character_and_enter_ends_the_edit()
    {
        game.Host.Click(field.GameObject);
        Type("Pipx");
        game.Host.TapKey(Key.Backspace);
        Assert.Equal("Pip", field.Text);

        game.Host.TapKey(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal(new[] { "Pip" }, ended);
        Type("zzz");
        Assert.Equal("Pip", field.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. With 5, typing "abcdefgh" keeps "abcde", and assigning the
    /// doubled text from code is cut to the same five characters.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(0, "abcdefgh", "abcdefgh")]
    public void The_length_limit_stops_typing_and_cuts_text_set_from_code(int limit, string typed, string kept)
    {
        field.CharacterLimit = limit;
        game.Host.Click(field.GameObject);
        Type(typed);
        Assert.Equal(kept, field.Text);

        field.Text = typed + typed;
        Assert.Equal(limit == 0 ? typed + typed : kept, field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_control_characters_are_not_typed()
    {
        game.Host.Click(field.GameObject);
        Type("a\tb\n");
        Assert.Equal("ab", field.Text);

        // The field spans x 660 to 1260 and y 500 to 580, so (10, 10) is outside it.
        game.Host.PointerDown(new Vector2(10, 10));
        game.Step();
        game.Host.PointerUp(new Vector2(10, 10));
        game.Step();

        Assert.False(field.IsEditing);
        Assert.Equal(new[] { "ab" }, ended);
    }
}
