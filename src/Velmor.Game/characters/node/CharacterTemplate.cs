using Velmor.City;
using Velmor.Engine;

namespace Velmor.Characters;

/// <summary>
/// The character template object the grid map copies for every owned character: the node with its picture,
/// bubble and touch shape, the behaviour controller, and the behaviour holder with the layer owners (mode,
/// status) and the mode behaviours under the mode owner.
/// </summary>
public static class CharacterTemplate
{
    public static GameObject Build()
    {
        var root = new GameObject("Character");
        root.SetActive(false);
        var node = root.AddComponent<CharacterElementNode>();
        var controller = root.AddComponent<CharacterBehaviourController>();

        var sprite = new GameObject("Sprite", root.Transform).AddComponent<SpriteRenderer>();
        var tooltip = new GameObject("Tooltip", root.Transform).AddComponent<TooltipDisplay>();
        var touch = new GameObject(CharacterElementNode.TOUCH_COLLIDER_NAME, root.Transform).AddComponent<PolygonCollider2D>();
        node._spriteRenderer = sprite;
        node._tooltip = tooltip;
        node._touchCollider = touch;

        var holder = new GameObject("Behaviour", root.Transform);
        holder.AddComponent<CharacterModeStatus>();
        holder.AddComponent<CharacterBehaviourStatus>();
        controller._behaviourHolder = holder;

        var modes = new GameObject("Modes", holder.Transform);
        node._editingModeController = modes.AddComponent<CharacterModeEditing>();
        modes.AddComponent<CharacterModeDialogue>()._visualController = node;
        modes.AddComponent<CharacterModeScriptedScene>()._visualController = node;
        return root;
    }
}
