using Fieldwise.Server.Sessions;
using Fieldwise.Server.Tree;
using Fieldwise.Services;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Fieldwise.Server.Events;

/// <summary>/v1/events/{path}?kind=value|child: a server-sent-event stream of the node's changes.</summary>
public static class EventEndpoints
{
    public const string Prefix = "/v1/events";

    public static RouteGroupBuilder MapEvents(this RouteGroupBuilder group)
    {
        group.MapGet(Prefix + "/{**path}", Open);
        return group;
    }

    private static async Task<Results<ServerSentEventsResult<string>, JsonHttpResult<TreeError>>> Open(
        HttpContext context, string kind, EventHub hub, PgTree tree, ITokenResolver tokens, IHostApplicationLifetime lifetime)
    {
        string path = TreeRequest.PathOf(context, Prefix, out var error);
        if (path == null) return TreeError.Result(TreeErrorCodes.InvalidKey, error);
        if (kind is not (null or "value" or "child"))
            return TreeError.Result(TreeErrorCodes.InvalidValue, "kind is \"value\" or \"child\".");
        string token = BearerToken.From(context.Request);
        var (uid, failed) = await TreeRequest.UidAsync(context, tokens);
        if (failed) return TreeError.Result(TreeRequest.SessionsUnavailable);
        // Refused at once with a status, so a client can tell a refusal from a stream that ended.
        if (!AccessRules.CanRead(uid, path))
            return TreeError.Result(new ServiceError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{path}\"."), uid != null);
        var stream = new EventStream(path, kind == "child", token, hub, tree);
        // A stream lasts until the client leaves or the server stops (which would otherwise wait for every client).
        var ends = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        context.Response.RegisterForDispose(ends);
        return TypedResults.ServerSentEvents(stream.RunAsync(ends.Token));
    }
}
