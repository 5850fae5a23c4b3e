using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// The intro's lines: the timeline asks for the next one, which the typewriter writes (finishing a line still
/// being written first). Past the last key nothing changes, so the last line stays on screen.
/// </summary>
public class IntroDialogs : Behaviour
{
    private const string OUT_OF_RANGE = "Dialog index [{0}] is out of range.";

    /// <summary>The text keys of the lines, in order.</summary>
    public string[] _dialogsKeys = [];

    public AnimatedDialogText? _animatedText;

    /// <summary>The index of the line shown last; -1 before the first.</summary>
    public int dialogIndex = -1;

    private AnimatedDialogText? Text => _animatedText ??= GetComponent<AnimatedDialogText>();

    protected override void Awake()
    {
        base.Awake();
        CleanCurrentDialog();
    }

    /// <summary>Shows the next line; past the last key nothing happens.</summary>
    public void NextDialog()
    {
        dialogIndex++;
        if (dialogIndex >= 0 && dialogIndex < (_dialogsKeys?.Length ?? 0))
        {
            ShowDialog(dialogIndex);
        }
    }

    /// <summary>Stops the typewriter and empties the text.</summary>
    public void CleanCurrentDialog() => Text?.CleanText();

    private void ShowDialog(int index)
    {
        if (_dialogsKeys == null || index < 0 || index >= _dialogsKeys.Length)
        {
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, OUT_OF_RANGE, index));
            return;
        }

        var key = _dialogsKeys[index];
        var service = LocalizationService.Instance;
        var line = service.IsReady ? service.LocalizeString(key) : key;
        Text?.WriteText(line, null);
    }
}
