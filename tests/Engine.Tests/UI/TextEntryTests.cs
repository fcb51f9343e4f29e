/*
 * Checks the text field from click to draw list: focus, editing keys, the character limit, events
 * and the caret. Each test case gets a fresh UI with one entry, whose change and submit events are
 * collected in two lists. Keys and typing reach the entry only while it has focus, so most tests
 * click it first. The last two tests compare caret positions in screen pixels.
 */
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class TextEntryTests
{
    private readonly UiFixture _ui = new();
    private readonly TextEntry _entry;
    private readonly List<string> _changes = [];
    private readonly List<string> _submits = [];

    public TextEntryTests()
    {
        _entry = _ui.Add<TextEntry>("Entry", 100, 100, 300, 40);
        _entry.OnValueChanged.AddListener(_changes.Add);
        _entry.OnSubmit.AddListener(_submits.Add);
    }

    /// <summary>
    /// The point lies inside the entry, which starts at 100, 100 and is 300 by 40.
    /// </summary>
    private void Focus() => _ui.Click(150, 120);

    [Fact]
    public void Typing_before_a_click_does_nothing_and_a_click_focuses()
    {
        _ui.Type("ab");
        Assert.False(_entry.IsFocused);
        Assert.Equal("", _entry.Text);

        Focus();
        _ui.Type("ab");

        Assert.True(_entry.IsFocused);
        Assert.Equal("ab", _entry.Text);
        Assert.Equal(2, _entry.CaretIndex);
    }

    /// <summary>Steps: plain text is typed; &lt;, &gt;, #, home, end, del are Left, Right, Backspace, Home, End, Delete.</summary>
    [Theory]
    [InlineData("hello", "hello", 5)]
    [InlineData("abc < < X", "aXbc", 2)]
    [InlineData("abc # #", "a", 1)]
    [InlineData("abc home del", "bc", 0)]
    [InlineData("abc < < < # > Z", "aZbc", 2)]
    [InlineData("ab home end > > # c", "ac", 2)]
    [InlineData("# del", "", 0)]
    public void Editing_keys_move_the_caret_and_change_the_text(string steps, string text, int caret)
    {
        Focus();
        // Steps are parted by spaces, so typed text can hold neither a space nor one of the step
        // names.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "<":
                    _ui.PressKey(Key.Left);
                    break;
                case ">":
                    _ui.PressKey(Key.Right);
                    break;
                case "#":
                    _ui.PressKey(Key.Backspace);
                    break;
                case "home":
                    _ui.PressKey(Key.Home);
                    break;
                case "end":
                    _ui.PressKey(Key.End);
                    break;
                case "del":
                    _ui.PressKey(Key.Delete);
                    break;
                default:
                    _ui.Type(step);
                    break;
            }
        }

        // Traced for "abc < < < # > Z": the caret goes from 3 to 0, Backspace has nothing to
        // remove there, Right moves to 1, and Z goes in after the a, giving "aZbc" with the caret
        // at 2.
        Assert.Equal(text, _entry.Text);
        Assert.Equal(caret, _entry.CaretIndex);
    }

    [Fact]
    public void Enter_submits_the_text_and_gives_up_focus()
    {
        Focus();
        _ui.Type("De");
        _ui.Type("er");
        _ui.PressKey(Key.Enter);
        // Enter has given up the focus, so this x must reach neither the text nor the events.
        _ui.Type("x");

        Assert.Equal(["Deer"], _submits);
        Assert.False(_entry.IsFocused);
        Assert.Equal("Deer", _entry.Text);
        // A frame's typing lands as one edit.
        Assert.Equal(["De", "Deer"], _changes);
    }

    [Fact]
    public void Character_limit_keeps_what_fits()
    {
        _entry.CharacterLimit = 4;
        Focus();
        _ui.Type("abcdef");
        _ui.PressKey(Key.Home);
        // The entry is full, so the z is dropped even at the start; it does not push out the d,
        // and the caret stays at 0.
        _ui.Type("z");

        Assert.Equal("abcd", _entry.Text);
        Assert.Equal(0, _entry.CaretIndex);
    }

    [Fact]
    public void The_limit_counts_characters_as_seen_and_never_cuts_one_in_two()
    {
        // Two emoji (two code units each) and an e with a combining accent (two code units): three characters.
        const string three = "\U0001F98A\U0001F407e\u0301";
        _entry.CharacterLimit = 3;
        Focus();
        // The fourth emoji goes over the limit and is dropped, although the three characters kept
        // already take six code units.
        _ui.Type(three + "\U0001F98C");
        Assert.Equal(three, _entry.Text);
        // Lowering the limit trims the text at once. The e goes together with its accent, as one
        // character.
        _entry.CharacterLimit = 2;
        Assert.Equal("\U0001F98A\U0001F407", _entry.Text);
        // One Backspace takes both code units of the emoji; removing just one would leave half a
        // character.
        _ui.PressKey(Key.Backspace);
        Assert.Equal("\U0001F98A", _entry.Text);
    }

    [Fact]
    public void A_click_elsewhere_or_hiding_the_entry_drops_focus()
    {
        Focus();
        _ui.Click(900, 600);
        _ui.Type("a");
        Assert.False(_entry.IsFocused);

        Focus();
        _entry.SceneObject.SetActive(false);
        _ui.Type("b");
        // Showing the entry again must not bring the focus back, so the c is lost like the b typed
        // while it was hidden.
        _entry.SceneObject.SetActive(true);
        _ui.Type("c");

        Assert.False(_entry.IsFocused);
        Assert.Equal("", _entry.Text);
    }

    [Fact]
    public void A_bound_label_shows_the_text_and_the_caret_is_placed_against_it()
    {
        var label = _ui.Add<Label>("TeemInputText", 20, 0, 200, 40, _entry.Transform);
        label.FontSize = 20;
        label.Alignment = TextAlignment.Left;
        _entry.TextLabel = label;
        Focus();
        _ui.Type("wolf");
        _ui.PressKey(Key.Left);

        Assert.Equal("wolf", label.Text);
        var items = _ui.Ui.BuildDrawList().AsSpan();
        Assert.Equal(UiDrawKind.TextEntry, items[0].Kind);
        // The bound label draws the text as the next item, so the entry's own item carries none,
        // or it would be drawn twice.
        Assert.Null(items[0].Text);
        Assert.True(items[0].CaretVisible);
        // The stand-in measure gives each character half the font height: three characters of 10 pixels.
        Assert.Equal(120f + 30f, items[0].CaretX, 4);
        Assert.Equal("wolf", items[1].Text);
    }

    [Fact]
    public void Own_text_caret_sits_after_the_padding_and_blinks_on_the_fixed_clock()
    {
        // Twice the layout size in both directions, so everything below doubles: font 20 to 40,
        // padding 5 to 10, and the click at 300, 240 hits the entry's 150, 120.
        _ui.Ui.ScreenWidth = 2560;
        _ui.Ui.ScreenHeight = 1440;
        _entry.FontSize = 20;
        _entry.Padding = 5;
        _entry.CaretBlinkSeconds = 0.5f;
        _ui.Click(300, 240);
        _ui.Type("ab");

        var item = _ui.Ui.BuildDrawList()[0];
        Assert.Equal("ab", item.Text);
        Assert.Equal(40f, item.FontSize);
        Assert.Equal(10f, item.TextPadding);
        Assert.True(item.CaretVisible);
        // Left edge 200, padding 10, and two characters of 20 pixels each.
        Assert.Equal(200f + 10f + 40f, item.CaretX, 4);

        // The caret shows for 0.5 s and hides for 0.5 s: at 0.6 s it is off, and at 1.1 s in all
        // it is on again.
        _ui.Test.Runner.RunSeconds(0.6);
        Assert.False(_ui.Ui.BuildDrawList()[0].CaretVisible);
        _ui.Test.Runner.RunSeconds(0.5);
        Assert.True(_ui.Ui.BuildDrawList()[0].CaretVisible);
    }
}
