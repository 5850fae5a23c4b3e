using Velmor.City;

namespace Velmor.Helper.InternalNotifications;

/// <summary>A city HUD button was pressed; offered before the button opens its own screen.</summary>
public class EventHUDButtonPressed : ConsumableTargetedEvent<HudElementType>
{
}

/// <summary>The city HUD spotlights a mission or a grid element (true) or releases the spotlight (false).</summary>
public class EventHUDElementFocused : SimpleEvent<bool>
{
}

/// <summary>A grid element's construction completed (decorations are built at once).</summary>
public class EventOnGridElementBuilt : SimpleEvent<GridElementState>
{
}

/// <summary>A grid element was set down and started its construction.</summary>
public class EventOnGridElementPlaced : SimpleEvent<OnGridElementPlacedData>
{
}

/// <summary>A grid element's construction is ready to be collected.</summary>
public class EventOnGridElementReady : SimpleEvent<GridElementState>
{
}

/// <summary>A tap-and-hold on a map element reached the required hold time.</summary>
public class EventOnTapAndHoldSuccessful : SimpleEvent<ISelectable>
{
}

/// <summary>A movable map element was touched or tapped; a consumer that takes the tap stops its own tap action.</summary>
public class EventTappedOnTapAndHoldableElement : ConsumableSimpleEvent<ISelectable>
{
}
