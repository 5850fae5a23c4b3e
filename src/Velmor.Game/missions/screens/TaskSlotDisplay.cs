using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;

namespace Velmor.NarrativeMissions;

/// <summary>
/// One task of the mission screen: its explanation, icon and progress, and the go button (or its locked look, or
/// the completed mark). The task can open an info popup in the slot; the QA button that adds one progress shows
/// only in sandbox builds.
/// </summary>
public class TaskSlotDisplay : Behaviour
{
    public Label? _taskExplanation;
    public Image? _taskIcon;
    public GameObject? _levelBlockInfo;
    public Label? _progress;
    public Button? _goButton;
    public GameObject? _lockedByLvlGoButton;
    public GameObject? _completitionIndication;
    public GameObject? _infoPopupGo;
    public Label? _infoPopupText;
    public GameObject? _addProgressButton;
    public TaskData? _currentTask;

    /// <summary>Told true when an info popup of the slot opens, false when they close.</summary>
    public event Action<bool>? SetInfoPopupActiveCallback;

    /// <summary>
    /// The QA button shows only in the build's sandbox environment. The environment comes from the build's own
    /// settings (an SDK that has not started counts as production), never from anything the server sends.
    /// </summary>
    public static bool IsSandboxBuild => VelmorSDK.IsStarted && VelmorSDK.Environment == Velmor.SDK.Environment.SANDBOX;

    public void SetUp(TaskData task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _addProgressButton?.SetActive(IsSandboxBuild);
        _currentTask = task;
        GameObject.SetActive(true);
        if (_taskExplanation != null)
        {
            _taskExplanation.Text = task.GetTaskExplanation();
        }

        if (_taskIcon != null)
        {
            _taskIcon.Sprite = task.GetTaskIcon();
        }

        if (_progress != null)
        {
            _progress.Text = task.GetTaskProgress();
        }

        if (task.Progress() < task.MaxProgress())
        {
            var possible = task.IsTaskPossible();
            _goButton?.GameObject.SetActive(true);
            if (_goButton != null)
            {
                _goButton.Interactable = possible;
            }

            _lockedByLvlGoButton?.SetActive(!possible);
            _completitionIndication?.SetActive(false);
        }
        else
        {
            _goButton?.GameObject.SetActive(false);
            _lockedByLvlGoButton?.SetActive(false);
            _completitionIndication?.SetActive(true);
        }

        task.OnShowInfoPopupCallback = ShowInfoPopup;
    }

    /// <summary>The go button: offered to the tutorials first, else the task takes the player where it advances.</summary>
    public void TaskButtonClick() => _currentTask?.OnGoButtonPressed();

    public void ShowInfoPopup(string text)
    {
        if (_infoPopupText != null)
        {
            _infoPopupText.Text = text ?? string.Empty;
        }

        _infoPopupGo?.SetActive(true);
        SetInfoPopupActiveCallback?.Invoke(true);
    }

    /// <summary>The locked go button: why the task cannot be done yet.</summary>
    public void ShowLevelLockInfo()
    {
        _levelBlockInfo?.SetActive(true);
        SetInfoPopupActiveCallback?.Invoke(true);
    }

    public void CloseInfoPopup()
    {
        _infoPopupGo?.SetActive(false);
        _levelBlockInfo?.SetActive(false);
        SetInfoPopupActiveCallback?.Invoke(false);
    }

    /// <summary>The QA button: one progress more.</summary>
    public void AddProgressToTask() => _currentTask?.ForceAddProgress(1);

    public Button? GetGoButton() => _goButton;
}
