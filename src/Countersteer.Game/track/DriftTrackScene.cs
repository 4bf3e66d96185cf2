using Countersteer.Engine;

namespace Countersteer;

/// <summary>The drift lot: environment, the player's car from the spawn, the chase camera and the controls.</summary>
public static class DriftTrackScene
{
    public const string Name = "DriftTrack";

    public static void Build(Runtime rt) => Build(rt, TrackLook.Day);

    public static void Build(Runtime rt, TrackLook look)
    {
        var pose = DriftTrackEnvironment.Build(rt, look);

        var camera = rt.CreateObject("Main Camera");
        var views = BuildCamera(camera);
        camera.Transform.Position = pose.Position + new System.Numerics.Vector3(0f, 3f, -7f);

        // A track opened straight from the command line brings its own; after the garage the garage's one serves.
        ad_manager.AddTo(rt);
        var hud = GameCanvas.Build(rt);
        DashBuilder.Build(hud.Canvas.Owner);
        var share = Share_Screenshot.AddTo(hud.Canvas);
        // The panels that open over play go over the dash and the share button too.
        hud.PauseMenu.Transform.SetAsLastSibling();
        hud.Score.double_reward_panel?.Transform.SetAsLastSibling();
        share.saved_panel?.Transform.SetAsLastSibling();

        var spawn = rt.CreateObject("Spawn");
        spawn.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var spawner = spawn.AddComponent<Spawn>();
        spawner.Cars = CarList.Templates.ToList();
        spawner.Night = look == TrackLook.Night;
        spawner.Snow = look == TrackLook.Snow ? 1f : 0f;

        var controls = rt.CreateObject("Controls").AddComponent<TouchControl>();
        controls.cam_manager = views;
        hud.Wire(controls);

        // Until the garage starts the music, a track opened directly brings its own.
        random_song.EnsureExists(rt);
    }

    /// <summary>The track camera on <paramref name="camera"/>: lens, graphics level, chase camera and view switch.</summary>
    public static CamManager BuildCamera(SceneObject camera)
    {
        camera.Tag = Camera.MainCameraTag;
        var lens = camera.AddComponent<Camera>();
        lens.FarClip = 900f;
        // The player's graphics level sets the far clip and the quality before the first frame.
        GraphicSettings.AddTo(camera);
        var chase = camera.AddComponent<CAM>();
        var views = camera.AddComponent<CamManager>();
        views.cam_script = chase;
        return views;
    }
}
