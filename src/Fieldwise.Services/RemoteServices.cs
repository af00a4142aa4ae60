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
public sealed class RemoteServices : WorkerServices
{
    /// <summary>The remembered session token of the service, owner-only, in the data folder.</summary>
    public const string TokenFileName = "service-session";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);
    private readonly CancellationTokenSource _closing = new();
    // Whether the service answered the last request, stream or probe; while it does not, /health is asked every ProbePeriod.
    private static readonly TimeSpan ProbePeriod = TimeSpan.FromSeconds(1);
    private volatile bool _reachable = true;
    private readonly Timer _probe;
    private int _probing, _probeOn;

    private readonly HttpClient _http;
    private readonly HttpClient _streams;
    private readonly RemoteTree _tree;
    private readonly RemoteAuth _auth;

    public Uri Service { get; }
    public override ITreeDatabase Database => _tree;
    public override IAuthService Auth => _auth;

    /// <summary>False from a request, event stream or probe that got no answer until the next one that does.</summary>
    public bool Reachable => _reachable;

    /// <summary>Raised on the thread that saw it when <see cref="Reachable"/> changes.</summary>
    public event Action ReachabilityChanged;

    internal ServiceOptions Options { get; }
    internal PushKeys PushKeys { get; }
    internal CancellationToken Closing => _closing.Token;
    /// <summary>The bearer token of the signed-in account, or null.</summary>
    internal volatile string Token;

    private RemoteServices(ServiceOptions options, Uri service) : base("Fieldwise remote services")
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
        _probe = new Timer(_ => Probe());
    }

    /// <summary>Notes whether the service answered; going down starts the probe, which stops once it answers again.</summary>
    internal void NoteAnswered(bool answered)
    {
        if (_closing.IsCancellationRequested) return;
        // Started once, not pushed back by every failure that follows.
        try { if (!answered && Interlocked.Exchange(ref _probeOn, 1) == 0) _probe.Change(ProbePeriod, ProbePeriod); }
        catch (ObjectDisposedException) { return; } // closed meanwhile
        if (_reachable == answered) return;
        _reachable = answered;
        ReachabilityChanged?.Invoke();
    }

    private void Probe()
    {
        if (Interlocked.Exchange(ref _probing, 1) == 1) return;
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            cts.CancelAfter(ProbePeriod * 3);
            using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
            using var response = _http.Send(request, cts.Token);
            if (!response.IsSuccessStatusCode) { NoteAnswered(false); return; }
            _probe.Change(Timeout.Infinite, Timeout.Infinite);
            Volatile.Write(ref _probeOn, 0);
            NoteAnswered(true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException) { NoteAnswered(false); }
        catch (ObjectDisposedException) { /* closed under the probe */ }
        finally { Volatile.Write(ref _probing, 0); }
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
        services.Worker.Start();
        // Whether anybody answers is known from the start, not only after the first operation.
        services._probeOn = 1;
        services._probe.Change(TimeSpan.Zero, ProbePeriod);
        return services;
    }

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
    /// none), or the service's error; a service that does not answer is <paramref name="unansweredCode"/>.
    /// </summary>
    internal ServiceError Send(HttpMethod method, string path, string json, string token, out JsonElement body, TimeSpan? timeout = null,
                               int unansweredCode = TreeErrorCodes.OperationFailed)
    {
        JsonElement parsed = default;
        var error = Exchange(method, path, json, token, timeout, unansweredCode, HttpCompletionOption.ResponseContentRead, (response, stream, ct) =>
        {
            parsed = Body(stream);
            return response.IsSuccessStatusCode ? null : ErrorOf(parsed, response.StatusCode);
        });
        body = error == null ? parsed : default;
        return error;
    }

    /// <summary>
    /// A GET whose successful answer <paramref name="read"/> takes from the stream as it arrives, on
    /// the worker; an answer that is not what it expects (it throws <see cref="JsonException"/>) or
    /// that breaks off is the operation's error.
    /// </summary>
    internal ServiceError SendStreamed(string path, string token, Action<Stream, CancellationToken> read) =>
        Exchange(HttpMethod.Get, path, null, token, null, TreeErrorCodes.OperationFailed, HttpCompletionOption.ResponseHeadersRead, (response, stream, ct) =>
        {
            if (!response.IsSuccessStatusCode) return ErrorOf(Body(stream), response.StatusCode);
            try { read(stream, ct); }
            catch (JsonException e) { return new ServiceError(TreeErrorCodes.OperationFailed, $"The service at {Service} sent an answer that is not a tree ({e.Message})."); }
            return null;
        });

    /// <summary>The JSON of an answer; default for an empty or non-JSON body.</summary>
    private static JsonElement Body(Stream stream)
    {
        try
        {
            using var doc = JsonDocument.Parse(stream);
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return default; }
    }

    private ServiceError Exchange(HttpMethod method, string path, string json, string token, TimeSpan? timeout, int unansweredCode,
                                  HttpCompletionOption completion, Func<HttpResponseMessage, Stream, CancellationToken, ServiceError> answer)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            cts.CancelAfter(timeout ?? RequestTimeout);
            using var response = _http.Send(request, completion, cts.Token);
            NoteAnswered(response.StatusCode != HttpStatusCode.ServiceUnavailable);
            using var stream = response.Content.ReadAsStream(cts.Token);
            return answer(response, stream, cts.Token);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            NoteAnswered(false);
            return Unreachable(e, unansweredCode);
        }
    }

    internal ServiceError Unreachable(Exception e, int code = TreeErrorCodes.OperationFailed) =>
        new(_closing.IsCancellationRequested ? TreeErrorCodes.OperationFailed : code, _closing.IsCancellationRequested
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

    private readonly List<RemotePush> _pushes = new();

    /// <summary>
    /// Listens to the service's push messages until the returned object is disposed; each message's
    /// sender and text reach <paramref name="handler"/> through <see cref="DeliverCompletions"/>.
    /// </summary>
    public IDisposable ListenToPush(Action<string, string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var push = new RemotePush(this, handler);
        lock (_pushes)
        {
            if (_closing.IsCancellationRequested) return push;
            _pushes.Add(push);
        }
        push.Start();
        return push;
    }

    /// <summary>Ends every subscription: the account they were opened for changed.</summary>
    internal void DropSubscriptions() => _tree.DropSubscriptions();

    /// <summary>Sends what was issued, then closes. Operations issued later complete as cancelled.</summary>
    public override void Dispose()
    {
        if (!Worker.Close(TimeSpan.FromSeconds(30))) return;
        _closing.Cancel();
        lock (_pushes) { foreach (var p in _pushes) p.Dispose(); _pushes.Clear(); }
        _probe.Dispose();
        _tree.DropSubscriptions();
        _http.Dispose();
        _streams.Dispose();
    }
}
