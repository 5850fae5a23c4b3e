using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>The arrival plane's settings ("SingletonBehaviourData/AirplaneSpawnerData").</summary>
public sealed class AirplaneSpawnerData
{
    /// <summary>The plane: an <see cref="AirplaneController"/> on its root, its animator on a child.</summary>
    public GameObject? AirplaneTemplate { get; set; }
}

/// <summary>Makes the arrival plane that a scripted scene lands in the city.</summary>
public sealed class AirplaneSpawner : SingletonBehaviour<AirplaneSpawner, AirplaneSpawnerData>
{
    public const string DATA_PATH = "SingletonBehaviourData/" + nameof(AirplaneSpawnerData);

    static AirplaneSpawner() => ResetRegistry.Register(nameof(AirplaneSpawner), GameResetOrder.RUN, static () => _Data = null);

    /// <summary>The settings in use; none when the asset is missing.</summary>
    public static AirplaneSpawnerData? Data => _Data;

    protected override void Initialize() => _initialized = true;

    /// <summary>
    /// A new plane made from the template, where the template stands and without a parent; none (and an error
    /// logged) when there is no usable template.
    /// </summary>
    public AirplaneController? SpawnAirplane()
    {
        var template = _Data?.AirplaneTemplate;
        if (template == null || template.IsDestroyed)
        {
            // The template belongs to the scene that registered it: a later city scene registers its own.
            _Data = null;
            LoadData();
            template = _Data?.AirplaneTemplate;
        }

        if (template == null || template.IsDestroyed)
        {
            Logger.LogError("AirplaneSpawner - no plane template at " + DATA_PATH + "; no plane is made");
            return null;
        }

        var plane = GameObject.Instantiate(template);
        plane.SetActive(true);
        var controller = plane.GetComponent<AirplaneController>();
        if (controller == null)
        {
            Logger.LogError("AirplaneSpawner - the plane template '" + template.Name + "' has no " + nameof(AirplaneController) + "; no plane is made");
            GameObject.Destroy(plane);
        }

        return controller;
    }
}
