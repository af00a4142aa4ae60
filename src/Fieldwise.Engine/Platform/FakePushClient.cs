namespace Fieldwise.Engine;

/// <summary>
/// A push service stand-in (the desktop has none): nothing arrives unless a test raises it. Raised
/// events are queued onto the frame loop, as a real service's would be.
/// </summary>
public sealed class FakePushClient : IPushClient
{
    public event Action<object, string> TokenReceived;
    public event Action<object, PushMessage> MessageReceived;

    public int TokenSubscribers => TokenReceived?.GetInvocationList().Length ?? 0;
    public int MessageSubscribers => MessageReceived?.GetInvocationList().Length ?? 0;

    public void RaiseToken(Runtime runtime, string token) => runtime.Post(() => TokenReceived?.Invoke(this, token));

    public void RaiseMessage(Runtime runtime, PushMessage message) => runtime.Post(() => MessageReceived?.Invoke(this, message));
}
