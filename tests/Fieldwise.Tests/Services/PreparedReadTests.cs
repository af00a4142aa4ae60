/*
 * Checks ReadPrepared, which turns a snapshot into the caller's result with a function run on the
 * store's worker and then hands over only that result. The tests use the harness to pump until the
 * completion arrives, and cover a normal read, refused reads and an absent node.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

/// <summary>A read whose snapshot is made into the caller's result on the store's worker, so the frame loop only takes it.</summary>
public sealed class PreparedReadTests : IDisposable
{
    private readonly ServiceHarness _h = new();
    private readonly string _home;

    public PreparedReadTests() => _home = "Users/" + _h.SignUp().UserId;

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_snapshot_is_prepared_on_the_worker_and_the_result_delivered_on_the_pumping_thread()
    {
        _h.Ok(d => _h.Db.Ref(_home + "/box").Set(new Dictionary<string, object> { ["name"] = "Ann", ["n"] = 7 }, d));
        // No managed thread has the id -1, so a callback that never ran can't pass the check for
        // the pumping thread.
        int preparedOn = -1, deliveredOn = -1;
        // The outer completion notes its thread before calling d, which lets the harness finish
        // waiting.
        Completion<string> got = _h.Do<string>(d => _h.Db.Ref(_home + "/box").ReadPrepared(s =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            return s.Child("name").Text + "/" + s.Child("n").Text;
        }, c => { deliveredOn = Environment.CurrentManagedThreadId; d(c); }));
        Assert.True(got.IsCompletedSuccessfully, got.Error?.Message);
        Assert.Equal("Ann/7", got.Result);
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, deliveredOn);
    }

    /// <summary>
    /// "{home}" stands for the user's node, which is known only once the constructor has signed up,
    /// too late for an attribute value.
    /// </summary>
    [Theory]
    [InlineData("another user's node", "Users/somebody-else/box", TreeErrorCodes.PermissionDenied)]
    [InlineData("a forbidden key", "{home}/a.b", TreeErrorCodes.InvalidKey)]
    public void A_refused_read_fails_without_preparing_anything(string what, string path, int code)
    {
        bool prepared = false;
        Completion<int> got = _h.Do<int>(d => _h.Db.Ref(path.Replace("{home}", _home)).ReadPrepared(_ => { prepared = true; return 1; }, d));
        Assert.False(got.IsCompletedSuccessfully, what);
        Assert.Equal(code, got.Error.Code);
        Assert.False(prepared, what);
    }

    /// <summary>
    /// The function runs for a missing node too and gets a snapshot whose Exists is false, so it
    /// must not assume there is data.
    /// </summary>
    [Fact]
    public void An_absent_node_is_prepared_as_an_absent_snapshot()
    {
        Completion<bool> got = _h.Do<bool>(d => _h.Db.Ref(_home + "/nothing").ReadPrepared(s => s.Exists, d));
        Assert.True(got.IsCompletedSuccessfully);
        Assert.False(got.Result);
    }
}
