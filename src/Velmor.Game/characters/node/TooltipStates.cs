using Velmor.City;

namespace Velmor.Characters;

/// <summary>One thing a character's bubble can show; the more important state (greater priority) shows first.</summary>
public interface ITooltipState
{
    void Set(TooltipDisplay tooltip, int missionId);

    void Unset(TooltipDisplay tooltip);

    int GetPriority();
}

/// <summary>The character has a narrative mission to start: the quest bubble.</summary>
public class TooltipHasMissionState : ITooltipState
{
    public void Set(TooltipDisplay tooltip, int missionId) => tooltip?.ShowNarrativeMission(missionId);

    public void Unset(TooltipDisplay tooltip) => tooltip?.Hide();

    public int GetPriority() => 0;
}

/// <summary>The character's job is done and waits to be collected: the "completed" bubble.</summary>
public class TooltipGenericMissionToCollectState : ITooltipState
{
    public void Set(TooltipDisplay tooltip, int missionId) => tooltip?.ShowCompleted();

    public void Unset(TooltipDisplay tooltip) => tooltip?.Hide();

    public int GetPriority() => 1;
}
