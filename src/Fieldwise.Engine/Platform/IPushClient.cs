namespace Fieldwise.Engine;

/// <summary>The push-message service: a new registration token, or an incoming message. Raised on the frame loop.</summary>
public interface IPushClient
{
    event Action<object, string> TokenReceived;
    event Action<object, PushMessage> MessageReceived;
}
