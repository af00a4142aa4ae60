using System.Diagnostics;

namespace Fieldwise.Server.Hosting;

/// <summary>One line per request: method, path, status, milliseconds. Never a query string, header or body (they carry tokens).</summary>
public static class RequestLog
{
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        // The level set for the category (Logging:LogLevel) still turns the lines on or off.
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(RequestLogWriter.Category);
        if (!log.IsEnabled(LogLevel.Information)) return app;
        var lines = app.ApplicationServices.GetRequiredService<RequestLogWriter>();
        return app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try { await next(context); }
            finally
            {
                lines.Add(context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
}
