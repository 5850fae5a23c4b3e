using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Characters;

/// <summary>
/// The character template object the grid map copies for every owned character: the node with its picture,
/// bubble and touch shape, the path follower and its destination setter, the behaviour controller, and the
/// behaviour holder with the layer owners (mode, status, movement, in that order) the mode behaviours and the status behaviours (free, job, moment) under the holder.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>The normal walking speed, in world units a second.</summary>
    public const float WALK_SPEED = 1f;

    /// <summary>The tooltip art's pixels per world unit (the city's element pictures use the same).</summary>
    public const float TOOLTIP_PIXELS_PER_UNIT = Velmor.Data.BalanceData.DEFAULT_CITY_PIXELS_PER_UNIT;

    public static GameObject Build()
    {
        var root = new GameObject("Character");
        root.SetActive(false);
        var node = root.AddComponent<CharacterElementNode>();
        var controller = root.AddComponent<CharacterBehaviourController>();
        var follower = root.AddComponent<PathFollower>();
        follower.MaxSpeed = WALK_SPEED;
        var setter = root.AddComponent<DestinationSetter>();

        var sprite = new GameObject("Sprite", root.Transform).AddComponent<SpriteRenderer>();
        // The bubble over a character shows the mission and activity icons, like an element's.
        var tooltip = Velmor.City.CityElementTemplates.BuildTooltip(root.Transform, 0, TOOLTIP_PIXELS_PER_UNIT);
        // On the map's touch layer, like the elements' touch outlines: it answers taps only and never counts as an
        // overlap of the element the player has in hand when the character walks under it.
        var touch = new GameObject(CharacterElementNode.TOUCH_COLLIDER_NAME, root.Transform) { Layer = Velmor.City.CityMapLayout.TOUCH_LAYER }.AddComponent<PolygonCollider2D>();
        node._spriteRenderer = sprite;
        node._tooltip = tooltip;
        node._touchCollider = touch;

        var holder = new GameObject("Behaviour", root.Transform);
        holder.AddComponent<CharacterModeStatus>();
        holder.AddComponent<CharacterBehaviourStatus>();
        var movement = holder.AddComponent<CharacterBehaviourMovement>();
        movement._ai = follower;
        movement._aiDestination = setter;
        controller._behaviourHolder = holder;

        var modes = new GameObject("Modes", holder.Transform);
        node._editingModeController = modes.AddComponent<CharacterModeEditing>();
        var dialogue = modes.AddComponent<CharacterModeDialogue>();
        dialogue._visualController = node;
        dialogue._movementController = movement;
        modes.AddComponent<CharacterModeScriptedScene>()._visualController = node;

        var statuses = new GameObject("Statuses", holder.Transform);
        var free = statuses.AddComponent<CharacterBehaviourFree>();
        free._visualController = node;
        holder.GetComponent<CharacterBehaviourStatus>()!._freeBehaviour = free;
        var task = statuses.AddComponent<CharacterBehaviourTask>();
        task._visualController = node;
        task._movementController = movement;
        var moment = statuses.AddComponent<CharacterBehaviourMoment>();
        moment._visualController = node;
        moment._movementController = movement;
        return root;
    }
}
