/*
 * Drives a text input field through a whole application: how it takes the keyboard, edits text and
 * reports the result. Each test gets a field from Chat, focuses it by a click or
 * ActivateInputField, queues keys or typed text on the fixture's input, and steps a frame so that
 * the field consumes them before Text, the events and the focus flags are read. The fixture Chat
 * returns belongs to the test, which disposes it.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The offset (0, -200) from the middle of the 800×600 screen centres the field on (400, 100),
    /// where the tests click. The list ended gets one entry for each OnEndEdit.
    /// </summary>
    private static (UiFixture f, InputField chat, List<string> ended) Chat()
    {
        var f = new UiFixture();
        var chat = UiFactory.CreateInputField("InputField_Chat", f.Root, UiFactory.Center, new Vector2(0, -200), new Vector2(300, 30), "Say…");
        var ended = new List<string>();
        chat.OnEndEdit.AddListener(ended.Add);
        return (f, chat, ended);
    }

    [Fact]
    public void FocusSilencesNamedInputsAndShortcutsUntilTheEditEnds()
    {
        var (f, chat, ended) = Chat();
        using var _ = f;
        f.Input.SetKey(KeyCode.W, true);
        f.Step(30);
        Assert.Equal(1f, f.Input.GetAxis("Vertical"));

        // W stays down through the rest of the test, so the axis drops to 0 because of the focus
        // and not because a key was let go.
        f.Click(new Vector2(400, 100));
        Assert.True(chat.IsFocused);
        Assert.True(f.Input.IsTextFieldFocused);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
        Assert.False(f.Input.GetKey(KeyCode.W));

        f.Input.SetKey(KeyCode.M, true);
        f.Input.TypeText("m");
        f.Step();
        Assert.False(f.Input.GetButtonDown("M"));
        Assert.False(f.Input.GetKeyDown("m"));
        f.Input.SetKey(KeyCode.M, false);

        f.Tap(KeyCode.Return);
        Assert.Equal(new[] { "m" }, ended);
        Assert.False(chat.IsFocused);
        Assert.False(f.Input.IsTextFieldFocused);
        Assert.True(f.Input.GetKey(KeyCode.W));
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void TypingEditsAtTheCaretInAnyScript()
    {
        var (f, chat, _) = Chat();
        using var __ = f;
        var changes = new List<string>();
        chat.OnValueChanged.AddListener(changes.Add);
        chat.ActivateInputField();
        f.Input.TypeText("你好 gg");
        f.Step();
        Assert.Equal("你好 gg", chat.Text);
        // Backspace takes the last g, Home only moves the caret, and Delete takes 你 after it, so
        // the tag lands before 好. Four edits give four change events; Home gives none.
        f.Tap(KeyCode.Backspace);
        f.Tap(KeyCode.Home);
        f.Tap(KeyCode.Delete);
        f.Input.TypeText("<b>");
        f.Step();
        Assert.Equal("<b>好 g", chat.Text);
        Assert.Equal("<b>好 g", chat.TextComponent!.VisibleText);
        Assert.Equal(new[] { "你好 gg", "你好 g", "好 g", "<b>好 g" }, changes);

        // Emoji outside the basic plane are one character for editing.
        f.Tap(KeyCode.End);
        // This emoji is two UTF-16 chars; a Backspace that removed one of them would leave half a
        // surrogate pair in the text.
        f.Input.TypeText("😀");
        f.Step();
        f.Tap(KeyCode.Backspace);
        Assert.Equal("<b>好 g", chat.Text);
    }

    [Fact]
    public void CharacterLimitCountsCharactersNotBytes()
    {
        var (f, chat, _) = Chat();
        using var __ = f;
        chat.CharacterLimit = 4;
        chat.ActivateInputField();
        // Five characters against a limit of 4: the last is dropped, although the four that stay
        // take 8 bytes in UTF-8.
        f.Input.TypeText("总计XP多");
        f.Step();
        Assert.Equal("总计XP", chat.Text);
        chat.Text = "abcdefgh";
        Assert.Equal("abcd", chat.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEditAndEscapeGivesItUp()
    {
        var (f, chat, ended) = Chat();
        using var __ = f;
        chat.Text = "before";
        f.Click(new Vector2(400, 100));
        f.Input.TypeText("!");
        f.Step();
        f.Click(new Vector2(10, 590));
        Assert.Equal(new[] { "before!" }, ended);
        Assert.False(f.Input.IsTextFieldFocused);

        f.Click(new Vector2(400, 100));
        // Escape restores the text this edit began with and raises no OnEndEdit, so ended keeps
        // its single entry from the click elsewhere.
        f.Input.TypeText("??");
        f.Step();
        f.Tap(KeyCode.Escape);
        Assert.Equal("before!", chat.Text);
        Assert.Single(ended);
        Assert.False(chat.IsFocused);
    }

    [Fact]
    public void AFocusedFieldDrawsItsCaretAfterTheText()
    {
        var (f, chat, _) = Chat();
        using var __ = f;
        chat.Text = "ab";
        f.Step();
        int unfocused = f.Ui.CanvasDrawList.Vertices.Length;
        chat.ActivateInputField();
        f.Step();
        var v = f.Ui.CanvasDrawList.Vertices;
        // The caret adds one quad, two triangles of three vertices, at the end of the list, so
        // v[^6] is its first vertex, at x = 277.2.
        Assert.Equal(unfocused + 6, v.Length);
        // The field's text starts 8 units in from its left edge (250 on screen); two Latin letters are 19.2 wide at 16.
        Assert.Equal(250 + 8 + 2 * 0.6f * 16, v[^6].Position.X, 2);
    }

    /// <summary>
    /// A character that does not fit is dropped and the rest is kept: a minus counts only in front,
    /// and a second decimal point is left out.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-7a7-77", "-7777")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9", "abc9")]
    public void ContentTypeFiltersTyping(InputContentType type, string typed, string expected)
    {
        var (f, chat, _) = Chat();
        using var __ = f;
        chat.ContentType = type;
        chat.ActivateInputField();
        f.Input.TypeText(typed);
        f.Step();
        Assert.Equal(expected, chat.Text);
    }
}
