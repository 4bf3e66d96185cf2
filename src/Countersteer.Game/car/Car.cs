using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The one component on the root of every car template: all settings and live state of a vehicle. It assembles
/// itself from the template's children on creation, dresses itself from the profile before its first frame, and
/// runs the drive model on every physics step. The other files of this class hold each concern.
/// </summary>
public sealed partial class Car : Component
{
    // ---- shop and roles ---------------------------------------------------------------------------------------
    public int Price;
    public int country_index;
    public bool pay_ads;
    public int ads_to_view;
    /// <summary>Dressed with random colours and parts instead of the profile (auction cars).</summary>
    public bool random_car;
    /// <summary>Driven by the bot instead of the player.</summary>
    public bool AI;
    /// <summary>The player's controls drive the car; false parks it with the hand brake on.</summary>
    public bool Driveble = true;
    /// <summary>Held in neutral with the hand brake on (garage display, race countdown).</summary>
    public bool WaitMode;
    /// <summary>This copy is simulated on this device.</summary>
    public bool isMine;
    /// <summary>A room connection existed before the first frame.</summary>
    public bool isOnline;
    public NetworkView? netview;
    /// <summary>Floating name tag for another player's car.</summary>
    public Template? player_info;
    /// <summary>Last received pose of another player's car.</summary>
    public Vector3 target_pos, target_rot;

    // ---- looks ------------------------------------------------------------------------------------------------
    public Color BodyColor, RimsColor;
    public List<MeshRenderer> body_paints = new();
    public List<MeshRenderer> rims_paints = new();
    /// <summary>Names of the parts categories (children of the car), in set-up order.</summary>
    public List<string> parts_categories = new();
    public int current_rims, current_exhaust, current_misc;
    /// <summary>Suspension distance from the installed coilovers.</summary>
    public float curent_drop;

    // ---- engine and drivetrain --------------------------------------------------------------------------------
    /// <summary>Power multiplier over engine pitch: the torque curve.</summary>
    public Curve HP = new();
    /// <summary>Engine ceiling; MaxRPM / 7000 is the top engine pitch.</summary>
    public int MaxRPM = 7000;
    /// <summary>Stock power, hp.</summary>
    public int SHP;
    /// <summary>Power added by parts, hp.</summary>
    public int THP;
    /// <summary>Drive power of the current physics step, signed.</summary>
    public float WHP;
    public bool Turbo;
    /// <summary>Boost scale shown on the dashboard: the turbo part's hp / 210.</summary>
    public float turbo_bar;
    public bool NOS_Active;
    public float NOS_Power;
    /// <summary>Ratios of gears 1 upward; a larger ratio is a shorter gear.</summary>
    public List<float> gears = new();
    /// <summary>-1 reverse, 0 neutral, 1 to the number of ratios.</summary>
    public int gear;
    /// <summary>Share of drive on the rear axle: 0 front-wheel drive, 1 rear-wheel drive.</summary>
    public float DriveTrain;
    public float ShiftTime = 0.05f;
    public bool Shifting;
    public bool AutoGearBox;
    public bool LaunchControl;
    /// <summary>1 disengaged, 0 engaged.</summary>
    public float ClutchValue;

    // ---- wheels and motion ------------------------------------------------------------------------------------
    public WheelCollider FL = null!, FR = null!, RL = null!, RR = null!;
    public Transform FLWheel = null!, FRWheel = null!, RLWheel = null!, RRWheel = null!;
    /// <summary>Last ground contact of the rear wheels, from the drift report.</summary>
    public WheelHit hitR, hitL;
    /// <summary>Rigid-body speed in m/s times 2.4.</summary>
    public float Speed;
    /// <summary>Mean absolute rpm of the driven axle's wheels.</summary>
    public float rpm;
    /// <summary>Velocity in the car's own axes (x right, y up, z forward), m/s.</summary>
    public Vector3 localVel;

    // ---- inputs -----------------------------------------------------------------------------------------------
    public float ThrottleValue, BrakeValue, EBrakeValue;
    /// <summary>-1 left to 1 right; a bot may go past 1.</summary>
    public float SteerValue;
    /// <summary>Largest steering angle, degrees.</summary>
    public int SteerLock = 40;

    // ---- sound and effects ------------------------------------------------------------------------------------
    /// <summary>Blow-off already played since the throttle was released.</summary>
    public bool BOV_played;
    /// <summary>Exhaust flame; its first child carries a second emitter.</summary>
    public ParticleEmitter? Backfire;
    /// <summary>Brake lights.</summary>
    public SceneObject? Brakes;
    public Template? smoke, crash_fx;

    // ---- bot --------------------------------------------------------------------------------------------------
    /// <summary>Child "DRIVER": turned toward the agent each step to read its bearing.</summary>
    public Transform? driver;
    /// <summary>The navigation agent the bot chases, a copy of the scene's "AI_Navi".</summary>
    public NavigationAgent? navi;
    /// <summary>The agent's current goal; zero until the first is chosen.</summary>
    public Vector3 destination;

    // ---- camera and cockpit -----------------------------------------------------------------------------------
    /// <summary>The camera anchor the chase camera follows.</summary>
    public Transform Cam = null!;
    /// <summary>The anchor's rest local position.</summary>
    public Vector3 CamTargetPos;
    public Transform? InteriorWheel, RPM_dash, Speed_dash;
    public float speed_factor = 1f, rpm_factor = 1f;

    // ---- track ------------------------------------------------------------------------------------------------
    /// <summary>Grip reduction of the track; 0 is dry.</summary>
    public float Snow;
    /// <summary>Where the drive step reports drifting; empty when the track scores nothing.</summary>
    public IDriftReceiver? score_manager;

    Rigidbody _body = null!;
}
