namespace Countersteer.Engine;

/// <summary>
/// The desktop build's push service: there is no push server, so it records the set-up calls and answers the
/// permission prompt with "allowed" on the next frame, as the OS would after a click.
/// </summary>
public sealed class LocalPushNotifications : IPushNotifications
{
    readonly Queue<Action> _answers = new();

    public PushLogLevel LogLevel { get; private set; }
    public PushLogLevel VisualLogLevel { get; private set; }
    public string? ApplicationId { get; private set; }
    public bool Initialized { get; private set; }
    public PushDisplayMode DisplayMode { get; private set; }
    public Action<string>? OpenedHandler { get; private set; }

    /// <summary>What the desktop answers to the permission prompt.</summary>
    public bool Allow { get; set; } = true;

    public void SetLogLevel(PushLogLevel log, PushLogLevel visualAlerts)
    {
        LogLevel = log;
        VisualLogLevel = visualAlerts;
    }

    public void StartInit(string applicationId, string? senderId = null) => ApplicationId = applicationId;

    public void HandleNotificationOpened(Action<string> handler) => OpenedHandler = handler;

    public void EndInit() => Initialized = ApplicationId is not null;

    public void SetInFocusDisplaying(PushDisplayMode mode) => DisplayMode = mode;

    public void PromptForPushNotificationsWithUserResponse(Action<bool> answer)
    {
        bool allow = Allow;
        _answers.Enqueue(() => answer(allow));
    }

    public void Deliver()
    {
        while (_answers.Count > 0) _answers.Dequeue()();
    }
}
