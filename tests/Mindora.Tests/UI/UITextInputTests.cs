/*
 * Checks the text field's focus, editing, length limit, placeholder, submit and caret. Each test
 * creates a field, taps it to give it focus, sends scripted keys through Host and then reads the
 * field. Text typed without that tap is ignored.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Xunit;

namespace Mindora.Tests.UI;

[Collection("engine")]
public class UITextInputTests : UITestBase
{
    /// <summary>
    /// Lies within the field, which spans x 100 to 700 and y 100 to 200.
    /// </summary>
    private static readonly Vector2 OnField = new(200, 150);

    /// <summary>
    /// A maxLength of 0 sets no limit. One frame runs before the field is handed to the test.
    /// </summary>
    private UITextInput Field(int maxLength = 0)
    {
        var go = Element(CanvasObject, "field", 100, 100, 600, 100);
        var input = go.AddComponent(new UITextInput { maxLength = maxLength, placeholder = "Your name" });
        Host.Frames(1);
        return input;
    }

    /// <summary>
    /// Scripted text reaches the field only when a frame runs, so each call advances one.
    /// </summary>
    private void Type(string s) { Host.Script.Type(s); Host.Frames(1); }

    [Fact]
    public void Typing_goes_in_only_after_a_tap_focuses_the_field()
    {
        var input = Field();
        Type("ab");
        Assert.Equal("", input.text);
        Host.TapScreen(OnField);
        Assert.True(input.isFocused);
        Type("Bob");
        Type("!");
        Assert.Equal("Bob!", input.text);
        Assert.Equal("Bob!", input.textLabel!.text);
        Host.TapScreen(new Vector2(900, 1500)); // elsewhere: focus goes
        Assert.False(input.isFocused);
        Type("x");
        Assert.Equal("Bob!", input.text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_does_nothing_on_empty_text()
    {
        var input = Field();
        Host.TapScreen(OnField);
        Type("héllo");
        Host.Key(KeyCode.Backspace);
        Host.Key(KeyCode.Backspace);
        Assert.Equal("hél", input.text);
        // Three characters are left, so the last two presses meet empty text.
        for (int i = 0; i < 5; i++) Host.Key(KeyCode.Backspace);
        Assert.Equal("", input.text);
    }

    [Fact]
    public void The_maximum_length_holds_for_typing_and_for_code()
    {
        var input = Field(maxLength: 4);
        Host.TapScreen(OnField);
        Type("abcdef");
        Assert.Equal("abcd", input.text);
        Host.Key(KeyCode.Backspace);
        // One place is free after the backspace, so x goes in and the rest is dropped. Assigning
        // text from code is cut to the first four characters in the same way.
        Type("xyz");
        Assert.Equal("abcx", input.text);
        input.text = "123456";
        Assert.Equal("1234", input.text);
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_Enter_submits_and_lets_go()
    {
        var input = Field();
        Assert.True(input.placeholderLabel!.gameObject.activeSelf);
        Assert.Equal("Your name", input.placeholderLabel.text);
        Host.TapScreen(OnField);
        Type("Ann");
        Assert.False(input.placeholderLabel.gameObject.activeSelf);
        var submitted = new List<string>();
        input.onSubmit.AddListener(submitted.Add);
        Host.Key(KeyCode.Return);
        Assert.Equal(new[] { "Ann" }, submitted);
        Assert.False(input.isFocused);
    }

    [Fact]
    public void The_caret_blinks_while_focused()
    {
        var input = Field();
        Assert.False(input.caretVisible);
        Host.TapScreen(OnField);
        Assert.True(input.caretVisible);
        // The caret changes state every half second: shown on focus, hidden at 0.5 and shown again
        // at 1.0.
        Host.Seconds(0.5f);
        Assert.False(input.caretVisible);
        Host.Seconds(0.5f);
        Assert.True(input.caretVisible);
    }
}
