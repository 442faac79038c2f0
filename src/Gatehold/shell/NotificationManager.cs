using Gatehold.Platform.Push;

namespace Gatehold.Shell;

/// <summary>
/// Listens to the push client: logs the registration token, masked, and the sender of every message.
/// The handlers run on the client's thread and touch nothing but the log.
/// </summary>
public sealed class NotificationManager : Component
{
    private IPushClient? client;
    private GameLog? log;

    protected override void OnStart()
    {
        client = Scene.Context.GetService<IPushClient>();
        log = Scene.Context.Log;
        if (client == null)
        {
            log.Info("NotificationManager: no push client; push messages are off");
            return;
        }

        client.TokenReceived += OnTokenReceived;
        client.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroyed()
    {
        // The scene ends: a new scene's manager takes over, so nothing is logged twice.
        if (client != null)
        {
            client.TokenReceived -= OnTokenReceived;
            client.MessageReceived -= OnMessageReceived;
        }
    }

    public void OnTokenReceived(object? sender, PushTokenEventArgs token) =>
        log?.Info("Received Registration Token: " + LocalPushClient.Mask(token.Token));

    public void OnMessageReceived(object? sender, PushMessageEventArgs e) =>
        log?.Info("Received a new message from: " + e.From);
}
