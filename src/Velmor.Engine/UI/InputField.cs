/*
 * Holds an editable line of text with a caret and mirrors it into a label and a placeholder.
 * ActivateInputField starts an edit and DeactivateInputField ends it; clicks, deselection,
 * disabling, Enter and Escape all lead to one of the two. While focused, Update feeds the frame's
 * typed text and keys into the editing methods and then calls Show. Assigned text and typed text
 * both pass through Filter, which applies the content type and the character limit. The editing
 * methods do nothing without focus, while assigning Text works at any time.
 */
using System.Text;

namespace Velmor.Engine.UI;

/// <summary>
/// Decides which characters Filter lets in. Password filters like Standard and differs only in
/// being displayed as asterisks.
/// </summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
}

/// <summary>
/// A one-line text box: a tap focuses it, typed characters go in (filtered by the content type and the
/// character limit), Backspace removes the last one, Enter submits and leaves. A tap elsewhere ends the edit.
/// The text shows in <see cref="TextComponent"/>, the placeholder while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    private string text = string.Empty;
    /// <summary>
    /// Seconds since focus was gained or the caret was last moved through CaretPosition; drives the
    /// blinking.
    /// </summary>
    private float caretTime;
    /// <summary>
    /// An index between characters, read through CaretPosition so that it stays within the text.
    /// </summary>
    private int caret;

    /// <summary>Where typing goes, 0..length.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(caret, 0, text.Length);
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            // Restarts the blink, so the caret is visible straight after a move.
            caretTime = 0f;
        }
    }

    public Label? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Applies to characters as they enter; changing it does not filter the text already held.
    /// </summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>
    /// Assigned values are filtered like typed ones: "12a3" in an integer field is stored as "123".
    /// </summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? string.Empty, string.Empty);
        // The comparison uses the filtered value, so an assignment that changes nothing raises no
        // event and leaves the caret alone.
        if (filtered == text)
        {
            Show();
            return;
        }

        text = filtered;
        // Replacing the text moves the caret to the end, even during an edit.
        caret = text.Length;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Keeps the characters of <paramref name="input"/> that may follow <paramref name="existing"/>.</summary>
    internal string Filter(string input, string existing)
    {
        // The builder starts with the existing text so that the limit and the position rules see
        // what comes before. With "1." existing in a decimal field, "5.2" yields "52", because the
        // second point is refused.
        var sb = new StringBuilder(existing);
        foreach (char c in input)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
            {
                break;
            }

            if (Accepts(c, sb))
            {
                sb.Append(c);
            }
        }

        // Only the newly accepted characters are returned.
        return sb.ToString()[existing.Length..];
    }

    private bool Accepts(char c, StringBuilder before)
    {
        // Refused for every content type, so a line break or backspace code inside typed text is
        // never inserted. Those keys are handled in Update.
        if (char.IsControl(c))
        {
            return false;
        }

        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0) || (c == '.' && !before.ToString().Contains('.')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
            InputContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "@._-+".Contains(c),
            _ => true,
        };
    }

    /// <summary>
    /// Calling this on a field that is already focused, as a second tap does, moves the caret back
    /// to the end.
    /// </summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsFocused = true;
        caretTime = 0f;
        caret = text.Length;
        EventSystem.EnsureExists().SetSelectedGameObject(GameObject);
        Show();
    }

    public void DeactivateInputField()
    {
        // Clearing the selection below can come back here through OnDeselect. This test, with the
        // flag cleared before the event, makes OnEndEdit fire once per edit.
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Show();
        OnEndEdit.Invoke(text);
        // A listener of OnEndEdit may have selected something else by now, and that selection is
        // kept.
        if (EventSystem.Current?.CurrentSelected == GameObject)
        {
            EventSystem.Current.SetSelectedGameObject(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    public void OnDeselect() => DeactivateInputField();

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        // A field that becomes non-interactable during an edit ends it, raising OnEndEdit.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        caretTime += Time.UnscaledDeltaTime;
        // Typed text goes in before the keys are handled, so Enter in the same frame submits it as
        // well.
        TypeText(Input.InputString);
        if (Input.GetKeyDown(Key.Backspace))
        {
            Backspace();
        }

        if (Input.GetKeyDown(Key.Delete))
        {
            DeleteForward();
        }

        if (Input.GetKeyDown(Key.Left))
        {
            CaretPosition--;
        }

        if (Input.GetKeyDown(Key.Right))
        {
            CaretPosition++;
        }

        if (Input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }

        if (Input.GetKeyDown(Key.End))
        {
            CaretPosition = text.Length;
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Escape keeps the typed text and raises OnEndEdit, but not OnSubmit.
            DeactivateInputField();
        }

        // Refreshes each frame so the caret blinks and edits appear; the editing methods do not
        // redraw by themselves.
        Show();
    }

    /// <summary>Types characters as if from the keyboard (what the frame's typed text does).</summary>
    public void TypeText(string? typed)
    {
        if (string.IsNullOrEmpty(typed) || !IsFocused)
        {
            return;
        }

        int at = CaretPosition;
        var added = Filter(typed, text[..at]);
        if (CharacterLimit > 0)
        {
            // Filter counted only the text before the caret, so the part after it is taken into
            // account here. With a limit of 5 and "abcd" with the caret at 1, typing "xyz" passes
            // Filter whole but is cut to "x", giving "axbcd".
            added = added[..Math.Min(added.Length, Math.Max(0, CharacterLimit - text.Length))];
        }

        if (added.Length > 0)
        {
            text = text[..at] + added + text[at..];
            caret = at + added.Length;
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        int at = CaretPosition;
        if (IsFocused && at > 0)
        {
            // With "abc" and the caret at 2 this leaves "ac" and the caret at 1.
            text = text[..(at - 1)] + text[at..];
            caret = at - 1;
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Removes the character after the caret.</summary>
    public void DeleteForward()
    {
        int at = CaretPosition;
        if (IsFocused && at < text.Length)
        {
            // The caret index stays as it is, because the following characters move up to it.
            text = text[..at] + text[(at + 1)..];
            OnValueChanged.Invoke(text);
        }
    }

    public void Submit()
    {
        if (!IsFocused)
        {
            return;
        }

        // Submit listeners run while the field is still focused; OnEndEdit follows from the call
        // below.
        OnSubmit.Invoke(text);
        DeactivateInputField();
    }

    private void Show()
    {
        if (owner == null)
        {
            return;
        }

        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            // One asterisk per character keeps the length equal, so the caret index fits the
            // masked text too.
            var shown = ContentType == InputContentType.Password ? new string('*', text.Length) : text;
            if (TextComponent.RichText)
            {
                // Typed text is shown as typed: a "<" the player enters is not a tag.
                TextComponent.RichText = false;
            }

            // Visible for the first half of every second: at 0.3 the product truncates to 0 and
            // shows, at 0.7 to 1 and hides.
            bool caretOn = IsFocused && ((int)(caretTime * 2f) % 2 == 0);
            int at = CaretPosition;
            TextComponent.Text = caretOn ? shown[..at] + "|" + shown[at..] : shown;
        }

        if (Placeholder != null && !Placeholder.IsDestroyed)
        {
            // The placeholder disappears on focus, before anything is typed.
            Placeholder.Enabled = text.Length == 0 && !IsFocused;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A field disabled in the middle of an edit still reports OnEndEdit.
        DeactivateInputField();
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CloneListeners();
        OnEndEdit = OnEndEdit.CloneListeners();
        OnSubmit = OnSubmit.CloneListeners();
        // Cleared directly rather than through DeactivateInputField, so no OnEndEdit is raised
        // here.
        IsFocused = false;
    }
}
