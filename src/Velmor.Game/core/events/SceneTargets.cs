using Velmor.Engine;

namespace Velmor.Helper.InternalNotifications;

/// <summary>Answers whether a callback's target is a scene object that the engine has destroyed.</summary>
internal static class SceneTargets
{
    public static bool IsDestroyed(object? target) => target switch
    {
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        _ => false,
    };
}
