/*
 * Answers GET /health by running a trivial query through the shared data source, so a 200 means a
 * connection was obtained and a command completed on it.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Npgsql;

namespace Fieldwise.Server.Hosting;

public static class HealthEndpoints
{
    public static RouteGroupBuilder MapHealth(this RouteGroupBuilder group)
    {
        group.MapGet("/health", Check);
        return group;
    }

    // Healthy only when the database answers: a node that cannot reach it should leave the balancer's pool.
    private static async Task<Results<Ok<HealthReport>, JsonHttpResult<HealthReport>>> Check(NpgsqlDataSource db, CancellationToken ct)
    {
        try
        {
            await using var cmd = db.CreateCommand("SELECT 1");
            await cmd.ExecuteScalarAsync(ct);
            return TypedResults.Ok(new HealthReport("ok", null));
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            // Only Npgsql errors and timeouts become a 503 with a fixed text; the
            // OperationCanceledException of an abandoned request passes through.
            return TypedResults.Json(new HealthReport("unavailable", "The database does not answer."), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
