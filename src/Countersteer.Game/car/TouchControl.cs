using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The track's controls: finds the player's car, shows the chosen layout and forwards the on-screen buttons to the
/// car. The car itself reads keyboard, pad or tilt in its physics step.
/// </summary>
public sealed partial class TouchControl : Component
{
    public Car? car;
    public CamManager? cam_manager;
    public bool Pause;
    public SceneObject? PauseMenu;
    public SceneObject? Tilt_Controls, Arrows_Controls;
    /// <summary>The shift-up and shift-down buttons, shown with the manual gearbox.</summary>
    public SceneObject? gearbox1, gearbox2;
    public IDriftReceiver? driftScore;
    public NetworkView? orbitView;
    public Spawn? getCarList;

    protected override void OnStart()
    {
        orbitView = GetComponent<NetworkView>();
        getCarList = Runtime.FindObjectOfType<Spawn>();

        bool online = Multiplayer.IsConnected;
        if (!online) car = Runtime.FindWithTag("Player")?.GetComponent<Car>();
        else if (orbitView?.IsMine == true) CreateOnlineCar();

        Runtime.Platform.Analytics.ProgressionEvent(ProgressionStatus.Start, "START_RACE", "RACE COUNT",
            Prefs.GetInt(ProfileKeys.RaceCount).ToString("F0", System.Globalization.CultureInfo.InvariantCulture));

        int mode = Prefs.GetInt(ProfileKeys.ControlsMode);
        Tilt_Controls?.SetActive(mode == 0);
        Arrows_Controls?.SetActive(mode == 1);

        bool manual = Prefs.GetInt(ProfileKeys.ManualGearbox) == 1;
        gearbox1?.SetActive(manual);
        gearbox2?.SetActive(manual);
        if (car is not null) car.AutoGearBox = !manual;

        if (!online) driftScore ??= Runtime.Find("Canvas_Game")?.GetComponent<IDriftReceiver>();
        else if (orbitView?.IsMine == true) driftScore = GetComponent<IDriftReceiver>();
    }

    public void SetThrottle(int v) { if (car is not null) car.ThrottleValue = v; }
    public void SetBrake(int v) { if (car is not null) car.BrakeValue = v; }
    public void SetEbrake(int v) { if (car is not null) car.EBrakeValue = v; }
    public void SetAxis(int v) { if (car is not null) car.SteerValue = v; }

    public void ShiftUp() { if (car is not null) StartSequence(car.ShiftUp()); }
    public void ShiftDown() { if (car is not null) StartSequence(car.ShiftDown()); }

    public void ChangeView() => cam_manager?.ChangeView();

    /// <summary>Offline the whole game stops (physics, sequences, sound); online the room goes on and only the panel shows.</summary>
    public void SetPause()
    {
        Pause = !Pause;
        if (!Multiplayer.IsConnected)
        {
            if (Pause)
            {
                Time.TimeScale = 0f;
                Runtime.Audio.Paused = true;
            }
            else
            {
                Runtime.Audio.Paused = false;
                Time.TimeScale = 1f;
            }
        }
        PauseMenu?.SetActive(Pause);
    }
}
