using System.Globalization;
using System.Numerics;
using System.Text;

namespace ReflexRings.Engine;

/// <summary>
/// A one-line text field. A press on it starts editing with the whole text selected, as platform fields do,
/// so the first typed character replaces it; typed characters (any the OS delivers) go in at the end,
/// Backspace takes off the selection or one whole character, the arrow, Home and End keys drop the
/// selection, Enter or a press elsewhere ends editing and raises the end-of-edit event. The placeholder
/// label shows while the text is empty; a focus graphic shows while editing; a counter label, when given,
/// shows the length against the limit ("12/16").
/// </summary>
public sealed class UiInputField : Component, IPointerHandler
{
    private readonly List<Action> _onEndEdit = new();
    private readonly StringBuilder _typing = new();
    private string _text = "";

    /// <summary>The label that shows the text.</summary>
    public UiText? TextLabel { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public UiText? Placeholder { get; set; }

    /// <summary>
    /// The most characters (UTF-16 code units) typing takes the text to; 0 means no limit. Text set by code is
    /// kept whole however long it is (a name stored elsewhere is not the field's to cut); typing then adds
    /// nothing until the text is shorter than the limit.
    /// </summary>
    public int CharacterLimit { get; set; }

    public bool IsEditing { get; private set; }

    /// <summary>Whether starting to edit selects the whole text; on unless the scene turns it off.</summary>
    internal bool SelectAllOnFocus { get; set; } = true;

    /// <summary>The whole text is selected: typing replaces it, Backspace or Delete clears it.</summary>
    public bool IsAllSelected { get; private set; }

    /// <summary>Shown only while the field is being edited: its focus ring, say.</summary>
    public UiGraphic? FocusGraphic { get; set; }

    /// <summary>Shows the length against <see cref="CharacterLimit"/>, as "12/16".</summary>
    public UiText? CounterLabel { get; set; }

    /// <summary>Seconds since editing began, for the host's caret blink.</summary>
    public float CaretTime { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Refresh();
        }
    }

    /// <summary>Binds an operation to the end of editing, as the scene does.</summary>
    public void BindEndEdit(Action operation) => _onEndEdit.Add(operation);

    protected override void OnShown() => Refresh();

    protected override void OnHidden()
    {
        if (IsEditing)
        {
            World.Ui.Focus(null);
        }
    }

    protected override void OnFrame()
    {
        if (IsEditing)
        {
            CaretTime += World.Clock.UnscaledDeltaTime;
        }
    }

    public void OnPointerDown(Vector2 canvasPosition) { }

    public void OnPointerUp(Vector2 canvasPosition) { }

    public void OnPointerClick(Vector2 canvasPosition) => BeginEdit();

    internal void BeginEdit()
    {
        if (IsEditing)
        {
            return;
        }

        IsEditing = true;
        IsAllSelected = SelectAllOnFocus && _text.Length > 0;
        CaretTime = 0;
        World.Ui.Focus(this);
        Refresh();
    }

    /// <summary>Ends editing and raises the end-of-edit event once.</summary>
    internal void EndEdit()
    {
        if (!IsEditing)
        {
            return;
        }

        IsEditing = false;
        IsAllSelected = false;
        if (World.Ui.Focused == this)
        {
            World.Ui.Focus(null);
        }

        Refresh();
        foreach (var op in _onEndEdit)
        {
            World.Guard(op, $"end of edit of {this}");
        }
    }

    internal void HandleKeys(InputSnapshot input)
    {
        if (!IsEditing)
        {
            return;
        }

        if (input.TypedText.Length > 0)
        {
            Type(input.TypedText);
        }

        foreach (var key in input.KeysPressed)
        {
            if (key == Key.Backspace)
            {
                Backspace();
            }
            else if (key == Key.Delete && IsAllSelected)
            {
                ClearSelected();
            }
            else if (key is Key.Left or Key.Right or Key.Home or Key.End)
            {
                Deselect();
            }
            else if (key == Key.Enter) { EndEdit(); return; }
        }
    }

    /// <summary>Appends typed text, dropping control characters and anything past the limit.</summary>
    internal void Type(string typed)
    {
        _typing.Clear();
        bool replaces = false;
        foreach (var ch in typed)
        {
            replaces |= !char.IsControl(ch);
        }
        // Typing over the whole selection keeps nothing of the old text, so the limit holds from zero.
        int kept = IsAllSelected && replaces ? 0 : _text.Length;
        if (kept > 0 || !replaces)
        {
            _typing.Append(_text);
        }

        if (replaces)
        {
            IsAllSelected = false;
        }

        foreach (var ch in typed)
        {
            if (!char.IsControl(ch))
            {
                _typing.Append(ch);
            }
        }

        _text = Limit(_typing.ToString(), kept);
        CaretTime = 0;
        Refresh();
    }

    /// <summary>Removes the last whole character (a surrogate pair or a letter with its combining marks).</summary>
    internal void Backspace()
    {
        if (IsAllSelected) { ClearSelected(); return; }
        if (_text.Length == 0)
        {
            return;
        }

        var starts = StringInfo.ParseCombiningCharacters(_text);
        _text = _text[..starts[^1]];
        CaretTime = 0;
        Refresh();
    }

    private void ClearSelected()
    {
        IsAllSelected = false;
        _text = "";
        CaretTime = 0;
        Refresh();
    }

    private void Deselect()
    {
        if (!IsAllSelected)
        {
            return;
        }

        IsAllSelected = false;
        CaretTime = 0;
    }

    // Typing never cuts what was there before it: a text already past the limit only refuses more.
    private string Limit(string text, int kept)
    {
        int limit = Math.Max(CharacterLimit, kept);
        if (CharacterLimit <= 0 || text.Length <= limit)
        {
            return text;
        }

        int cut = limit;
        if (cut > kept && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--; // never keep half a character
        }

        return text[..cut];
    }

    private void Refresh()
    {
        if (TextLabel is not null)
        {
            TextLabel.Text = _text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsEditing;
        }

        if (FocusGraphic is not null)
        {
            FocusGraphic.Enabled = IsEditing;
        }

        if (CounterLabel is not null)
        {
            CounterLabel.Text = CharacterLimit > 0
                ? _text.Length.ToString(CultureInfo.InvariantCulture) + "/" + CharacterLimit.ToString(CultureInfo.InvariantCulture)
                : _text.Length.ToString(CultureInfo.InvariantCulture);
        }
    }
}
