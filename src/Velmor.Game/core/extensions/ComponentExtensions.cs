using System.Reflection;
using Velmor.Engine;

namespace Velmor.Core.Extensions;

/// <summary>Copies a component's settings onto other objects.</summary>
public static class ComponentExtensions
{
    private const BindingFlags InstanceDeclared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Adds to <paramref name="destination"/> a new component of exactly the source's kind with the source's
    /// settings, returned as T (null when it is not a T, or when there is no destination).
    /// </summary>
    public static T? CopyComponentTo<T>(this Component source, GameObject? destination)
        where T : class => source.CopyComponentTo(destination) as T;

    public static Component? CopyComponentTo(this Component source, GameObject? destination)
    {
        if (destination == null)
        {
            return null;
        }

        var kind = source.GetType();
        Component copy;
        try
        {
            copy = destination.AddComponent(kind);
        }
        catch (Exception ex)
        {
            Logger.LogError("CopyComponentTo: cannot add a " + kind.Name + " to " + destination.Name + ": " + ex.Message);
            return null;
        }

        CopySettings(source, copy, kind);
        return copy;
    }

    /// <summary>One copy per destination, in the order of the destinations.</summary>
    public static T?[] CopyComponentToMultiple<T>(this Component source, GameObject?[] destinations)
        where T : class => [.. destinations.Select(d => source.CopyComponentTo<T>(d))];

    public static Component?[] CopyComponentToMultiple(this Component source, GameObject?[] destinations) =>
        [.. destinations.Select(source.CopyComponentTo)];

    /// <summary>Instance properties, public and not, declared by the kind and (recursive) each base kind, the kind's own first.</summary>
    public static List<PropertyInfo> GetPropertyInfos(this Type type, bool recursive)
    {
        var result = new List<PropertyInfo>();
        for (var t = type; t != null; t = recursive ? t.BaseType : null)
        {
            result.AddRange(t.GetProperties(InstanceDeclared));
        }

        return result;
    }

    /// <summary>Instance fields, public and not, declared by the kind and (recursive) each base kind, the kind's own first.</summary>
    public static List<FieldInfo> GetFieldInfos(this Type type, bool recursive)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t != null; t = recursive ? t.BaseType : null)
        {
            result.AddRange(t.GetFields(InstanceDeclared));
        }

        return result;
    }

    private static void CopySettings(Component source, Component copy, Type kind)
    {
        foreach (var property in kind.GetPropertyInfos(true))
        {
            // The object's name and tag are the object's own, not the component's settings.
            if (string.Equals(property.Name, "name", StringComparison.OrdinalIgnoreCase)
                || string.Equals(property.Name, "tag", StringComparison.OrdinalIgnoreCase)
                || property.SetMethod == null
                || property.GetMethod == null
                || property.GetIndexParameters().Length > 0
                || property.IsDefined(typeof(ObsoleteAttribute), true))
            {
                continue;
            }

            try
            {
                property.SetValue(copy, property.GetValue(source));
            }
            catch (Exception)
            {
                // One setting that cannot be copied does not stop the others.
            }
        }

        foreach (var field in kind.GetFieldInfos(true))
        {
            if (field.IsDefined(typeof(ObsoleteAttribute), true) || field.IsLiteral)
            {
                continue;
            }

            if (field.IsPublic || IsMarkedSerialized(field))
            {
                field.SetValue(copy, field.GetValue(source));
            }
        }
    }

    /// <summary>A non-public field is a setting when it carries a serialize-field mark (the engine's or the game's).</summary>
    private static bool IsMarkedSerialized(FieldInfo field) =>
        field.GetCustomAttributes(true).Any(a => a.GetType().Name == nameof(SerializeFieldAttribute));
}

/// <summary>Marks a non-public field of a component as one of its settings (copied with the component).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
