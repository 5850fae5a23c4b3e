namespace Velmor.Inventory;

/// <summary>What changed in the inventory (the base of every inventory notification).</summary>
public class InventoryUpdateEvent
{
}

/// <summary>One item's stack changed.</summary>
public class InventoryItemUpdateEvent : InventoryUpdateEvent
{
    public int ItemID;
    public int PreviusStoredAmmount;
    public int NewStoredAmmount;
}

/// <summary>The capacity changed (level size plus bought slots), before and after.</summary>
public class InventoryCapacityUpdateEvent : InventoryUpdateEvent
{
    public int PreviusCapacity;
    public int NewCapacity;
}
