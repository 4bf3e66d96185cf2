namespace Countersteer.Engine;

/// <summary>
/// A one-line text field. A click (or Enter while it is selected) starts editing; typed characters go in,
/// Backspace takes the last one off, and Enter, Escape or a click elsewhere ends editing and reports the text
/// to <see cref="OnEndEdit"/>.
/// </summary>
public sealed class TextInput : Selectable
{
    // The caret blinks at this rate in real seconds, paused or not.
    const float CaretBlinkSeconds = 0.53f;

    string _text = "";

    /// <summary>The label that shows the text being typed.</summary>
    public Text? TextDisplay { get; set; }

    /// <summary>The label shown while the field is empty and not being edited.</summary>
    public Text? PlaceholderDisplay { get; set; }

    /// <summary>Longest text accepted; 0 accepts any length.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Runtime.Ui.Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string text) => _text = text ?? "";

    public string Placeholder
    {
        get => PlaceholderDisplay?.Value ?? "";
        set { if (PlaceholderDisplay is not null) PlaceholderDisplay.Value = value; }
    }

    /// <summary>Starts editing as if clicked.</summary>
    public void Focus() => Runtime.Ui.Focus(this);

    /// <summary>Stops editing and reports the text.</summary>
    public void EndEdit()
    {
        if (IsFocused) Runtime.Ui.Focus(null);
    }

    internal void EditEnded() => OnEndEdit.Invoke(_text);

    internal override void PointerDown(System.Numerics.Vector2 point) => Focus();
    internal override void Submit() => Focus();

    internal void Type(IReadOnlyList<char> typed, bool backspace)
    {
        var text = _text;
        if (backspace && text.Length > 0) text = text[..^1];
        foreach (char ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            text += ch;
        }
        Text = text;
    }

    internal override void Sync()
    {
        bool caret = IsFocused && (int)(Time.UnscaledTime / CaretBlinkSeconds) % 2 == 0;
        if (TextDisplay is { IsDestroyed: false } shown) shown.Value = caret ? _text + "|" : _text;
        if (PlaceholderDisplay is { IsDestroyed: false } hint) hint.Enabled = _text.Length == 0 && !IsFocused;
    }
}
