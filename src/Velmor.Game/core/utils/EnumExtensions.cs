using System.ComponentModel;
using System.Reflection;

namespace Velmor.Core.Extensions;

public static class EnumExtensions
{
    /// <summary>The description declared on the value (the first, when several), else the value's name.</summary>
    public static string GetEnumDescription(this Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        var description = field?.GetCustomAttributes<DescriptionAttribute>(false).FirstOrDefault();
        return description?.Description ?? name;
    }

    /// <summary>How many values the value's enumeration declares.</summary>
    public static int GetLength(this Enum value) => Enum.GetNames(value.GetType()).Length;

    /// <summary>The value of <typeparamref name="TEnum"/> with the same name, ignoring case; a missing name throws.</summary>
    public static TEnum ConvertEnum<TEnum>(this Enum source)
        where TEnum : struct, Enum
    {
        var name = Enum.GetName(source.GetType(), source)
            ?? throw new ArgumentException($"{source.GetType().Name} value {source} has no name to convert to {typeof(TEnum).Name}.", nameof(source));
        return Enum.Parse<TEnum>(name, ignoreCase: true);
    }
}
