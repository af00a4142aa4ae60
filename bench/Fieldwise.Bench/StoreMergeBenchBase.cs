/*
 * Supplies one user record in two forms: a nested dictionary for the service's merge, and flat
 * path rows for a raw SQL transaction. Setup opens the services, then builds the rows and one
 * reusable insert command. For each write a derived benchmark takes a number from NextStamp and
 * passes it to Record or RawOnce, which put it into the fields that change.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>The new user's record as a merge and as the raw rows it writes.</summary>
public abstract class StoreMergeBenchBase : StoreBenchBase
{
    /// <summary>
    /// A null Value marks a row whose value RawOnce works out from the stamp; the others are
    /// constant.
    /// </summary>
    private (string Path, long Kind, object Value)[] _rows;
    private SqliteCommand _insert;
    private long _stamp = 1772719651L;

    // Every write differs from the one before (its timestamps and count), as records do: SQLite skips
    // a commit whose rows are unchanged, which would measure nothing.
    protected static Dictionary<string, object> Record(long stamp) => new()
    {
        ["signUpInfos"] = new Dictionary<string, object> { ["signUpTime"] = "05/03/2026 Thu, 14:07:31", ["signUpTimestamp"] = stamp, ["signUpType"] = "Anonymous" },
        ["accountInfos"] = new Dictionary<string, object> { ["email"] = "", ["fullName"] = "", ["birthYear"] = -1, ["acceptedPrivacyPolicyVersion"] = 1, ["acceptedEulaVersion"] = 1 },
        ["accountStatus"] = new Dictionary<string, object> { ["isActive"] = true },
        ["loginInfos"] = new Dictionary<string, object> { ["lastLoginTime"] = "05/03/2026 Thu, 14:07:31", ["lastLoginTimestamp"] = stamp, ["loginCount"] = (int)(stamp % 1000) },
        ["myTactics"] = new Dictionary<string, object> { ["addableTacticsLimit"] = 1, ["addedTacticsCount"] = 0 },
        ["tactics"] = new Dictionary<string, object> { ["likedTactics"] = new List<string>(), ["dislikedTactics"] = new List<string>() },
        ["savedPlayersStatus"] = new Dictionary<string, object> { ["savedPlayersList"] = new List<string>(), ["savedPlayersCount"] = 0, ["savedPlayersLimit"] = 10 },
    };

    [GlobalSetup]
    public void Setup()
    {
        // Must run first: the paths below need Uid and the command needs Raw.
        OpenServices();
        string u = "Users/" + Uid;
        // Kind 0 goes with text, 1 with integers and 2 with the boolean, held as 1. The three
        // empty lists in Record have no row here, which leaves 16 rows.
        _rows =
        [
            ($"{u}/signUpInfos/signUpTime", 0, "05/03/2026 Thu, 14:07:31"), ($"{u}/signUpInfos/signUpTimestamp", 1, null), ($"{u}/signUpInfos/signUpType", 0, "Anonymous"),
            ($"{u}/accountInfos/email", 0, ""), ($"{u}/accountInfos/fullName", 0, ""), ($"{u}/accountInfos/birthYear", 1, -1L),
            ($"{u}/accountInfos/acceptedPrivacyPolicyVersion", 1, 1L), ($"{u}/accountInfos/acceptedEulaVersion", 1, 1L),
            ($"{u}/accountStatus/isActive", 2, 1L),
            ($"{u}/loginInfos/lastLoginTime", 0, "05/03/2026 Thu, 14:07:31"), ($"{u}/loginInfos/lastLoginTimestamp", 1, null), ($"{u}/loginInfos/loginCount", 1, null),
            ($"{u}/myTactics/addableTacticsLimit", 1, 1L), ($"{u}/myTactics/addedTacticsCount", 1, 0L),
            ($"{u}/savedPlayersStatus/savedPlayersCount", 1, 0L), ($"{u}/savedPlayersStatus/savedPlayersLimit", 1, 10L),
        ];
        _insert = Raw.CreateCommand();
        // The first write inserts the rows and later ones replace them by path, so the table does
        // not grow between iterations.
        _insert.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        // RawOnce sets these parameters by index, so the order of adding them matters.
        _insert.Parameters.Add(new SqliteParameter("$p", null));
        _insert.Parameters.Add(new SqliteParameter("$k", null));
        _insert.Parameters.Add(new SqliteParameter("$v", null));
    }

    /// <summary>
    /// Increments before returning, so the first stamp is 1772719652.
    /// </summary>
    protected long NextStamp() => ++_stamp;

    protected void RawOnce(long stamp)
    {
        // A non-deferred transaction takes the write lock at the start instead of at the first
        // insert.
        using var tx = Raw.BeginTransaction(deferred: false);
        // The command is reused, so it has to be tied to each new transaction before it executes.
        _insert.Transaction = tx;
        foreach (var (path, kind, value) in _rows)
        {
            _insert.Parameters[0].Value = path;
            _insert.Parameters[1].Value = kind;
            // For stamp 1772719652, loginCount gets 652, matching Record, and the two timestamp
            // rows get the whole number.
            _insert.Parameters[2].Value = value ?? (path.EndsWith("loginCount") ? stamp % 1000 : stamp);
            _insert.ExecuteNonQuery();
        }
        tx.Commit();
    }
}
