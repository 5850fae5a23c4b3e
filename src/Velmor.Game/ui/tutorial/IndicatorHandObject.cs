using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>A marker on an interface object that the pointing hand can be sent to by its type.</summary>
public sealed class IndicatorHandObject : Behaviour
{
    /// <summary>The tutorial targets, by the number the tutorial data uses.</summary>
    public enum HandIndicatorType
    {
        None = 0,
        FirstSkin = 1,
        FirstElementInGallery = 2,
        ProgressButton = 3,
        LootBox = 4,
        FirstMilestone = 5,
        LastMilestone = 6,
        FirstElement = 7,
        Upgrade = 8,
        Match3Button = 9,
        FirstTask = 10,
        MainActionButton = 11,
        SpecialOrders = 12,
        Inventory = 13,
        Desires = 14,
        Points = 15,
        PowerUpShovel = 16,
        PowerUpSwap = 17,
        PowerUpRake = 18,
        Skip = 19,
        M3StoreButton = 20,
    }

    public HandIndicatorType type;

    /// <summary>The marker is active and of that type.</summary>
    public bool IsAvailable(HandIndicatorType handType) => IsActiveAndEnabled && type == handType && handType != HandIndicatorType.None;

    /// <summary>Points the scene's hand at the middle of this object.</summary>
    public void Indicate()
    {
        var manager = UIManager.Instance;
        if (manager is null)
        {
            Logger.LogError($"IndicatorHandObject {Name}: there is no UI manager to point the hand");
            return;
        }

        manager.IndicateUIPosition(Centre(), IndicatorHand.HandDirection.Automatic);
    }

    private Vector3 Centre()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return Transform.Position;
        }

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
