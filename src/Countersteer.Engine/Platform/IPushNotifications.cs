namespace Countersteer.Engine;

public enum PushLogLevel { None, Error, Warning, Info, Debug, Verbose }

public enum PushDisplayMode { None, InAppAlert, Notification }

/// <summary>The push-notification service as the start-up loader drives it.</summary>
public interface IPushNotifications
{
    void SetLogLevel(PushLogLevel log, PushLogLevel visualAlerts);

    /// <summary>Begins initialisation with the application identifier (a GUID setting of the build).</summary>
    void StartInit(string applicationId, string? senderId = null);

    void HandleNotificationOpened(Action<string> handler);

    void EndInit();

    void SetInFocusDisplaying(PushDisplayMode mode);

    /// <summary>Asks the player; the platform answers through <paramref name="answer"/> on the game thread.</summary>
    void PromptForPushNotificationsWithUserResponse(Action<bool> answer);

    /// <summary>Runs the answers and handlers that arrived since the last frame; the runtime calls it once per frame
    /// on the game thread, so the game never sees a service callback from another thread.</summary>
    void Deliver();
}
