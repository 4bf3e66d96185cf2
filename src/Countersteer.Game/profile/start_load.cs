using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The start-up loader: sets the frame rate, starts push notifications, shows a tip after three seconds and loads
/// the garage in the background ten seconds after start.
/// </summary>
public sealed class start_load : Component
{
    /// <summary>Spins about its own z axis while the game loads.</summary>
    public Transform? car;
    public AudioSource? ambient;
    public CanvasGroup? loading_info;
    public bool info_show;
    public Text? tip_message;
    public List<string> tips = new();

    public const string PushAppIdSetting = "PushAppId";

    protected override void OnStart() => StartSequence(StartUp());

    IEnumerator StartUp()
    {
        Time.TargetFrameRate = 60;
        StartPushNotifications();

        yield return TimedSequence.WaitSeconds(3f);
        info_show = true;
        // An empty tip list leaves the area blank; the garage still loads.
        if (tip_message is not null && tips.Count > 0)
            tip_message.Value = tips[LocalRandom.Range(0, tips.Count)];

        yield return TimedSequence.WaitSeconds(7f);
        Runtime.LoadSceneInBackground("menu");
    }

    void StartPushNotifications()
    {
        var push = Runtime.Platform.Push;
        string appId = Runtime.Platform.Settings.Get(PushAppIdSetting);
        if (!Guid.TryParseExact(appId, "D", out _))
        {
            Log.Warning("push notifications are off: the build sets no valid application identifier");
            return;
        }
        push.SetLogLevel(PushLogLevel.Verbose, PushLogLevel.None);
        push.StartInit(appId);
        push.HandleNotificationOpened(HandleNotificationOpened);
        push.EndInit();
        push.SetInFocusDisplaying(PushDisplayMode.Notification);
        push.PromptForPushNotificationsWithUserResponse(OnPermissionAnswer);
    }

    public void HandleNotificationOpened(string result) { }

    void OnPermissionAnswer(bool allowed) => Log.Line($"push notifications allowed: {allowed}");

    protected override void OnPhysicsStep()
    {
        car?.Rotate(0f, 0f, 5.5f);
        if (!info_show) return;
        if (loading_info is not null) loading_info.Alpha = MathEx.Lerp(loading_info.Alpha, 1f, 0.1f);
        // The tip drifts slowly sideways along its own x axis.
        if (tip_message?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition += new System.Numerics.Vector2(0.006f, 0f);
    }
}
