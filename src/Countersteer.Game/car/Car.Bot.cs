using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// The bot driver: the input stage of a car with AI set. It chases a navigation agent that runs ahead of it toward
// random spots of the city, and sets its pedals and steering from the agent's bearing.
public sealed partial class Car
{
    /// <summary>The agent within this of its goal picks a new one.</summary>
    public const float BotGoalReach = 10f;

    /// <summary>The agent waits for a car farther behind than this...</summary>
    public const float BotWaitDistance = 20f;

    /// <summary>...and jumps back to one farther than this.</summary>
    public const float BotPullBackDistance = 30f;

    /// <summary>The agent's speed while the car keeps up: as fast as its acceleration allows.</summary>
    public const float BotAgentSpeed = 500f;

    /// <summary>Seconds at rest (not held by wait mode) after which a bot counts as stuck...</summary>
    public const float BotStuckSeconds = 2f;

    /// <summary>...and how long it then does the opposite of what got it stuck.</summary>
    public const float BotBackOffSeconds = 1.5f;

    bool _warnedNoNavi, _warnedNoSpots;
    float _standing, _backingOff;

    /// <summary>The input stage of a bot: goal, agent speed and pull-back, then the pedals from the agent's bearing.</summary>
    void DriveAsBot()
    {
        AutoGearBox = true;
        if (driver is null)
        {
            var child = Owner.AddChild("DRIVER");
            child.Transform.LocalPosition = Vector3.Zero;
            driver = child.Transform;
        }
        if (navi is null || navi.IsDestroyed)
        {
            navi = CreateAgent();
            return; // this step's inputs stay as they were
        }

        if (Vector3.Distance(navi.Transform.Position, destination) < BotGoalReach || destination == Vector3.Zero) ChooseGoal();

        float behind = Vector3.Distance(Transform.Position, navi.Transform.Position);
        if (behind > BotWaitDistance)
        {
            navi.Speed = 0f;
            // Facing the car's way, so the agent's new way starts ahead of it rather than behind.
            if (behind > BotPullBackDistance) navi.Warp(Transform.Position, Transform.Rotation);
        }
        else navi.Speed = BotAgentSpeed;

        driver.LookAt(navi.Transform.Position);
        float y = driver.LocalEulerAngles.Y;
        if (_backingOff > 0f)
        {
            _backingOff -= GameClock.FixedDeltaTime;
            BackOff(y);
            return;
        }
        _standing = Speed < 2f && !WaitMode ? _standing + GameClock.FixedDeltaTime : 0f;
        if (_standing >= BotStuckSeconds)
        {
            _standing = 0f;
            _backingOff = BotBackOffSeconds;
            BackOff(y);
            return;
        }
        SetBotInputs(y);
    }

    /// <summary>
    /// The way out for a bot the table leaves at rest for good: nosed into a wall with its agent beyond it (full
    /// throttle, going nowhere), backed against something, or with its agent behind on the right, where the table
    /// neither drives nor reverses while the agent waits 20 to 30 m away. For a moment it does the opposite: backs
    /// out turning its nose toward the agent, drives out of a reverse, or reverses as it would with the agent
    /// behind on the left. Then the table takes over again.
    /// </summary>
    void BackOff(float y)
    {
        SetBotInputs(y);
        float s = MathEx.Clamp(SteerValue, -1f, 1f);
        if (y <= 95f || y >= 265f) { SteerValue = -s; ThrottleValue = 0f; BrakeValue = 2.5f; }
        else if (y >= 180f) { SteerValue = -s; ThrottleValue = 1f; BrakeValue = 0f; }
        else { SteerValue = s; ThrottleValue = 0f; BrakeValue = 2.5f; }
    }

    /// <summary>Pedals and steering for an agent at local yaw <paramref name="y"/> (0 to 360, 0 ahead, 90 right), then the speed lift.</summary>
    public void SetBotInputs(float y)
    {
        float s;
        if (y <= 95f) { s = y / 90f; ThrottleValue = 1f; BrakeValue = 0f; }
        else if (y < 180f) { s = y / -90f; ThrottleValue = 0f; BrakeValue = s + 1f; }
        else if (y < 265f) { s = (360f - y) / 90f; ThrottleValue = 0f; BrakeValue = s + 1f; }
        else { s = (360f - y) / -90f; ThrottleValue = 1f; BrakeValue = 0f; }
        SteerValue = s;
        // Straight at the agent it lifts above 80; in a turn much sooner.
        if (Speed > (1f - MathF.Abs(s)) * 70f + 10f) ThrottleValue = 0f;
    }

    NavigationAgent? CreateAgent()
    {
        var template = Runtime.Find(CityTrackEnvironment.NaviName)?.GetComponent<NavigationAgent>();
        if (template is null)
        {
            if (!_warnedNoNavi) Log.Warning($"bot '{Name}': the scene has no \"{CityTrackEnvironment.NaviName}\" to follow");
            _warnedNoNavi = true;
            return null;
        }
        return template.Clone(CityTrackEnvironment.NaviName + Template.InstanceSuffix, template.Transform.Position);
    }

    void ChooseGoal()
    {
        var spots = Runtime.Find(CityTrackEnvironment.ItemSpotsName)?.Transform;
        if (spots is null || spots.ChildCount == 0)
        {
            if (!_warnedNoSpots) Log.Warning($"bot '{Name}': no \"{CityTrackEnvironment.ItemSpotsName}\" to head for");
            _warnedNoSpots = true;
            return;
        }
        destination = spots.GetChild(Random.Range(0, spots.ChildCount)).Position;
        navi!.SetDestination(destination);
    }
}
