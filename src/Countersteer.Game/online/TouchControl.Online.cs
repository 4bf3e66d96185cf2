using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// Online the controls make the player's car through the room, so every member gets a copy.
public sealed partial class TouchControl
{
    void CreateOnlineCar()
    {
        if (getCarList is null) { Log.Warning("controls: no spawn on this track to take the car list from"); return; }
        int index = Prefs.GetInt(ProfileKeys.Car);
        if (index < 0 || index >= getCarList.Cars.Count) { Log.Warning($"controls: no car number {index}"); return; }
        // Every member starts at the same point, facing the same way.
        var obj = Multiplayer.Instantiate(getCarList.Cars[index].Name, getCarList.Transform.Position, Quaternion.Identity);
        car = obj?.GetComponent<Car>();
        // This member's camera rig switches with the view button.
        if (cam_manager is null && Runtime.FindObjectOfType<CamManager>() is { } views) cam_manager = views;
    }
}
