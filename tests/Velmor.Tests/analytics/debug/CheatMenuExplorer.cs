/*
 * Builds a NodeExplorer from objects made in code: a container and one template button, whose
 * component fields are filled by hand before the explorer receives them with the root node and the
 * change callback.
 */
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Debugging.CheatPopup;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>An explorer of a cheat-menu tree over a code-built button template, as the popup's layout makes it.</summary>
internal static class CheatMenuExplorer
{
    public static NodeExplorer Create(Node root, Action<Node>? onNodeChanged = null)
    {
        var container = RectTransform.Create("Container");
        var template = RectTransform.Create("Button").GameObject.AddComponent<CheatPopupButton>();
        template.GameObject.AddComponent<Image>();
        template._btn = template.GameObject.AddComponent<Button>();
        template._text = template.GameObject.AddComponent<Label>();
        // Both markers are parented to the template, so they belong to the button's own object
        // tree.
        template._backImg = RectTransform.Create("Back", RectTransform.Of(template.GameObject)).GameObject;
        template._explorableImg = RectTransform.Create("More", RectTransform.Of(template.GameObject)).GameObject;
        return new NodeExplorer(container, template, root, onNodeChanged);
    }
}
