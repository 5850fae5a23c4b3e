using System.Text;

namespace Velmor.Core.Extensions;

public static class ArrayExtensions
{
    /// <summary>A copy of <paramref name="length"/> entries starting at <paramref name="index"/>.</summary>
    public static T[] SubArray<T>(this T[] data, int index, int length)
    {
        var result = new T[length];
        Array.Copy(data, index, result, 0, length);
        return result;
    }
}
