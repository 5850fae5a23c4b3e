/*
 * Builds the scene that fly-in tests run in and advances it through simulated time. The
 * constructor sets up engine, log, economy, camera and canvas first, then the animation data, the
 * manager and finally the container. Tests add landing places with AddTarget and call Fly to run
 * past the end of a flight. EnterCity replaces the manager while the economy and its save stay, so
 * rewards can be followed from one scene to the next.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;
using Velmor.TweenAnimations;

namespace Velmor.Tests.Rewards;

/// <summary>
/// A headless engine with a camera, an interface canvas with the fly-in container, the fake economy's save and
/// a fly-in manager of the asked-for kind. A flight lasts <see cref="FlightSeconds"/>.
/// </summary>
internal sealed class FlyInWorld : IDisposable
{
    /// <summary>
    /// Passed on as JumpSpeed, just as FlySeconds becomes FlySpeed: both are durations in seconds,
    /// and together they make a flight of 0.5 seconds.
    /// </summary>
    public const float JumpSeconds = 0.2f;
    public const float FlySeconds = 0.3f;
    public const float FlightSeconds = JumpSeconds + FlySeconds;

    /// <summary>
    /// Without data, a plain string is registered at the manager's data path, so the lookup finds
    /// something of the wrong type. The data is settled before the manager component is added, so
    /// it is there whenever the manager first reads it.
    /// </summary>
    public FlyInWorld(bool withData = true, bool inMatch3 = false)
    {
        Engine = TestEngine.Start();
        Log = new LogCapture();
        Economy = new FakeEconomy();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        Camera = cameraObject.AddComponent<Camera>();
        Canvas = Canvas.Create("HUD Canvas");
        if (withData)
        {
            RewardAnimationsManager.UseData(new RewardAnimationsManagerData
            {
                JumpXOffset = 60f,
                JumpHeight = 80f,
                JumpSpeed = JumpSeconds,
                RamdomizeJumpOffset = 20f,
                FlySpeed = FlySeconds,
                ResizeSize = 0.6f,
                FlyCurveOffset = new Vector2(120f, -80f),
            });
        }
        else
        {
            // No usable asset where the manager looks for it.
            Resources.Register(RewardAnimationsManager.DATA_PATH, "not a data asset");
        }

        var managerObject = new GameObject("Reward animations");
        Manager = inMatch3 ? managerObject.AddComponent<RewardAnimationsManagerInM3>() : managerObject.AddComponent<RewardAnimationsManagerInCity>();
        var container = RectTransform.Create("Fly-in container", Canvas.RectTransform);
        container.Stretch();
        container.GameObject.AddComponent<RewardAnimationContainer>();
        Container = container;
        // One step lets the new components start before the test touches them.
        Engine.Step();
    }

    public TestEngine Engine { get; }

    public LogCapture Log { get; }

    public FakeEconomy Economy { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public RectTransform Container { get; }

    public RewardAnimationsManager Manager { get; private set; }

    public Velmor.Data.ProfileData Save => Economy.Profile;

    /// <summary>A landing place of the kind at the top of the screen, registered through its component.</summary>
    public RewardAnimationTarget AddTarget(RewardTargetType type, int elementId = -1, string? name = null, HudElementType hud = HudElementType.None)
    {
        var rect = RectTransform.Create(name ?? type + " target " + elementId, Canvas.RectTransform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(60f, 60f);
        // The anchor is the middle of the top edge, so this places the target 300 units left of
        // centre and 40 below the top.
        rect.AnchoredPosition = new Vector2(-300f, -40f);
        // The object stays inactive until type, id and HUD kind are set, so the component is
        // enabled with its final values rather than the defaults.
        rect.GameObject.SetActive(false);
        var target = rect.GameObject.AddComponent<RewardAnimationTarget>();
        target._rewardTargetType = type;
        target._elementID = elementId;
        target.GetRewardTarget().HudType = hud;
        rect.GameObject.SetActive(true);
        return target;
    }

    /// <summary>Swaps the scene's fly-in for the city's (the match-3 scene was left), keeping the save.</summary>
    public RewardAnimationsManagerInCity EnterCity()
    {
        // The step after Destroy lets the old manager go before its successor is created, as both
        // are reached through the one static Instance.
        GameObject.Destroy(Manager.GameObject);
        Engine.Step();
        var city = new GameObject("City reward animations").AddComponent<RewardAnimationsManagerInCity>();
        Manager = city;
        // Switching the container off and on runs its enable handling again with the new manager
        // present. The explicit SetAnimationContainer call then hands it over.
        Container.GameObject.SetActive(false);
        Container.GameObject.SetActive(true);
        RewardAnimationsManager.Instance!.SetAnimationContainer(Container.GameObject);
        Engine.Step();
        return city;
    }

    /// <summary>
    /// Runs 0.6 seconds: the 0.5 of a flight and a margin for its last frame.
    /// </summary>
    public void Fly() => Engine.RunFor(FlightSeconds + 0.1f);

    public void Dispose()
    {
        // Disposes in the reverse order of creation, so the engine outlives what was built on it.
        Economy.Dispose();
        Log.Dispose();
        Engine.Dispose();
    }
}
