using System.Buffers;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Fieldwise.Server.Hosting;

/// <summary>
/// Writes the request log on a thread of its own, many lines to one write, so a request only queues
/// its line and a slow reader of the output never holds a request up. While the queue is full a line
/// is counted instead of kept, and how many were dropped is written as soon as there is room again.
/// </summary>
public sealed class RequestLogWriter : IDisposable
{
    public const string Category = "Fieldwise.Server.Requests";
    public const int DefaultCapacity = 16_384;

    // One write to the output at most this large; a line longer than what is left starts the next one.
    private const int BatchBytes = 60 * 1024;

    private readonly record struct Entry(DateTime At, string Method, string Path, int Status, double Ms);

    private readonly Channel<Entry> _queue;
    private readonly Stream _output;
    private readonly TextWriter _shared;
    private readonly Task _drain;
    private long _unreported, _dropped;

    /// <summary>
    /// Lines go to <paramref name="output"/>. <paramref name="shared"/> is the synchronized writer
    /// (Console.Out) that other log lines reach the same output through: it is flushed and held for
    /// each write, so no line of either is cut into by the other.
    /// </summary>
    public RequestLogWriter(Stream output, TextWriter shared = null, int capacity = DefaultCapacity)
    {
        _output = output;
        _shared = shared;
        _queue = Channel.CreateBounded<Entry>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _drain = Task.Factory.StartNew(DrainAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The lines not written because the queue was full, since the start.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues one request's line; never waits.</summary>
    public void Add(string method, string path, int status, double ms)
    {
        if (_queue.Writer.TryWrite(new Entry(DateTime.UtcNow, method, path, status, ms))) return;
        Interlocked.Increment(ref _unreported);
        Interlocked.Increment(ref _dropped);
    }

    private async Task DrainAsync()
    {
        var buffer = new ArrayBufferWriter<byte>(BatchBytes + 4096);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (buffer.WrittenCount < BatchBytes && reader.TryRead(out var e)) Format(buffer, e);
            long dropped = Interlocked.Exchange(ref _unreported, 0);
            if (dropped > 0)
                Append(buffer, $"{Stamp(DateTime.UtcNow)}warn: {Category}[0] {dropped} request log line(s) were dropped: the output was not read as fast as requests came.\n");
            Flush(buffer);
        }
        long left = Interlocked.Exchange(ref _unreported, 0);
        if (left > 0) Append(buffer, $"{Stamp(DateTime.UtcNow)}warn: {Category}[0] {left} request log line(s) were dropped: the output was not read as fast as requests came.\n");
        Flush(buffer);
    }

    private void Flush(ArrayBufferWriter<byte> buffer)
    {
        if (buffer.WrittenCount == 0) return;
        try
        {
            if (_shared == null) Write(buffer.WrittenSpan);
            else
                // Console.Out is synchronized on itself: holding it keeps the other log lines out meanwhile.
                lock (_shared)
                {
                    _shared.Flush();
                    Write(buffer.WrittenSpan);
                }
        }
        catch (IOException)
        {
            // The output is gone (its reader closed it): there is nobody left to tell.
        }
        catch (ObjectDisposedException)
        {
        }
        buffer.ResetWrittenCount();
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        _output.Write(bytes);
        _output.Flush();
    }

    private static string Stamp(DateTime utc) => utc.ToLocalTime().ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture);

    /// <summary>"HH:mm:ss.fff info: Fieldwise.Server.Requests[0] GET /path 200 1.2 ms", control characters of the path escaped.</summary>
    private static void Format(ArrayBufferWriter<byte> buffer, in Entry e)
    {
        Append(buffer, Stamp(e.At));
        Append(buffer, "info: " + Category + "[0] ");
        Append(buffer, e.Method);
        Append(buffer, " ");
        AppendPath(buffer, e.Path ?? "");
        var span = buffer.GetSpan(48);
        span[0] = (byte)' ';
        int n = 1;
        e.Status.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = (byte)' ';
        e.Ms.TryFormat(span[n..], out w, "0.0", CultureInfo.InvariantCulture);
        n += w;
        " ms\n"u8.CopyTo(span[n..]);
        buffer.Advance(n + 4);
    }

    // A decoded path may hold a line break or another control character (%0A): written as \xNN, so
    // that no request can forge a line of the log.
    private static void AppendPath(ArrayBufferWriter<byte> buffer, string path)
    {
        int start = 0;
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (c >= ' ' && c != '\x7f' && c != '\\') continue;
            Append(buffer, path.AsSpan(start, i - start));
            Append(buffer, c == '\\' ? "\\\\" : $"\\x{(int)c:X2}");
            start = i + 1;
        }
        Append(buffer, path.AsSpan(start));
    }

    private static void Append(ArrayBufferWriter<byte> buffer, ReadOnlySpan<char> text)
    {
        int n = Encoding.UTF8.GetBytes(text, buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length)));
        buffer.Advance(n);
    }

    /// <summary>Writes what is queued, then stops (waiting a few seconds at most for a stuck output).</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _drain.Wait(TimeSpan.FromSeconds(5));
    }
}
