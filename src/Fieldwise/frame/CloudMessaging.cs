using Fieldwise.Engine;
using Mutual;

/// <summary>
/// Listens to the push-message service for the whole run and logs what arrives. The token itself
/// is never written anywhere.
/// </summary>
public class CloudMessaging : Component
{
    protected override void OnStart()
    {
        IPushClient push = Runtime.Platform.Push;
        if (push == null) return;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
    }

    public static void OnTokenReceived(object sender, string token)
        => MyFunctions.Log("Received a registration token.", 1);

    public static void OnMessageReceived(object sender, PushMessage e)
        => MyFunctions.Log("Received a new message from: " + e?.From, 1);
}
