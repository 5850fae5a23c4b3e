using Velmor.Engine;

namespace Velmor.Core;

/// <summary>A reusable list item: filled from one data entry, shown or hidden as a whole scene object.</summary>
public interface IPopulable<T>
{
    void SetUp(T populateData);

    GameObject GetSceneObject { get; }
}

public static partial class CommonTools
{
    /// <summary>
    /// Fills pool items from data: the items from <paramref name="startingIndex"/> on are set up with the entries
    /// in order and shown; entries left over get new items from <paramref name="GetNewObjectToPopulate"/> (which
    /// keeps them where the caller wants them; they are set up, not shown or counted here); otherwise, with
    /// <paramref name="hideLeftOver"/>, the unused items are hidden. Returns the item index after the last reused
    /// item and the number of entries placed on reused items.
    /// </summary>
    public static (int, int) SimpleListPool<T, U>(IReadOnlyList<T> populatingList, IReadOnlyList<U> listToPopulate, Func<U> GetNewObjectToPopulate, int startingIndex, bool hideLeftOver)
        where U : IPopulable<T>
    {
        if (populatingList == null)
        {
            throw new ArgumentException("Populating list is default");
        }

        if (listToPopulate == null)
        {
            throw new ArgumentException("List to Populate is default");
        }

        ArgumentNullException.ThrowIfNull(GetNewObjectToPopulate);
        ArgumentOutOfRangeException.ThrowIfNegative(startingIndex);

        var dataIndex = 0;
        var itemIndex = startingIndex;
        while (dataIndex < populatingList.Count && itemIndex < listToPopulate.Count)
        {
            var item = listToPopulate[itemIndex];
            item.SetUp(populatingList[dataIndex]);
            item.GetSceneObject.SetActive(true);
            dataIndex++;
            itemIndex++;
        }

        var placed = dataIndex;
        var reached = itemIndex;
        if (dataIndex < populatingList.Count)
        {
            for (; dataIndex < populatingList.Count; dataIndex++)
            {
                var made = GetNewObjectToPopulate();
                made.SetUp(populatingList[dataIndex]);
            }
        }
        else if (hideLeftOver)
        {
            for (var i = itemIndex; i < listToPopulate.Count; i++)
            {
                listToPopulate[i].GetSceneObject.SetActive(false);
            }
        }

        return (reached, placed);
    }
}
