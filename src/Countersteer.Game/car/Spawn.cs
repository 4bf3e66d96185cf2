using Countersteer.Engine;

namespace Countersteer;

/// <summary>Creates the player's car on a track when playing offline; online the controls create it instead.</summary>
public sealed class Spawn : Component
{
    /// <summary>Grip reduction passed to the car.</summary>
    public float Snow;
    /// <summary>Switch the car's headlights on.</summary>
    public bool Night;
    /// <summary>The car list, in the garage's order, indexed by the profile's "Car".</summary>
    public List<Template> Cars = new();
    /// <summary>The created car object.</summary>
    public SceneObject? car;
    /// <summary>The created car is only for show: not drivable.</summary>
    public bool menu;

    protected override void OnCreate() => SpawnCar(CarList.Selected(Prefs, Cars.Count, Log));

    public void SpawnCar(int c)
    {
        if (Multiplayer.IsConnected) return;
        if (c < 0 || c >= Cars.Count)
        {
            Log.Warning($"spawn: no car number {c} in a list of {Cars.Count}");
            return;
        }
        car = Instantiate(Cars[c], Transform.Position, Transform.Rotation);
        var component = car.GetComponent<Car>();
        if (component is null) return;
        if (menu) component.Driveble = false;
        if (Night) car.Transform.Find("Headlights")?.Owner.SetActive(true);
        component.Snow = Snow;
    }
}
