/*
 * Asks a tester for a value and hands it to the calling cheat action, or just shows a message. The
 * static openers go through Open, which checks access, fetches the popup asynchronously and runs
 * the matching Show or ShowError. Those put the caller's action into one of three callback fields,
 * choose the visible inputs and let SetPopup fill and show the form. The button runs ProcessInput,
 * which feeds the callback that is set, and then Close, which empties all three.
 */
using System.Globalization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The cheat actions' small form (popup 20): a text, one integer, two integers, or only a message. The popup is
/// reused: every opener resets labels, fields and callbacks, and closing clears the callbacks so a late press
/// cannot reach an earlier caller.
/// </summary>
public sealed class InputCheatPopup : PopupScreen
{
    public const string PLACEHOLDER = "Enter value...";

    public Label? _title;
    public Label? _description;
    public InputField? _inputField1;
    public InputField? _inputField2;
    public Label? _placeHolder1;
    public Label? _placeHolder2;
    public Button? _doneButton;
    /// <summary>
    /// At most one of these three is set at a time, since SetCallbacks is only ever given one
    /// action or none. ProcessInput relies on that and checks no form type.
    /// </summary>
    private Action<int>? _onInputIntCallback;
    private Action<int, int>? _onInputIDAmountCallback;
    private Action<string>? _onInputStringCallback;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.InputCheatPopup;

    public string Field1 { get => _inputField1?.Text ?? string.Empty; set => _inputField1?.SetTextWithoutNotify(value); }

    public string Field2 { get => _inputField2?.Text ?? string.Empty; set => _inputField2?.SetTextWithoutNotify(value); }

    /// <summary>
    /// The three overloads differ only in the type of the third argument, so a literal null there
    /// does not compile; cast it to the wanted Action type.
    /// </summary>
    public static void ShowInputCheatPopup(string title, string description, Action<string>? onInputStringCallback, Action<InputCheatPopup>? callback) =>
        Open(popup => popup.Show(title, description, onInputStringCallback), InputContentType.Standard, title, description, callback);

    public static void ShowInputCheatPopup(string title, string description, Action<int>? onInputEndCallback, Action<InputCheatPopup>? callback) =>
        Open(popup => popup.Show(title, description, onInputEndCallback), InputContentType.IntegerNumber, title, description, callback);

    public static void ShowInputCheatPopup(string title, string description, Action<int, int>? onInputEndCallback, Action<InputCheatPopup>? callback) =>
        Open(popup => popup.Show(title, description, onInputEndCallback), InputContentType.IntegerNumber, title, description, callback);

    public static void ShowErrorInputCheatPopup(string title, string description, Action<InputCheatPopup>? callback) =>
        Open(popup => popup.ShowError(title, description), InputContentType.Standard, title, description, callback);

    private static void Open(Action<InputCheatPopup> show, InputContentType type, string title, string description, Action<InputCheatPopup>? callback)
    {
        if (!QAAudience.Allows(CheatPopup.TOOL_NAME))
        {
            return;
        }

        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            Logger.LogError("InputCheatPopup: no screen manager to ask '" + title + "'");
            return;
        }

        QATemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<InputCheatPopup>(PopupScreenType.InputCheatPopup, popup =>
        {
            // Sets the callbacks and visible fields, which the SetPopup after it leaves alone.
            // That call sets the content type again, so type has to match the form chosen by show.
            show(popup);
            popup.SetPopup(title, description, type, PLACEHOLDER);
            // Runs last because SetPopup empties both inputs: a caller that presets Field1 to
            // "100" here keeps it.
            callback?.Invoke(popup);
        });
    }

    public void Show(string title, string description, Action<string>? callback)
    {
        SetCallbacks(null, null, callback);
        SetFields(first: true, second: false);
        SetPopup(title, description, InputContentType.Standard, PLACEHOLDER);
    }

    public void Show(string title, string description, Action<int>? callback)
    {
        SetCallbacks(callback, null, null);
        SetFields(first: true, second: false);
        SetPopup(title, description, InputContentType.IntegerNumber, PLACEHOLDER);
    }

    /// <summary>
    /// The only form with both inputs visible; its callback runs only when both hold a valid
    /// integer.
    /// </summary>
    public void Show(string title, string description, Action<int, int>? callback)
    {
        SetCallbacks(null, callback, null);
        SetFields(first: true, second: true);
        SetPopup(title, description, InputContentType.IntegerNumber, PLACEHOLDER);
    }

    public void ShowError(string title, string description)
    {
        SetCallbacks(null, null, null);
        SetFields(first: false, second: false);
        SetPopup(title, description, InputContentType.Standard, PLACEHOLDER);
    }

    public void SetPopup(string title, string description, InputContentType contentType, string placeholderText)
    {
        if (_title != null)
        {
            _title.Text = title;
        }

        if (_description != null)
        {
            _description.Text = description;
        }

        // The popup is reused, so text typed during the last opening has to go.
        SetInputText(string.Empty);
        SetInputContentType(contentType);
        SetPlaceholderText(placeholderText);
        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            ui.ShowPopup(this);
        }
    }

    public void SetInputText(string text)
    {
        Field1 = text;
        Field2 = text;
    }

    public void SetInputContentType(InputContentType contentType)
    {
        if (_inputField1 != null)
        {
            _inputField1.ContentType = contentType;
        }

        if (_inputField2 != null)
        {
            _inputField2.ContentType = contentType;
        }
    }

    public void SetPlaceholderText(string text)
    {
        if (_placeHolder1 != null)
        {
            _placeHolder1.Text = text;
        }

        if (_placeHolder2 != null)
        {
            _placeHolder2.Text = text;
        }
    }

    /// <summary>The form's button: the input goes to its callback, then the popup closes.</summary>
    public void DoneBtn()
    {
        // The order matters: Close sets the callbacks to null, so closing first would lose the
        // input.
        ProcessInput();
        Close();
    }

    /// <summary>Integers are read as plain decimal numbers (a sign and white space allowed); the text form gets the text as it is.</summary>
    public void ProcessInput()
    {
        // A number that cannot be read calls nothing, yet DoneBtn still closes the popup. In the
        // two-integer form "7" and "50" give (7, 50), while "7" with an empty second field gives
        // nothing, as the single-integer callback is null there.
        if (TryParse(Field1, out var first))
        {
            _onInputIntCallback?.Invoke(first);
            if (TryParse(Field2, out var second))
            {
                _onInputIDAmountCallback?.Invoke(first, second);
            }
        }

        // Outside the number check, so the text form passes on whatever was typed, an empty text
        // included.
        _onInputStringCallback?.Invoke(Field1);
    }

    public override void Close()
    {
        SetCallbacks(null, null, null);
        base.Close();
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        // Attached here and not in Show, which runs on every opening and would add a further
        // listener each time.
        _doneButton?.OnClick.AddListener(DoneBtn);
    }

    /// <summary>
    /// The invariant culture keeps the result independent of the device's language. " -5 " gives
    /// -5; "1,000", "2.5" and "2147483648", one above the int range, are refused.
    /// </summary>
    private static bool TryParse(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    private void SetCallbacks(Action<int>? number, Action<int, int>? two, Action<string>? text)
    {
        _onInputIntCallback = number;
        _onInputIDAmountCallback = two;
        _onInputStringCallback = text;
    }

    /// <summary>
    /// A hidden input still exists, so Field2 stays readable and SetPopup clears it too.
    /// </summary>
    private void SetFields(bool first, bool second)
    {
        _inputField1?.GameObject.SetActive(first);
        _inputField2?.GameObject.SetActive(second);
    }
}
