using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Debugging;

/// <summary>A marker for colliders in debug views; it does nothing at run time.</summary>
public sealed class DebugCollider : Behaviour
{
    public Color _color = Color.Green;
}
