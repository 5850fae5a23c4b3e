using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.Tutorials;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>Shows a feature's explanation card once, as soon as the interface is free after a given mission has started.</summary>
[GameDataRecord]
public sealed class TaskExplanationCard : ScriptedExplanation
{
    private int _missionId = -1;

    public int ExplanationTypeNumber { get; set; }

    /// <summary>One leading character, then the mission id in decimal digits ("r6").</summary>
    public string? NarrativeMissionId { get; set; }

    [JsonIgnore]
    public ExplanationType ExplanationType => (ExplanationType)ExplanationTypeNumber;

    /// <summary>The mission id of <see cref="NarrativeMissionId"/>, parsed once; 0 (logged once) when it does not parse.</summary>
    [JsonIgnore]
    public int MissionId
    {
        get
        {
            if (_missionId == -1)
            {
                try
                {
                    var text = NarrativeMissionId ?? throw new FormatException("The card has no mission id");
                    if (text.Length < 2)
                    {
                        throw new FormatException("The mission id \"" + text + "\" has no digits after its first character");
                    }

                    _missionId = int.Parse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
                }
                catch (Exception ex) when (ex is FormatException or OverflowException)
                {
                    _missionId = 0;
                    Logger.LogException(ex);
                }
            }

            return _missionId;
        }
    }

    public override string GetExplanationId() => string.Format(CultureInfo.InvariantCulture, "explanation_{0}", ExplanationTypeNumber);

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady);
    }

    public override bool ShouldRegister() => !IsMissionCompleted(MissionId);

    public override bool ShouldTrigger() => HasMissionStarted(MissionId);

    public override void Register()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        GameEvents.OnNarrativeMissionsUpdate += OnNarrativeMissionsUpdate;
    }

    public override void Unregister() => GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;

    public void OnNarrativeMissionsUpdate() => CheckAndTriggerIfRequired();

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitUntil(static () => HudReady);
        yield return new WaitForEndOfFrame();
        yield return new WaitWhile(static () => Screens is { } ui && (ui.CurrentPopup != null || ui.GetCurrentMenu() != null));
        ExplanationCard.ShowExplanationCardPopup(ExplanationType, null);
        MarkAsComplete();
    }
}

/// <summary>
/// Shows an explanation card instead of the pressed task's guidance on the first go-button press of given kinds;
/// closing the card runs that guidance and completes the task.
/// </summary>
public abstract class TaskExplanationCardTriggeredByTaskType : TaskTypeTriggeredScriptedExplanation
{
    public int ExplanationTypeNumber { get; set; }

    [JsonIgnore]
    public ExplanationType ExplanationType => (ExplanationType)ExplanationTypeNumber;

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();
        CloseMenu(MenuScreenType.Missions);
        ExplanationCard.ShowExplanationCardPopup(ExplanationType, AfterExplanation);
    }

    /// <summary>The card closed: the pressed task's guidance runs, then the task completes.</summary>
    public void AfterExplanation()
    {
        _taskData?.GuidePlayer();
        MarkAsComplete();
    }
}

/// <summary>The skins card on the first press of a skin task's go button.</summary>
[GameDataRecord]
public sealed class Task10ExplainSkins : TaskExplanationCardTriggeredByTaskType
{
    public override string GetExplanationId() => "task_10";
}
