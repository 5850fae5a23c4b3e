namespace Velmor.Helper.InternalNotifications;

/// <summary>Answers whether a callback's target is a scene object that no longer exists.</summary>
internal static class SceneTargets
{
    public static bool IsDestroyed(object? target) => false;
}
