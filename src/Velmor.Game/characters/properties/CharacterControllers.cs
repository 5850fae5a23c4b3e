namespace Velmor.Characters;

/// <summary>Plays the animations the character's states ask for.</summary>
public interface ISkeletonController
{
    void SetAnimation(string animationName);

    void SetAnimation(int animationId);
}

/// <summary>Shows, fades, mirrors the character and its bubble for the character's states.</summary>
public interface IVisibilityController
{
    void SetSpriteVisibility(float value);

    void SetSpriteVisibilityInTime(float value, float time);

    void SetTooltipVisibility(bool value);

    void SetFlipped(bool flipped);
}

/// <summary>The names of the configuration values the character's machines share.</summary>
public static class CharacterConfigKeys
{
    public const string SKELETON_CONTROLLER = "skeleton_controller";
    public const string VISIBILITY_CONTROLLER = "visibility_controller";
    public const string CHARACTER_ID = "character_id";
    public const string MOVEMENT_COORDINATOR = "movement_coordinator";
    public const string EDITING_MODE_TRANSPARENCY = "editing_mode_transparency";
    public const string MOVEMENT_CONTROLLER = "movement_controller";
    public const string TARGET_POSITION = "target_position";
    public const string IDLE_CONTROLLER = "idle_controller";
    public const string ANIMATION_ID = "animation_id";
    public const string SHOULD_HIDE = "should_hide";
    public const string BUILDING_INSTANCE_ID = "building_instance_id";
}
