/*
 * Checks text entry in UiInputField from the tap that focuses it to the end of the edit. Taps,
 * typed text and keys are given to the host and take effect when a frame runs, so the helpers pair
 * them with RunFrame. The first class covers editing, limits and the end-of-edit call on an
 * initially empty field. The second starts from a field that already holds text and is focused,
 * and covers selection, the focus graphic and the counter.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.UI;

public class UiInputFieldTests
{
    private static readonly Vector2 FieldCentre = new(360, 300);

    /// <summary>
    /// A field of 400 × 80 around FieldCentre, with its two labels as children. It owns the host,
    /// so a test must dispose it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly UiInputField Field;
        public readonly UiText Label;
        public readonly UiText Placeholder;
        public readonly List<string> Ended = new();

        public Fixture(int characterLimit = 0)
        {
            var world = Host.World;
            var frame = Ui.Image(world, "name", FieldCentre, new Vector2(400, 80));
            Field = frame.Object.AddComponent<UiInputField>();
            Label = Ui.Label(world, "text", Vector2.Zero, new Vector2(380, 60), frame.Object);
            Placeholder = Ui.Label(world, "placeholder", Vector2.Zero, new Vector2(380, 60), frame.Object);
            Field.TextLabel = Label;
            Field.Placeholder = Placeholder;
            // Zero, the default, means no limit.
            Field.CharacterLimit = characterLimit;
            // Stores the text as it is when the call arrives, so the list shows both how often an
            // edit ended and with what.
            Field.BindEndEdit(() => Ended.Add(Field.Text));
            // Something other than the field to press on; a press on bare window is tested
            // separately.
            Ui.Image(world, "elsewhere", new Vector2(360, 900), new Vector2(200, 200));
            Host.RunFrame();
        }

        public void BeginEditing()
        {
            Host.Tap(FieldCentre);
            Host.RunFrame();
            // Asserted here so that a failed focus shows up at once and not as missing text later.
            Assert.True(Field.IsEditing);
        }

        public void Type(string text)
        {
            Host.Type(text);
            Host.RunFrame();
        }

        public void Press(Key key)
        {
            Host.PressKey(key);
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Typing_then_Enter_ends_the_edit_and_raises_end_of_edit_once()
    {
        using var f = new Fixture();
        Assert.True(f.Placeholder.Enabled);

        f.BeginEditing();
        Assert.False(f.Placeholder.Enabled);
        f.Type("Ki");
        f.Type("m 김");
        Assert.Equal("Kim 김", f.Field.Text);
        Assert.Equal("Kim 김", f.Label.Text);
        f.Press(Key.Enter);
        // The edit is already over, so this second Enter must not add another entry to Ended.
        f.Press(Key.Enter);

        Assert.False(f.Field.IsEditing);
        Assert.Equal(["Kim 김"], f.Ended);
        // The placeholder depends on the text as well as on editing: it stays hidden because the
        // field is not empty.
        Assert.False(f.Placeholder.Enabled);
    }

    [Fact]
    public void Keys_reach_the_field_only_while_it_is_being_edited()
    {
        using var f = new Fixture();

        // The field was never tapped, so both the text and the key are dropped, and no end of edit
        // is raised.
        f.Type("ignored");
        f.Press(Key.Enter);

        Assert.Equal("", f.Field.Text);
        Assert.Empty(f.Ended);
    }

    [Theory]
    [InlineData("ab가", "ab")]                       // a Hangul syllable
    [InlineData("ab\u1100\u1161\u11A8", "ab")]       // the same syllable from its three jamo
    [InlineData("a\U0001F600", "a")]                 // a surrogate pair
    [InlineData("ne\u0301", "n")]                    // a letter with a combining accent
    [InlineData("x", "")]
    [InlineData("", "")]
    public void Backspace_takes_off_one_whole_character(string typed, string left)
    {
        using var f = new Fixture();
        f.BeginEditing();
        f.Type(typed);

        // One whole character is a text element, not one UTF-16 unit: removing a single unit would
        // leave two of the three jamo, or half a surrogate pair. On empty text the key does
        // nothing and the edit goes on.
        f.Press(Key.Backspace);

        Assert.Equal(left, f.Field.Text);
        Assert.True(f.Field.IsEditing);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_once_and_a_press_on_the_field_does_not()
    {
        using var f = new Fixture();
        f.BeginEditing();
        f.Type("Lee");

        // At x = 460, still inside the field, which spans 160 to 560.
        f.Host.Tap(FieldCentre + new Vector2(100, 0));
        f.Host.RunFrame();
        Assert.True(f.Field.IsEditing);

        f.Host.Tap(new Vector2(360, 900));
        f.Host.RunFrame();
        // This point hits no element. The edit ended with the tap before, so Ended must still hold
        // one entry.
        f.Host.Tap(new Vector2(20, 1200));
        f.Host.RunFrame();

        Assert.False(f.Field.IsEditing);
        Assert.Equal(["Lee"], f.Ended);
    }

    [Fact]
    public void Hiding_the_field_while_editing_ends_the_edit()
    {
        using var f = new Fixture();
        f.BeginEditing();
        f.Type("Park");

        f.Field.Object.SetActive(false);

        // No frame is run after hiding: the edit ends, and focus is released, within SetActive
        // itself.
        Assert.False(f.Field.IsEditing);
        Assert.Equal(["Park"], f.Ended);
        Assert.Null(f.Host.World.Ui.Focused);
    }

    [Theory]
    [InlineData(6, "abcdefgh", "abcdef")]
    [InlineData(4, "abc\U0001F600", "abc")]          // never half a surrogate pair
    [InlineData(4, "ab\U0001F600", "ab\U0001F600")]
    [InlineData(3, "a\tb\nc", "abc")]                // control characters are not text
    [InlineData(0, "no limit at all", "no limit at all")]
    public void Typing_stops_at_the_character_limit(int limit, string typed, string kept)
    {
        using var f = new Fixture(limit);
        f.BeginEditing();

        // The limit counts UTF-16 units. After "abc" one unit is left and the emoji needs two, so
        // it is dropped whole; after "ab" it fits exactly. Control characters are left out and use
        // up none of the limit.
        f.Type(typed);

        Assert.Equal(kept, f.Field.Text);
    }

    [Fact]
    public void Text_set_by_code_is_kept_whole_past_the_limit_and_typing_adds_nothing_to_it()
    {
        using var f = new Fixture(characterLimit: 5);

        // Setting the property bypasses the limit of 5, updates label and placeholder at once and
        // raises no end of edit.
        f.Field.Text = "noname-too-long";

        Assert.Equal("noname-too-long", f.Field.Text);
        Assert.Equal("noname-too-long", f.Label.Text);
        Assert.False(f.Placeholder.Enabled);
        Assert.Empty(f.Ended);

        f.BeginEditing();
        f.Press(Key.End); // the caret after the text, not the whole text selected
        f.Type("x");
        Assert.Equal("noname-too-long", f.Field.Text);
        f.Field.Text = "abc";
        // The new text leaves room for two characters, so "xy" is added at its end and "z" is
        // dropped.
        f.Type("xyz");
        Assert.Equal("abcxy", f.Field.Text);
    }
}

/// <summary>
/// Covers what focus does to a field that already holds text, with a limit of 16 and an optional
/// selection of the whole text.
/// </summary>
public class UiInputFieldSelectionTests
{
    private static readonly Vector2 FieldCentre = new(360, 300);

    /// <summary>
    /// Returns with the field focused and its edit begun. The host is handed over undisposed, so
    /// the caller must dispose it.
    /// </summary>
    private static (HeadlessHost Host, UiInputField Field, UiImage Focus, UiText Counter) Field(string text, bool selectAll = true)
    {
        var host = new HeadlessHost();
        var world = host.World;
        // Created before the field's own image, so it lies beneath it and the tap at the shared
        // centre reaches the field.
        var focus = Ui.Image(world, "focus", FieldCentre, new Vector2(410, 90));
        var frame = Ui.Image(world, "name", FieldCentre, new Vector2(400, 80));
        var field = frame.Object.AddComponent<UiInputField>();
        field.TextLabel = Ui.Label(world, "text", Vector2.Zero, new Vector2(380, 60), frame.Object);
        var counter = Ui.Label(world, "counter", Vector2.Zero, new Vector2(80, 40), frame.Object);
        field.CounterLabel = counter;
        field.FocusGraphic = focus;
        field.CharacterLimit = 16;
        // Set, like the text, before the tap, because the selection is made when the field gains
        // focus.
        field.SelectAllOnFocus = selectAll;
        field.Text = text;
        host.RunFrame();
        host.Tap(FieldCentre);
        host.RunFrame();
        return (host, field, focus, counter);
    }

    public static TheoryData<Key?, string, string> Edits => new()
    {
        // a key pressed first (or none), then text typed, and the text that results
        { null, "kimchi", "kimchi" },   // typing replaces the selected text
        { Key.Backspace, "", "" },      // Backspace clears the selection
        { Key.Delete, "x", "x" },
        { Key.End, "!", "noname!" },    // a caret key drops the selection; typing appends
        { Key.Left, "", "noname" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Focus_selects_the_whole_text_and_the_first_edit_acts_on_all_of_it(Key? key, string typed, string result)
    {
        var (host, field, _, _) = Field("noname");
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var _host = host;
        Assert.True(field.IsAllSelected);
        if (key is { } k)
        {
            host.PressKey(k);
        }

        // Separates the key from the typing, so the key has acted on the selection before the text
        // arrives.
        host.RunFrame();
        if (typed.Length > 0)
        {
            host.Type(typed);
        }

        host.RunFrame();
        Assert.Equal(result, field.Text);
        Assert.False(field.IsAllSelected);
    }

    [Fact]
    public void A_field_set_not_to_select_appends_to_its_text()
    {
        var (host, field, _, _) = Field("noname", selectAll: false);
        using var _host = host;
        Assert.False(field.IsAllSelected);
        host.Type("x");
        host.RunFrame();
        Assert.Equal("nonamex", field.Text);
    }

    [Fact]
    public void The_focus_graphic_shows_while_editing_and_the_counter_follows_the_text()
    {
        var (host, field, focus, counter) = Field("noname");
        using var _host = host;
        Assert.True(focus.Enabled);
        Assert.Equal("6/16", counter.Text);
        // Four syllables and eight letters make 12. They replace the selected "noname"; appended,
        // they would have run into the limit and shown 16/16.
        host.Type("김철수님abcdefgh");
        host.RunFrame();
        Assert.Equal("12/16", counter.Text);
        host.PressKey(Key.Enter);
        host.RunFrame();
        Assert.False(field.IsEditing);
        Assert.False(focus.Enabled);
        Assert.Equal("12/16", counter.Text);
    }
}
