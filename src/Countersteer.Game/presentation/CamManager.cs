using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>Switches the main camera between the chase view and the in-car view ("FPS" point of the player's car).</summary>
public sealed class CamManager : Component
{
    public CAM? cam_script;
    public Transform? fps_pos;
    /// <summary>In-car view on.</summary>
    public bool inside;

    protected override void OnStart() => fps_pos = Runtime.FindWithTag("Player")?.Transform.Find("FPS");

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.C)) ChangeView();
    }

    public void ChangeView()
    {
        bool wasInside = inside;
        inside = !inside;
        if (wasInside)
        {
            // The chase camera picks up from wherever the camera is now.
            if (cam_script is not null) cam_script.Enabled = true;
            Transform.SetParent(null);
        }
        else
        {
            if (cam_script is not null) cam_script.Enabled = false;
            if (fps_pos is null) return; // no in-car point on this car: the camera stays where it is
            Transform.SetParent(fps_pos, keepWorldPose: false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
