/*
 * A click or a call focuses the field, and while it is focused Update applies the frame's typed
 * characters and editing keys. Text changes, from typing or from code, go through SetText, which
 * enforces the limit, moves the caret and notifies; Show then copies the state to the text
 * component and placeholder. Focus is tied to the UI system's selected element, so selecting
 * something else ends the edit through OnDeselect.
 */
namespace Dornak.Platform.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text entry: click to focus, type, Backspace deletes, Enter or a click elsewhere ends
/// the edit. Character limit, value-changed and end-edit events.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    [Authored] public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    [Authored] public Graphic? placeholder;
    [Authored("text")] public string initialText = "";
    /// <summary>0 for no limit.</summary>
    [Authored] public int characterLimit;
    /// <summary>
    /// Filters typed characters only; text set from code or authored is merely cut to the limit.
    /// </summary>
    [Authored] public InputContentType contentType = InputContentType.Standard;
    /// <summary>
    /// Checked when focus is asked for; code can still set the text.
    /// </summary>
    [Authored] public bool readOnly;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    /// <summary>
    /// Raised by Enter alone, just before onEndEdit.
    /// </summary>
    public readonly UiEvent<string> onSubmit = new();

    private string _text = "";
    /// <summary>
    /// The text with the caret bar inserted, kept ready so that blinking only swaps two existing
    /// strings. It must be rebuilt whenever the text or caret changes.
    /// </summary>
    private string _shownCaret = "|";
    private int _caret;
    /// <summary>
    /// Set by the first SetText, even one that changes nothing, so that Awake does not put
    /// initialText over a value given earlier, an empty one included.
    /// </summary>
    private bool _init;
    private bool _caretOn;
    /// <summary>
    /// True while Update edits the text, which tells SetText to shift the caret by the change in
    /// length.
    /// </summary>
    private bool _typing;

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Where typing inserts, 0 to the text's length.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            var c = Math.Clamp(value, 0, _text.Length);
            if (c == _caret) return;
            _caret = c;
            _shownCaret = _text.Insert(_caret, "|");
            Show();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // What the player types is shown as typed, never read as rich-text tags.
        if (textComponent is not null) textComponent.richText = false;
        if (!_init) SetText(initialText, false);
        // SetText returns before showing when the initial text is empty or a value was already
        // set, so the display is brought up to date here.
        Show();
    }

    private void SetText(string? value, bool notify)
    {
        _init = true;
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Compared after the cut: with a limit of 5 and "hello" present, setting "hello!" raises
        // no event and leaves the caret alone.
        if (value == _text) return;
        // Typing keeps the caret after what was typed; a text set from outside puts it at the end.
        _caret = _typing ? Math.Clamp(_caret + value.Length - _text.Length, 0, value.Length) : value.Length;
        _text = value;
        _shownCaret = value.Insert(_caret, "|");
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (textComponent is not null)
        {
            if (textComponent.richText) textComponent.richText = false;
            textComponent.text = isFocused && _caretOn ? _shownCaret : _text;
        }
        if (placeholder is not null) placeholder.Enabled = _text.Length == 0 && !isFocused;
    }

    public void ActivateInputField()
    {
        if (readOnly || !IsInteractable()) return;
        isFocused = true;
        InputState.Current.KeyboardCaptured = true;
        UiSystem.Current.SetSelected(GameObject);
        Show();
    }

    public void Select() => ActivateInputField();

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the deselection below, which calls OnDeselect on this same field;
        // otherwise that would end the edit again and raise onEndEdit twice.
        isFocused = false;
        InputState.Current.KeyboardCaptured = false;
        if (ReferenceEquals(UiSystem.Current.Selected, GameObject)) UiSystem.Current.SetSelected(null);
        Show();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void OnDeselect()
    {
        if (isFocused) DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused && Engine.HasCurrent) DeactivateInputField();
    }

    /// <summary>
    /// A minus is taken only while the text is empty, and a decimal point only while it holds none.
    /// </summary>
    private bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && _text.Length == 0),
        InputContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.')),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    protected internal override void Update()
    {
        if (!isFocused) return;
        var input = InputState.Current;
        var typed = input.InputString;
        _typing = true;
        if (typed.Length > 0)
        {
            // The frame's characters are gathered in a copy and set once, so listeners hear of one
            // change. Typing x into "abc" at caret 1 gives "axbc", and the caret becomes 1 + 4 - 3
            // = 2.
            var t = _text;
            var at = _caret;
            foreach (var c in typed)
            {
                if (!Accepts(c)) continue;
                if (characterLimit > 0 && t.Length >= characterLimit) break;
                t = t.Insert(at, c.ToString());
                at++;
            }
            SetText(t, true);
        }
        if (input.GetKeyDown(Key.Backspace) && _caret > 0) SetText(_text.Remove(_caret - 1, 1), true);
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            // Steps past the character to delete, because SetText moves the caret back by the lost
            // length. In "abc" at caret 1 it goes to 2, b is removed, and it returns to 1.
            _caret++;
            SetText(_text.Remove(_caret - 1, 1), true);
        }
        _typing = false;
        // The setter clamps, so stepping beyond either end does nothing.
        if (input.GetKeyDown(Key.Left)) caretPosition = _caret - 1;
        if (input.GetKeyDown(Key.Right)) caretPosition = _caret + 1;
        if (input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (input.GetKeyDown(Key.End)) caretPosition = _text.Length;
        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        // Escape keeps what was typed and raises onEndEdit, but not onSubmit.
        if (input.GetKeyDown(Key.Escape)) DeactivateInputField();
        // Half a second on, half a second off: 3.2 s gives 6, even, so shown; 3.7 s gives 7, so
        // hidden. Unscaled time keeps it blinking when the time scale is 0.
        var caret = ((int)(Engine.Current.Time.UnscaledTimeAsDouble * 2) & 1) == 0;
        if (caret != _caretOn)
        {
            _caretOn = caret;
            Show();
        }
    }
}
