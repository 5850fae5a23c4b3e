/*
 * Carries values that a character's state machines ask for to the controllers that act on them.
 * Set records a value for a machine; InternalApply passes a value on, and InternalApplyDefault
 * passes on a fixed value through the same path. The controller is looked up in the machine's
 * configuration under a CharacterConfigKeys name at each application, so nothing is cached here. A
 * machine without that controller makes the application do nothing.
 */
using Velmor.Helper.StateMachine;

namespace Velmor.Characters.Properties;

/// <summary>An animation asked for by a state: by catalogue id when the id is above 0, else by name.</summary>
public readonly record struct SkeletonAnimationRequest(string animationName, int animationId)
{
    /// <summary>
    /// A null name becomes an empty string, and the id 0 makes InternalApply choose by name.
    /// </summary>
    public static SkeletonAnimationRequest FromName(string name) => new(name ?? string.Empty, 0);

    /// <summary>
    /// The id must be above 0 to count: InternalApply reads 0 or less as a request by name, and the
    /// name here is empty.
    /// </summary>
    public static SkeletonAnimationRequest FromId(int id) => new(string.Empty, id);
}

/// <summary>The animation the character plays.</summary>
public class PropertySkeletonAnimation : MultiStateProperty<SkeletonAnimationRequest>
{
    public static readonly SkeletonAnimationRequest defaultRequest = new("idle", 0);

    public void Set(IComparableConfigurable machine, string animationName) => Set(machine, SkeletonAnimationRequest.FromName(animationName));

    public void Set(IComparableConfigurable machine, int animationId) => Set(machine, SkeletonAnimationRequest.FromId(animationId));

    protected override void InternalApply(IComparableConfigurable machine, SkeletonAnimationRequest value)
    {
        var controller = machine.GetConfigValue<ISkeletonController?>(CharacterConfigKeys.SKELETON_CONTROLLER);
        if (controller == null)
        {
            return;
        }

        // The id wins over the name. FromId(7) reaches SetAnimation(7), while defaultRequest has
        // id 0 and reaches SetAnimation("idle").
        if (value.animationId > 0)
        {
            controller.SetAnimation(value.animationId);
        }
        else
        {
            controller.SetAnimation(value.animationName);
        }
    }

    protected override void InternalApplyDefault(IComparableConfigurable machine) => InternalApply(machine, defaultRequest);
}

/// <summary>The character's alpha and how long it takes to get there.</summary>
public class PropertyRenderVisibility : MultiStateProperty<(float alpha, float time)>
{
    public void Set(IComparableConfigurable machine, float alpha) => SetWithTime(machine, alpha, 0f);

    /// <summary>
    /// Alpha and time travel as one tuple, so a state's fade length stays with its alpha.
    /// </summary>
    public void SetWithTime(IComparableConfigurable machine, float alpha, float time) => Set(machine, (alpha, time));

    protected override void InternalApply(IComparableConfigurable machine, (float alpha, float time) value) =>
        machine.GetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER)?.SetSpriteVisibilityInTime(value.alpha, value.time);

    /// <summary>
    /// Fully opaque with a time of 0, the same time Set uses when no fade is asked for.
    /// </summary>
    protected override void InternalApplyDefault(IComparableConfigurable machine) => InternalApply(machine, (1f, 0f));
}

/// <summary>Whether the character's bubble shows.</summary>
public class PropertyTooltipVisibility : MultiStateProperty<bool>
{
    protected override void InternalApply(IComparableConfigurable machine, bool value) =>
        machine.GetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER)?.SetTooltipVisibility(value);

    protected override void InternalApplyDefault(IComparableConfigurable machine) => InternalApply(machine, true);
}

/// <summary>Whether the character is drawn mirrored.</summary>
public class PropertyRenderFlip : MultiStateProperty<bool>
{
    protected override void InternalApply(IComparableConfigurable machine, bool value) =>
        machine.GetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER)?.SetFlipped(value);

    protected override void InternalApplyDefault(IComparableConfigurable machine) => InternalApply(machine, false);
}

/// <summary>Whether the character may walk.</summary>
public class PropertyMovementEnable : MultiStateProperty<bool>
{
    protected override void InternalApply(IComparableConfigurable machine, bool value) =>
        machine.GetConfigValue<IMovementCoordinator?>(CharacterConfigKeys.MOVEMENT_COORDINATOR)?.SetMovementEnabled(value);

    /// <summary>
    /// Walking is allowed by default, so a state has to set false to hold the character still.
    /// </summary>
    protected override void InternalApplyDefault(IComparableConfigurable machine) => InternalApply(machine, true);
}
