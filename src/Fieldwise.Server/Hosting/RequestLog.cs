using System.Diagnostics;

namespace Fieldwise.Server.Hosting;

/// <summary>One line per request: method, path, status, milliseconds. Never a query string, header or body (they carry tokens).</summary>
public static class RequestLog
{
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Fieldwise.Server.Requests");
        return app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try { await next(context); }
            finally
            {
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, ms);
            }
        });
    }
}
