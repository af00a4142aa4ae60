using Fieldwise.Engine;

/// <summary>
/// The platform's push-message service on the desktop: the hosted service's push stream. Its
/// messages arrive with the services' completions, on the frame loop. The service hands out no
/// registration tokens, so <see cref="TokenReceived"/> is never raised.
/// </summary>
public sealed class ServicePushClient : IPushClient, IDisposable
{
    private readonly Func<Action<string, string>, IDisposable> listen;
    private IDisposable stream;
    private Action<object, PushMessage> messageReceived;

    /// <param name="listen">Opens the service's push stream with a handler of each sender and text.</param>
    public ServicePushClient(Func<Action<string, string>, IDisposable> listen) => this.listen = listen;

    public event Action<object, string> TokenReceived { add { } remove { } }

    /// <summary>The stream opens with the first listener and stays for the run.</summary>
    public event Action<object, PushMessage> MessageReceived
    {
        add
        {
            messageReceived += value;
            stream ??= listen(Raise);
        }
        remove => messageReceived -= value;
    }

    private void Raise(string from, string body) =>
        messageReceived?.Invoke(this, new PushMessage { From = from, Data = { ["body"] = body } });

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
