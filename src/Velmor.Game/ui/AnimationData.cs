/*
 * Turns an element record into the definition of a sprite-sheet animation: frame count, frame
 * size, grid and availability flags. The factory copies the numbers from the record and takes the
 * flags and a sheet loader from the asset database. The loader is kept rather than run, so the
 * sheet is first requested when Sheet is read.
 */
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Core;
using Velmor.Match3;

namespace Velmor.UI;

/// <summary>The definition of an animation element (effects played over the city): its sheet and frames.</summary>
public class AnimationData : IElementData
{
    public int ElementId;
    public string Name = string.Empty;
    public int FrameCount;
    public int FrameWidth;
    public int FrameHeight;
    public int Columns;
    public int Rows;
    public bool IsInVersion;
    public bool IsDeprecated;
    /// <summary>
    /// Stays in place unless the factory sets a loader, so an instance made with plain new yields a
    /// null sheet instead of throwing.
    /// </summary>
    private Func<Velmor.Engine.Sprite?> _sheetLoader = static () => null;

    /// <summary>
    /// Calls the loader on every read and may return null.
    /// </summary>
    public Velmor.Engine.Sprite? Sheet => _sheetLoader();

    public int GetElementID() => ElementId;

    /// <summary>
    /// Both flags must agree: an element in the version but deprecated is inactive.
    /// </summary>
    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>The definition of an animation record; none for a record without frames.</summary>
    public static AnimationData? CreateAndLoadAnimationData(Elements element, IMatch3ElementAssets assetDatabase, BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ArgumentNullException.ThrowIfNull(balanceData);
        // A zero or negative count is logged and gives null, which callers must handle; null
        // arguments throw instead.
        if (element.Framecount <= 0)
        {
            Logger.LogError($"[elementinfos] Animation element {element.Id} has no frames; it is left out", balanceData);
            return null;
        }

        return new AnimationData
        {
            ElementId = element.Id,
            Name = element.Name,
            FrameCount = (int)element.Framecount,
            FrameWidth = (int)element.Framewidth,
            FrameHeight = (int)element.Frameheight,
            Columns = (int)element.Spritecolumns,
            Rows = (int)element.Spriterows,
            IsInVersion = assetDatabase.IsElementInVersion(element),
            IsDeprecated = assetDatabase.IsElementDeprecated(element),
            _sheetLoader = assetDatabase.GetSpriteLoader(element, balanceData.PixelsPerUnitForGridElements),
        };
    }
}
