using System.Collections;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The typewriter of a speech bubble: puts the whole text into its label and reveals it character by character at
/// <see cref="CharsPerSecond"/> (rich-text tags are not characters; spaces cost no time), then calls back once.
/// The writing runs as a routine on a host object (this component unless another host is set), one frame step
/// at a time on the game's scaled clock.
/// </summary>
public class AnimatedDialogText : Behaviour
{
    public const float DEFAULT_CHARS_PER_SECOND = 15f;

    // Frame times are floats: a text of n characters must not end one frame early because n frames of 1/60 s add
    // up to a hair more than the exact time. A thousandth of a character is far below anything a player sees.
    private const double PROGRESS_EPSILON = 1e-3;

    /// <summary>Characters revealed per second of game time; 0 or less shows the text at once.</summary>
    public float CharsPerSecond = DEFAULT_CHARS_PER_SECOND;

    /// <summary>The label written into (the label on this object when unset).</summary>
    public Label? _textMeshP;

    private Behaviour? _routineHost;
    private Coroutine? _writingRoutine;
    private Behaviour? _routineOwner;
    private bool _writing;
    private int _writingNumber;
    private Action? onCompleteCallback;

    /// <summary>From <see cref="WriteText"/> until the writing ends, is finished or is cleaned.</summary>
    public bool IsWriting => _writing;

    /// <summary>The label the text goes into, or none.</summary>
    public Label? Label => _textMeshP ??= GetComponent<Label>();

    /// <summary>The object whose routine does the writing (the speech bubble makes itself the host).</summary>
    public void SetRoutineHost(Behaviour? host) => _routineHost = host;

    /// <summary>
    /// Writes <paramref name="textToWrite"/>; a writing in progress is finished first (its callback runs).
    /// <paramref name="completedCallback"/> runs once when the whole text shows.
    /// </summary>
    public void WriteText(string? textToWrite, Action? completedCallback)
    {
        if (_writing)
        {
            FinishCurrentWriting();
        }

        onCompleteCallback = completedCallback;
        _writing = true;
        var number = ++_writingNumber;
        var host = _routineHost is { IsDestroyed: false, IsActiveAndEnabled: true } ? _routineHost : this;
        if (!host.IsActiveAndEnabled)
        {
            // Nothing can run a routine on a switched-off object: the text shows whole at once.
            if (Label is { } label)
            {
                label.Text = textToWrite ?? string.Empty;
                label.MaxVisibleCharacters = -1;
            }

            CompleteWriting(number);
            return;
        }

        var routine = host.StartCoroutine(Write(textToWrite ?? string.Empty, number));

        // A text that needs no time has already been completed inside StartCoroutine.
        _writingRoutine = _writing && number == _writingNumber ? routine : null;
        _routineOwner = _writingRoutine != null ? host : null;
    }

    /// <summary>Ends the writing now: the whole text shows and the completion runs once.</summary>
    public void FinishCurrentWriting()
    {
        if (_writing)
        {
            StopRoutine();
            CompleteWriting(_writingNumber);
        }

        ShowAll();
    }

    /// <summary>Ends any writing (its completion runs), then empties the label.</summary>
    public void CleanText()
    {
        if (_writing)
        {
            StopRoutine();
            CompleteWriting(_writingNumber);
        }

        var label = Label;
        if (label != null)
        {
            label.Text = string.Empty;
            label.MaxVisibleCharacters = 0;
        }
    }

    private IEnumerator Write(string text, int number)
    {
        var label = Label;
        if (label == null)
        {
            Logger.LogError($"{Name}: the dialog text has no label to write into");
            CompleteWriting(number);
            yield break;
        }

        label.Text = text;
        label.ForceMeshUpdate();
        var count = label.CharacterCount;
        if (CharsPerSecond <= 0f || count == 0)
        {
            label.MaxVisibleCharacters = -1;
            CompleteWriting(number);
            yield break;
        }

        double progress = 0d;
        var shown = -1;
        label.MaxVisibleCharacters = 0;
        while (true)
        {
            if (progress > count + PROGRESS_EPSILON)
            {
                label.MaxVisibleCharacters = -1;
                CompleteWriting(number);
                yield break;
            }

            var index = (int)(progress + PROGRESS_EPSILON);
            if (index != shown)
            {
                shown = index;
                while (shown < count && label.CharacterAt(shown) == ' ')
                {
                    shown++;
                    progress += 1d;
                }

                label.MaxVisibleCharacters = shown;
            }

            yield return null;
            progress += Time.DeltaTime * (double)CharsPerSecond;
        }
    }

    private void CompleteWriting(int number)
    {
        if (!_writing || number != _writingNumber)
        {
            return;
        }

        _writing = false;
        _writingRoutine = null;
        _routineOwner = null;
        var callback = onCompleteCallback;
        onCompleteCallback = null;
        callback?.Invoke();
    }

    private void StopRoutine()
    {
        if (_writingRoutine != null && _routineOwner is { IsDestroyed: false })
        {
            _routineOwner.StopCoroutine(_writingRoutine);
        }

        _writingRoutine = null;
        _routineOwner = null;
    }

    private void ShowAll()
    {
        if (Label is { } label)
        {
            label.MaxVisibleCharacters = -1;
        }
    }
}
