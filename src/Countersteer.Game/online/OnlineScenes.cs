using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The two online scenes: the entry scene, where <see cref="RoomManager"/> finds a room and <see cref="OrbitRoom"/>
/// waits to bring the player onto the track, and the online track "DriftTrack2", the drift lot shared by a room.
/// </summary>
public static class OnlineScenes
{
    public const string EntryName = "OnlineLobby";
    public const string TrackName = "DriftTrack2";

    public static void BuildEntry(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().ClearColor = new Color(0.05f, 0.06f, 0.09f);

        var canvas = UiBuilder.Canvas(rt, "Canvas_Online");
        UiBuilder.Picture(canvas.Owner, "Backdrop", Artwork.Backdrop(), UiPlace.Fill());
        UiBuilder.Label(canvas.Owner, "Title", "ONLINE", UiPlace.At(UiAlign.Top, 0, 200, 900, 70), UiTheme.TitleSize * 1.3f, bold: true);
        UiBuilder.Label(canvas.Owner, "Info", "Finding a room with other drivers...", UiPlace.At(UiAlign.Top, 0, 290, 900, 40),
            UiTheme.BodySize, UiTheme.AccentSoft);
        UiBuilder.Button(canvas.Owner, "Back", "BACK", UiPlace.At(UiAlign.Bottom, 0, -80, 260, 60), () => Leave(rt), UiTheme.Secondary);

        var rooms = rt.CreateObject("RoomManager").AddComponent<RoomManager>();
        // The service's debug overlay: three labels stacked in the top-left corner.
        var overlay = UiBuilder.Canvas(rt, "RoomOverlay", sortOrder: 100);
        rooms.stateLabel = OverlayLine(overlay, 0);
        rooms.countLabel = OverlayLine(overlay, 1);
        rooms.pingLabel = OverlayLine(overlay, 2);
        overlay.Owner.AddComponent<LeaveOnEscape>();

        // Where this member's canvas and camera are made on the track: behind the common start.
        var orbit = rt.CreateObject("OrbitRoom");
        orbit.Transform.Position = DriftTrackEnvironment.Spawn.Position + new Vector3(0f, 3f, -7f);
        orbit.AddComponent<OrbitRoom>().multiplayScene = rt.Scenes.IndexOf(TrackName);
    }

    static Text OverlayLine(Canvas overlay, int line)
    {
        var label = UiBuilder.Label(overlay.Owner, "Line" + line, "", UiPlace.At(12f, 10f + line * 26f, 520f, 26f),
            UiTheme.SmallSize, Color.White, UiAlign.Left);
        label.OutlineColor = UiTheme.Outline;
        label.OutlineWidth = 1.5f;
        return label;
    }

    /// <summary>Back to the garage from the entry scene, leaving the service.</summary>
    static void Leave(Runtime rt)
    {
        rt.Platform.Multiplayer.Disconnect();
        rt.LoadScene("menu");
    }

    /// <summary>
    /// The online track: the drift lot and its spawn point; each member's canvas, camera and car come through the
    /// room. Opened without a connection (a lost server, or straight from the command line) it is the solo lot.
    /// </summary>
    public static void BuildTrack(Runtime rt)
    {
        if (!rt.Platform.Multiplayer.IsConnected)
        {
            DriftTrackScene.Build(rt);
            return;
        }
        var pose = DriftTrackEnvironment.Build(rt, TrackLook.Day);
        var spawn = rt.CreateObject("Spawn");
        spawn.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        spawn.AddComponent<Spawn>().Cars = CarList.Templates.ToList();
        OnlineStatus.Build(rt);
        random_song.EnsureExists(rt);
    }

    /// <summary>Escape leaves the entry scene like the back button.</summary>
    sealed class LeaveOnEscape : Component
    {
        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Escape)) Leave(Runtime);
        }
    }
}
