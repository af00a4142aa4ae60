using System.Text;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Operators;

/// <summary>
/// `Fieldwise.Server publish [FILE.json] [--push TEXT] [--push-from NAME]`: writes the operator
/// roots found in the file (App, Tactics, BattleLeague, Scout) in one transaction while the
/// service runs, and can send a push message to every connected app. A root the file leaves
/// out stays as it is; the votes under Tactics belong to the users and stay, except those of a
/// tactic the file no longer holds (a node of votes alone would end the app's tactic load).
/// </summary>
public static class PublishCommand
{
    public const string Name = "publish";

    public const string Usage = """
        Usage: Fieldwise.Server publish [FILE.json] [--push TEXT [--push-from NAME]] (--dev [--data FOLDER] | --database CONNECTION-STRING)
          FILE.json   an object of operator roots (App, Tactics, BattleLeague, Scout); each root it names is replaced
          --push      a message for every connected app, sent when the roots are written
          --push-from the sender the apps show (default Fieldwise)
        """;

    public sealed record Request(string File, string PushBody, string PushFrom);

    /// <summary>Reads the command's own arguments (what the server's options leave); null and a message when they are wrong.</summary>
    public static Request Parse(IReadOnlyList<string> args, out string error)
    {
        string file = null, push = null, from = "Fieldwise";
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--push" or "--push-from")
            {
                if (i + 1 >= args.Count) { error = $"{a} needs a value."; return null; }
                if (a == "--push") push = args[++i]; else from = args[++i];
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) { error = $"publish does not know the option {a}."; return null; }
            else if (file == null) file = a;
            else { error = $"Only one file can be published at a time ({file}, {a})."; return null; }
        }
        if (file == null && push == null) { error = "Name a JSON file of operator roots to publish, or a --push message, or both."; return null; }
        if (push != null)
        {
            if (push.Trim().Length == 0) { error = "The push message is empty."; return null; }
            if (Encoding.UTF8.GetByteCount(PushHub.Encode(new PushMessage(from, push))) > PushMessage.MaxBytes)
            { error = $"The push message is too long (at most about {PushMessage.MaxBytes} bytes)."; return null; }
        }
        return new Request(file, push, from);
    }

    /// <summary>Publishes; returns the lines to print. A malformed file changes nothing (ServiceStartException with its position).</summary>
    public static async Task<string> RunAsync(NpgsqlDataSource db, Request request, CancellationToken ct = default)
    {
        List<OperatorTree.Root> roots = null;
        if (request.File != null) roots = OperatorTree.ReadFile(request.File);
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        var report = new StringBuilder();
        if (roots != null)
        {
            await TreeSql.LockAsync(conn, roots.Select(r => r.Name), ct);
            foreach (var root in roots)
            {
                var (written, votesKept) = await OperatorTree.ReplaceAsync(conn, root, ct);
                report.Append($"{root.Name}: {written} values written");
                if (root.Name == "Tactics") report.Append($", {votesKept} votes kept");
                report.Append('\n');
            }
        }
        if (request.PushBody != null)
        {
            await PushHub.SendAsync(conn, new PushMessage(request.PushFrom, request.PushBody), tx, ct);
            report.Append("A push message went to every connected app.\n");
        }
        // Open streams hear of the roots and the push only once this commits, together.
        await tx.CommitAsync(ct);
        return report.ToString();
    }
}
