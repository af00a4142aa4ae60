using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// The tree and the accounts of a hosted service, over HTTP. Like the embedded services, one worker
/// thread sends the operations one at a time in the order issued, and completions are handed back
/// only through <see cref="DeliverCompletions"/>, which the frame loop calls once a frame.
/// Subscriptions are event streams of their own that reconnect and resync when the service comes back.
/// </summary>
public sealed class RemoteServices : IDisposable
{
    /// <summary>The remembered session token of the service, owner-only, in the data folder.</summary>
    public const string TokenFileName = "service-session";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);
    private readonly OrderedWorker _worker = new("Fieldwise remote services");
    private readonly CancellationTokenSource _closing = new();

    private readonly HttpClient _http;
    private readonly HttpClient _streams;
    private readonly RemoteTree _tree;
    private readonly RemoteAuth _auth;

    public Uri Service { get; }
    public ITreeDatabase Database => _tree;
    public IAuthService Auth => _auth;

    internal ServiceOptions Options { get; }
    internal PushKeys PushKeys { get; }
    internal CancellationToken Closing => _closing.Token;
    /// <summary>The bearer token of the signed-in account, or null.</summary>
    internal volatile string Token;

    private RemoteServices(ServiceOptions options, Uri service)
    {
        Options = options;
        Service = service;
        PushKeys = new PushKeys(options.Clock);
        var handler = new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) };
        _http = new HttpClient(handler) { BaseAddress = service, Timeout = RequestTimeout };
        // Event streams stay open for as long as they are subscribed: no overall time-out.
        _streams = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { BaseAddress = service, Timeout = Timeout.InfiniteTimeSpan };
        _tree = new RemoteTree(this);
        _auth = new RemoteAuth(this);
    }

    /// <summary>Connects to the service at <paramref name="service"/> and recalls the remembered account from the data folder.</summary>
    /// <exception cref="ServiceStartException">No data folder, a data folder that cannot be made, or an address that is not http(s).</exception>
    public static RemoteServices Open(ServiceOptions options, Uri service)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (service == null || !service.IsAbsoluteUri || (service.Scheme != Uri.UriSchemeHttp && service.Scheme != Uri.UriSchemeHttps))
            throw new ServiceStartException($"The service address \"{service}\" is not an http:// or https:// address.");
        if (string.IsNullOrWhiteSpace(options.DataFolder)) throw new ServiceStartException("No data folder was given for the remembered account.");
        try { Directory.CreateDirectory(options.DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ServiceStartException($"The data folder {options.DataFolder} cannot be made: {e.Message}", e); }
        var services = new RemoteServices(options, service);
        services._auth.Recall();
        services._worker.Start();
        return services;
    }

    /// <summary>Runs every completion and event callback queued so far, in order, on the calling thread; returns how many ran.</summary>
    public int DeliverCompletions() => _worker.DeliverCompletions();

    /// <summary>Completions queued for the frame loop and not yet run.</summary>
    public int PendingDeliveries => _worker.PendingDeliveries;

    /// <summary>Waits until the worker has sent and answered everything issued so far (for tests); false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout) => _worker.WaitForIdle(timeout);

    internal void Post(Action work, Action canceled = null) => _worker.Post(work, canceled);

    /// <summary>Raised (on the thread that queued it) when a completion waits for <see cref="DeliverCompletions"/>, so a resting frame loop can wake.</summary>
    public event Action CompletionQueued
    {
        add => _worker.CompletionQueued += value;
        remove => _worker.CompletionQueued -= value;
    }

    internal void Deliver(Action callback) => _worker.Deliver(callback);

    /// <summary>Runs an operation on the worker and delivers its completion.</summary>
    internal void Run<T>(Func<T> work, Action<T> done, Func<T> canceled) where T : Completion
    {
        Post(() =>
        {
            _auth.RecallIfPending();
            T c = work();
            if (done != null) Deliver(() => done(c));
        }, done == null ? null : () => done(canceled()));
    }

    /// <summary>
    /// One request, answered synchronously on the worker: the JSON body of a success (default for
    /// none), or the service's error; a service that does not answer is the failed-operation code.
    /// </summary>
    internal ServiceError Send(HttpMethod method, string path, string json, string token, out JsonElement body, TimeSpan? timeout = null)
    {
        body = default;
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            cts.CancelAfter(timeout ?? RequestTimeout);
            using var response = _http.Send(request, cts.Token);
            using var stream = response.Content.ReadAsStream(cts.Token);
            JsonElement parsed = default;
            try
            {
                using var doc = JsonDocument.Parse(stream);
                parsed = doc.RootElement.Clone();
            }
            catch (JsonException) { /* an empty or non-JSON body */ }
            if (response.IsSuccessStatusCode) { body = parsed; return null; }
            return ErrorOf(parsed, response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return Unreachable(e);
        }
    }

    internal ServiceError Unreachable(Exception e) =>
        new(TreeErrorCodes.OperationFailed, _closing.IsCancellationRequested
            ? "The connection to the service was closed."
            : $"The service at {Service} does not answer ({(e is OperationCanceledException ? "timed out" : e.Message)}).");

    /// <summary>The {"code", "message"} of a failed answer; an answer without one is a failed operation.</summary>
    internal static ServiceError ErrorOf(JsonElement body, HttpStatusCode status)
    {
        if (body.ValueKind == JsonValueKind.Object)
        {
            int? code = null;
            string message = null;
            foreach (var p in body.EnumerateObject())
            {
                if (p.NameEquals("code") || p.NameEquals("Code")) { if (p.Value.TryGetInt32(out int c)) code = c; }
                else if ((p.NameEquals("message") || p.NameEquals("Message")) && p.Value.ValueKind == JsonValueKind.String) message = p.Value.GetString();
            }
            if (code != null) return new ServiceError(code.Value, message ?? $"The service answered {(int)status}.");
        }
        return new ServiceError(TreeErrorCodes.OperationFailed, $"The service answered {(int)status} {status}.");
    }

    internal HttpClient Streams => _streams;

    /// <summary>Ends every subscription: the account they were opened for changed.</summary>
    internal void DropSubscriptions() => _tree.DropSubscriptions();

    /// <summary>Sends what was issued, then closes. Operations issued later complete as cancelled.</summary>
    public void Dispose()
    {
        if (!_worker.Close(TimeSpan.FromSeconds(30))) return;
        _closing.Cancel();
        _tree.DropSubscriptions();
        _http.Dispose();
        _streams.Dispose();
    }
}
