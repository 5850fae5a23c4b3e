using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.Rewards;

/// <summary>
/// One flying gift: it enters the map from outside, flies straight at its velocity and is gone once it has left the
/// map again. It hides (and stops) while a dialog or one of the city editors is open. A tap bursts it and flies the
/// rewards of a freshly rolled reward bag home; the bag is never stored.
/// </summary>
public class RandomCollectableReward : Behaviour
{
    public const float BURST_SECONDS = 2f;

    public GameObject? _burstEffectTemplate;

    private bool _enteredMap;
    private Vector3 _velocity = new(2f, 1f, 0f);
    private bool _following;

    /// <summary>The manager that made the gift (asked where the map is).</summary>
    public RandomCollectableRewardManager? Manager { get; set; }

    public Vector3 Velocity => _velocity;

    public bool EnteredMap => _enteredMap;

    public void SetDirection(float dirX, float dirY) => _velocity = new Vector3(_velocity.X * dirX, _velocity.Y * dirY, _velocity.Z);

    public void SetSpeed(float speed) => _velocity *= speed;

    /// <summary>Bursts the gift and pays the rewards of a reward bag rolled now (nothing when the bag has no definition).</summary>
    public void Tapped()
    {
        var position = Transform.Position;
        var bag = LootBoxManager.Instance?.LootboxObtainedByRandomCollectableReward();
        if (bag == null)
        {
            var id = EconomyServices.Current.Options?.RandomCollectableReward_CollectableId ?? 0;
            Logger.LogError($"Gifts - no reward bag [{id}] could be rolled; the gift bursts with nothing");
        }
        else
        {
            EconomyServices.Current.PlayRewardsAnimations(position, bag.LootItems);
        }

        var parent = Transform.Parent;
        GameObject.Destroy(GameObject);
        if (_burstEffectTemplate != null)
        {
            var burst = GameObject.Instantiate(_burstEffectTemplate, parent);
            burst.Transform.Position = position;
            burst.Transform.LocalRotation = 0f;
            burst.SetActive(true);
            if (Manager != null && !Manager.IsDestroyed)
            {
                Manager.DestroyLater(burst, BURST_SECONDS);
            }
            else
            {
                GameObject.Destroy(burst);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!_following)
        {
            GameEvents.OnDialogScreen += OnHoldingScreen;
            GameEvents.OnGridEditorMode += OnHoldingScreen;
            GameEvents.OnRoadEditorMode += OnHoldingScreen;
            _following = true;
        }
    }

    protected override void Update()
    {
        var manager = Manager;
        if (manager == null)
        {
            return;
        }

        var position = Transform.LocalPosition;
        if (!_enteredMap && manager.IsInMapBounds(Transform.Position))
        {
            _enteredMap = true;
        }

        Transform.LocalPosition = position + (_velocity * Time.DeltaTime);
        if (_enteredMap && !manager.IsInMapBounds(Transform.Position))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_following)
        {
            GameEvents.OnDialogScreen -= OnHoldingScreen;
            GameEvents.OnGridEditorMode -= OnHoldingScreen;
            GameEvents.OnRoadEditorMode -= OnHoldingScreen;
            _following = false;
        }

        base.OnDestroy();
    }

    private void OnHoldingScreen(bool open)
    {
        if (!GameObject.IsDestroyPending)
        {
            GameObject.SetActive(!open);
        }
    }
}
