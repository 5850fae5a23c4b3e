using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Tutorials;
using Velmor.UI;
using Step = Velmor.API.Narratives.Step;

namespace Velmor.NarrativeMissions;

/// <summary>A scripted cut-scene; of several records in a row only the first one's scene runs.</summary>
public class ScriptedSceneStepData : MissionStepData
{
    public string _scriptedScene = string.Empty;

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        _scriptedScene = stepsGroup.Count > 0 ? stepsGroup[0].ScriptedScene ?? string.Empty : string.Empty;
        return true;
    }

    public override void OnStepStart(MissionState missionState)
    {
        base.OnStepStart(missionState);
        if (_scriptedScene.Length == 0)
        {
            OnStepEnd();
            return;
        }

        if (!ScriptedSceneManager.RunScene(_scriptedScene, OnSceneFinished))
        {
            // The scene list has no such scene (logged by the manager): the story goes on without it.
            OnStepEnd();
        }
    }

    public void OnSceneFinished() => OnStepEnd();

    public override void CleanReferences()
    {
    }
}

/// <summary>An explanation card of one record; the step ends when the card closes.</summary>
public class HelpStepData : MissionStepData
{
    public ExplanationType TutorialType;

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        if (stepsGroup.Count != 1)
        {
            return false;
        }

        if (stepsGroup[0].What is not { } what)
        {
            Logger.LogWarning(MissionData.MissingFieldWarning(settings.MissionData, stepsGroup[0], "what"));
            return false;
        }

        TutorialType = (ExplanationType)what;
        return true;
    }

    public override void OnStepStart(MissionState missionState)
    {
        base.OnStepStart(missionState);
        NarrativeMissionsManager.DebugLog(DebugTag + "HelpStep Started");
        if (TutorialType == ExplanationType.None)
        {
            // No card answers for "none", so nothing would ever close it: the step has nothing to show and ends.
            OnStepEnd();
            return;
        }

        ExplanationCard.ShowExplanationCardPopup(TutorialType, OnStepEnd);
    }

    public override void OnStepEnd()
    {
        NarrativeMissionsManager.DebugLog(DebugTag + "HelpStep Ended");
        base.OnStepEnd();
    }

    public override void CleanReferences()
    {
    }
}
