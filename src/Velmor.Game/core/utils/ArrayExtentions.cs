using System.Text;

namespace Velmor.UI.Extensions;

public static class ArrayExtentions
{
    /// <summary>The same copy as the core <see cref="Velmor.Core.Extensions.ArrayExtensions.SubArray{T}"/>.</summary>
    public static T[] SubArray<T>(this T[] data, int index, int length) => Velmor.Core.Extensions.ArrayExtensions.SubArray(data, index, length);

    public static void ApplyForEach<T>(this T[] data, Action<T> action)
    {
        foreach (var entry in data)
        {
            action(entry);
        }
    }

    /// <summary>A new array: the entries followed by one more.</summary>
    public static T[] Concat<T>(this T[] data, T toAdd)
    {
        var result = new T[data.Length + 1];
        Array.Copy(data, result, data.Length);
        result[^1] = toAdd;
        return result;
    }

    /// <summary>A new array: the entries of both arrays, in order.</summary>
    public static T[] Concat<T>(this T[] data, T[] toAdd)
    {
        var result = new T[data.Length + toAdd.Length];
        Array.Copy(data, result, data.Length);
        Array.Copy(toAdd, 0, result, data.Length, toAdd.Length);
        return result;
    }

    public static byte[] ToByteArray(this string str) => Encoding.UTF8.GetBytes(str);

    public static byte[] ToByteArray(this char[] chars) => Encoding.UTF8.GetBytes(chars);

    public static byte[] AppendByteArray(this byte[] byteArray1, byte[] byteArray2) => byteArray1.Concat(byteArray2);
}
