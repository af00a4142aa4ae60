using Fieldwise.Server.Sessions;
using Fieldwise.Services;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Fieldwise.Server.Tree;

/// <summary>
/// /v1/tree/{path}: GET reads a subtree, PUT sets it, PATCH merges named children (keys may be
/// slash sub-paths; at the top they may span roots), DELETE removes it, POST adds a child under a
/// new unique, time-ordered key. A write answers only after it is committed. A read's branches list
/// their members in the tree's child order, or with ?order=path in code point order of the paths
/// below them, sent as the database reads them (what a client that takes every leaf wants).
/// </summary>
public static class TreeEndpoints
{
    public const string Prefix = "/v1/tree";

    public static RouteGroupBuilder MapTree(this RouteGroupBuilder group)
    {
        var tree = group.MapGroup(Prefix);
        tree.MapGet("/{**path}", Read);
        tree.MapPut("/{**path}", (HttpContext c, PgTree t) => Write(c, t, WriteKind.Set));
        tree.MapPatch("/{**path}", (HttpContext c, PgTree t) => Write(c, t, WriteKind.Merge));
        tree.MapDelete("/{**path}", (HttpContext c, PgTree t) => Write(c, t, WriteKind.Remove));
        tree.MapPost("/{**path}", (HttpContext c, PgTree t) => Write(c, t, WriteKind.Push));
        return group;
    }

    private enum WriteKind { Set, Merge, Remove, Push }

    private static async Task<Results<TreeValueResult, TreeReadResult, JsonHttpResult<TreeError>>> Read(HttpContext context, PgTree tree, ITokenResolver tokens)
    {
        string path = TreeRequest.PathOf(context, Prefix, out var error);
        if (path == null) return TreeError.Result(TreeErrorCodes.InvalidKey, error);
        try
        {
            if (context.Request.Query["order"] == "path")
            {
                // In path order the rows are the answer as they come, so the rules are asked first.
                var (reader, failed) = await TreeRequest.UidAsync(context, tokens);
                if (failed) return TreeError.Result(TreeRequest.SessionsUnavailable);
                if (!AccessRules.CanRead(reader, path)) return Denied(reader, path);
                return await tree.OpenReadAsync(path, context.RequestAborted);
            }
            // The session and the subtree in one round trip; the leaves are shown only once the rules allow it.
            var (uid, set) = await tree.ReadAsync(BearerToken.From(context.Request), path, PgTree.ReadableBySomeone(path), context.RequestAborted);
            if (!AccessRules.CanRead(uid, path)) return Denied(uid, path);
            return new TreeValueResult(set, path);
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or OperationCanceledException)
        {
            // (Cancelled: the client went away and reads no answer.)
            return TreeError.Result(TreeErrorCodes.OperationFailed, "The database could not complete the read.");
        }
    }

    private static JsonHttpResult<TreeError> Denied(string uid, string path)
        => TreeError.Result(new ServiceError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{path}\"."), uid != null);

    private static async Task<Results<Ok<NewKey>, NoContent, JsonHttpResult<TreeError>>> Write(HttpContext context, PgTree tree, WriteKind kind)
    {
        string path = TreeRequest.PathOf(context, Prefix, out var error);
        if (path == null) return TreeError.Result(TreeErrorCodes.InvalidKey, error);
        // The session is looked up inside the write's transaction, in its first round trip.
        string token = BearerToken.From(context.Request);
        if (token == null) return TreeError.Result(PgTree.NobodySignedIn, signedIn: false);

        object value = null;
        if (kind != WriteKind.Remove)
        {
            var (v, bodyError, status) = await TreeRequest.BodyAsync(context.Request);
            if (bodyError != null) return TreeError.Result(bodyError.Code, bodyError.Message, status);
            value = v;
        }
        string key = null;
        if (kind == WriteKind.Push)
        {
            key = context.RequestServices.GetRequiredService<PushKeys>().Next();
            path = TreePath.Join(path, key);
        }
        var targets = new List<(string Path, List<Leaf> Leaves)>();
        int code;
        if (kind == WriteKind.Merge)
        {
            if (value is not Dictionary<string, object> children)
                return TreeError.Result(TreeErrorCodes.InvalidValue, "A merge write needs an object of the children to set.");
            error = TreeWrites.Merge(path, children, targets, out code);
        }
        else error = TreeWrites.Set(path, value, targets, out code);
        error ??= TreeJson.CheckLimits(targets, out code);
        if (error != null) return TreeError.Result(code, error);

        var refused = await tree.WriteAsync(token, targets, context.RequestAborted);
        if (refused != null) return TreeError.Result(refused, signedIn: !ReferenceEquals(refused, PgTree.NobodySignedIn));
        return key != null ? TypedResults.Ok(new NewKey(key)) : TypedResults.NoContent();
    }
}
