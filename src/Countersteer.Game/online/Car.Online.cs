using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// A car in a room: an own car sends its state every step and its looks and name once; a copy of another member's
// car is kinematic, follows what it receives, spins its wheels from the received rpm and hides when far away.
public sealed partial class Car
{
    /// <summary>Fraction of the way to the received position a copy moves each physics step.</summary>
    public const float FollowFraction = 0.15f;

    /// <summary>From this far from the main camera a copy shows neither its model nor its shadow.</summary>
    public const float CullDistance = 80f;

    /// <summary>The tag an own car wears; a copy drops it so the controls, cameras and scorer find only the own car.</summary>
    public const string PlayerTag = "Player";
    public const string RemoteTag = "RemotePlayer";

    /// <summary>The copy of another member's car: decided on creation from the network view.</summary>
    bool IsRemoteCopy => netview is { IsMine: false };

    /// <summary>A copy's tags go before anything looks for the player's car or the camera anchor.</summary>
    void UntagIfCopy()
    {
        if (!IsRemoteCopy) return;
        Owner.Tag = RemoteTag;
        Cam.Owner.Tag = "Untagged";
    }

    void SendState()
        => netview?.StreamToOthers("SendData", Transform.Position, Transform.EulerAngles, EnginePitch, rpm, FL.SteerAngle);

    /// <summary>An own car tells one member who came later its looks and its driver's name.</summary>
    public void OnOrbitPlayerConnected(NetPlayer player)
    {
        if (!isMine || netview is null) return;
        netview.SendTo(player, "SendCarInfo", ProfileColor("Body"), ProfileColor("Rims"), curent_drop, current_rims,
            current_exhaust, current_misc);
        netview.SendTo(player, "SendPlayerInfo", Prefs.GetString(ProfileKeys.PlayerName));
    }

    [RemoteCall]
    public void SendData(Vector3 pos, Vector3 rot, float engine_sound, float target_rpm, float angle)
    {
        if (isMine) return;
        target_pos = pos;
        target_rot = rot;
        EnginePitch = engine_sound;
        rpm = target_rpm;
        FL.SteerAngle = angle;
        FR.SteerAngle = angle;
    }

    [RemoteCall]
    public void SendCarInfo(Vector3 body_color, Vector3 rims_color, float drop, int rims, int exhaust, int misc)
    {
        if (isMine) return;
        SetRims(rims);
        // Another member's number: a copy's suspension stays within what any coilover gives.
        SetDrop(MathEx.Clamp(drop, 0f, 0.5f));
        SetBodyColor(new Color(body_color.X, body_color.Y, body_color.Z, 1f));
        SetRimsColor(new Color(rims_color.X, rims_color.Y, rims_color.Z, 1f));
        SetAPart("Misc", misc);
        SetAPart("Exhaust", exhaust);
    }

    /// <summary>The floating name over a copy; a second call renames it instead of stacking another label.</summary>
    [RemoteCall]
    public void SendPlayerInfo(string name)
    {
        if (isMine || player_info is null) return;
        string shown = Names.Clean(name, 24, "");
        var label = Transform.Find(player_info.Name + Template.InstanceSuffix)?.Owner
                    ?? Instantiate(player_info, Transform.Position, Transform.Rotation, Transform);
        if (label.Transform.Find("name")?.Owner.GetComponent<TextMesh>() is { } text) text.Text = shown;
    }

    /// <summary>A copy's physics step, in place of the drive step.</summary>
    void CopyStep()
    {
        float dt = Time.DeltaTime;
        SpinCopyWheel(FLWheel, FL, steer: true, dt);
        SpinCopyWheel(FRWheel, FR, steer: true, dt);
        SpinCopyWheel(RLWheel, RL, steer: false, dt);
        SpinCopyWheel(RRWheel, RR, steer: false, dt);
        EngineVolume = 0.7f;

        Transform.Position = Vector3.Lerp(Transform.Position, target_pos, FollowFraction);
        Transform.EulerAngles = target_rot;
        CullByDistance();
    }

    /// <summary>Wheel visual at its collider, spun by the received rpm and steered by the received angle.</summary>
    void SpinCopyWheel(Transform visual, WheelCollider collider, bool steer, float dt)
    {
        PlaceVisual(visual, collider);
        visual.Rotate(rpm / 60f * 360f * dt, 0f, 0f);
        if (!steer) return;
        var e = visual.LocalEulerAngles;
        visual.LocalEulerAngles = new Vector3(e.X, collider.SteerAngle - e.Z, e.Z);
    }

    void CullByDistance()
    {
        if (Camera.Main(Runtime) is not { } camera) return;
        var model = Transform.Find("Model")?.Owner;
        if (model is null) return;
        var shadow = Transform.Find("shadow")?.Owner;
        float distance = Vector3.Distance(Transform.Position, camera.Transform.Position);
        if (distance < CullDistance)
        {
            if (!model.ActiveSelf) { shadow?.SetActive(true); model.SetActive(true); }
        }
        else if (model.ActiveSelf)
        {
            shadow?.SetActive(false);
            model.SetActive(false);
        }
    }
}
