using System.Numerics;
using System.Text.Json.Serialization;
using Velmor.Engine;

namespace Velmor.TweenAnimations;

/// <summary>
/// The designer values of the reward fly-in ("SingletonBehaviourData/RewardAnimationsManagerData"). Lengths are
/// in the fly-in container's units, times in seconds. The icon template is an interface object; when the asset
/// names none the manager builds a plain image icon.
/// </summary>
public class RewardAnimationsManagerData
{
    [JsonIgnore]
    public GameObject? AnimationTemplate;
    public float JumpXOffset;
    public float JumpXMovementFallOff;
    public float JumpHeight;
    public float JumpHeightFallOff;
    public float JumpSpeed;
    public float RamdomizeJumpOffset;
    public float FlySpeed;
    public float ResizeSize;
    public Vector2 FlyCurveOffset;
}
