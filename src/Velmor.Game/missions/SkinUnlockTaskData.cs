using Velmor.API.Narratives;

namespace Velmor.NarrativeMissions;

/// <summary>
/// A task done when one skin is unlocked (a character's or a building's): the skin named by the step's "what",
/// counted once, and done from the start when the skin is already unlocked.
/// </summary>
public abstract class SkinUnlockTaskData : HostedTaskData
{
    public int SkinId;
    public int Amount = 1;

    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.What, "what", step))
        {
            return false;
        }

        SkinId = unchecked((int)step.What!.Value);
        return true;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        IsTaskDoneFromTheBeginnig = Host.IsSkinUnlocked(SkinId);
        if (IsTaskDoneFromTheBeginnig)
        {
            OnUpdate(SkinId);
        }
    }

    public void OnUpdate(int skinId)
    {
        if (skinId == SkinId)
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;
}
