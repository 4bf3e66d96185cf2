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
        // Every member starts facing the same way, on a grid round the spawn point by join order, so two cars are
        // never made inside each other.
        var at = getCarList.Transform.Position + StartingSlot(Multiplayer.LocalPlayer?.ActorNumber ?? 1);
        var obj = Multiplayer.Instantiate(getCarList.Cars[index].Name, at, Quaternion.Identity);
        car = obj?.GetComponent<Car>();
        // This member's camera rig switches with the view button.
        if (cam_manager is null && Runtime.FindObjectOfType<CamManager>() is { } views) cam_manager = views;
    }

    /// <summary>Metres between two cars side by side (the start straight is 14 m wide), and between two rows.</summary>
    const float SlotWidth = 3f, SlotDepth = 7f;

    /// <summary>
    /// Where the member who joined <paramref name="actor"/>-th starts, from the spawn point: the first on it, then
    /// alternately right and left of it, five abreast, the next five a row behind (cars face +z).
    /// </summary>
    public static Vector3 StartingSlot(int actor)
    {
        int slot = Math.Max(0, actor - 1) % 10;
        int column = slot % 5, row = slot / 5;
        float side = column == 0 ? 0f : (column + 1) / 2 * (column % 2 == 1 ? 1f : -1f);
        return new Vector3(side * SlotWidth, 0f, -row * SlotDepth);
    }
}
