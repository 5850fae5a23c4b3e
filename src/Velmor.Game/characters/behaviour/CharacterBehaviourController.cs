/*
 * Runs one character's behaviour: Init builds a master state machine from the layer owners on the
 * behaviour holder, Start launches it with a coroutine that updates it at the end of each frame,
 * and Stop or destruction ends both. Init has to come first, because Start and OnTrigger do
 * nothing while there is no machine. States reach the character through the two controller
 * interfaces stored in the machine's config, and those calls are passed on to the node.
 */
using System.Collections;
using Velmor.Engine;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>
/// The owner of a character's behaviour: a master machine with one layer per layer-owner component of the
/// behaviour holder (mode, status, movement in the template), updated at the end of every frame, and the
/// controller the layers' properties act through.
/// </summary>
public class CharacterBehaviourController : Behaviour, ISkeletonController, IVisibilityController
{
    /// <summary>
    /// When null, Init looks for layer owners on this component's own object. CharacterModeDialogue
    /// also searches below this holder for its movement controller.
    /// </summary>
    public GameObject? _behaviourHolder;
    private MultiLayerStateMachine? _stateMachine;
    private CharacterElementNode? _visualController;
    private Coroutine? _updateRoutine;
    private RoutineHandler? _handler;

    public MultiLayerStateMachine? StateMachine => _stateMachine;

    public CharacterElementNode? Node => _visualController;

    public bool IsRunning => _updateRoutine != null;

    public void Init(CharacterElementNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _visualController = node;
        _stateMachine = new MultiLayerStateMachine();
        // These values go in before any layer is configured, because RegisterObservers reads the
        // character id at that point.
        _stateMachine.SetConfigValue<ISkeletonController?>(CharacterConfigKeys.SKELETON_CONTROLLER, this);
        _stateMachine.SetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER, this);
        _stateMachine.SetConfigValue(CharacterConfigKeys.CHARACTER_ID, node.CharacterId);

        var holder = _behaviourHolder ?? GameObject;
        var owners = holder.GetComponents<Component>().OfType<IStateMachineLayerOwner<CharacterElementNode>>().ToList();
        ReportMissingOwner<CharacterModeStatus>(owners, node);
        ReportMissingOwner<CharacterBehaviourStatus>(owners, node);
        ReportMissingOwner<CharacterBehaviourMovement>(owners, node);
        foreach (var owner in owners)
        {
            // The layer joins the master before it is configured: the id that ConfigureLayer's
            // observers need is read through the layer, but Init sets it on the master alone.
            var layer = owner.InitLayer(node);
            _stateMachine.AddLayer(layer);
            owner.ConfigureLayer(layer);
        }
    }

    /// <summary>Starts the master machine and the update routine; a start after the first changes nothing.</summary>
    public new void Start()
    {
        // Nothing happens before Init, or on an object that is destroyed or waiting to be, so no
        // coroutine starts on an object about to go.
        if (_stateMachine == null || _stateMachine.HasStarted || IsDestroyedOrPending())
        {
            return;
        }

        _handler ??= new RoutineHandler(this);
        _stateMachine.Start(_handler);
        _updateRoutine = StartCoroutine(StateMachineUpdate());
    }

    public void Stop()
    {
        _stateMachine?.End();
        if (_updateRoutine != null)
        {
            StopCoroutine(_updateRoutine);
            _updateRoutine = null;
        }
    }

    public void OnTrigger(string trigger) => _stateMachine?.OnTrigger(trigger);

    public IEnumerator StateMachineUpdate()
    {
        // Waiting once before the loop keeps the first update out of the Start call itself.
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            try
            {
                _stateMachine?.Update();
            }
            catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or InvalidCastException or NullReferenceException)
            {
                // One state that cannot go on must not stop this character's behaviour for good.
                global::Logger.LogError("Character " + (_visualController?.CharacterId ?? -1) + ": behaviour update failed (" + ex.Message + ")");
            }

            // The wait stands outside the try because C# allows no yield return in a try block
            // with a catch. It is also reached after a caught failure, so the next attempt comes a
            // frame later.
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public virtual void SetAnimation(string animationName) => _visualController?.UpdateAnimation(animationName);

    public virtual void SetAnimation(int animationId) => _visualController?.FindAndUpdateAnimation(animationId);

    public virtual void SetSpriteVisibility(float value) => _visualController?.ChangeSpriteVisibility(value, 0f);

    public virtual void SetSpriteVisibilityInTime(float value, float time) => _visualController?.ChangeSpriteVisibility(value, time);

    public virtual void SetTooltipVisibility(bool value) => _visualController?._tooltip?.SetVisibility(value);

    public virtual void SetFlipped(bool flipped) => _visualController?.SetXDirection(flipped ? -1f : 1f);

    protected override void OnDestroy() => Stop();

    private bool IsDestroyedOrPending() => GameObject.IsDestroyed || GameObject.IsDestroyPending;

    private static void ReportMissingOwner<T>(List<IStateMachineLayerOwner<CharacterElementNode>> owners, CharacterElementNode node)
    {
        // A subclass of T counts as present, since this is a type match.
        if (!owners.Exists(o => o is T))
        {
            global::Logger.LogError("Character " + node.CharacterId + " has no " + typeof(T).Name + " on its behaviour holder; running the layers it has");
        }
    }
}
