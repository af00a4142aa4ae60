/*
 * Checks what the server's event streams deliver, when they stay silent and how they end. A test
 * opens a stream, reads the first event, which carries the current value, and only then writes,
 * because a write made earlier could already be part of that first event. Later events are
 * compared as exact text, and a null from NextAsync stands for silence or for the end of the
 * stream. The later tests also kill the listening connection, stop or add a second server on the
 * same database, and hold a transaction open across other writes.
 */
using System.Net;
using Fieldwise.Server.Events;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class EventTests(PostgresFixture pg)
{
    private const string Mine = "Users/" + TreeEnv.Me;

    [Fact]
    public async Task A_value_stream_sends_the_value_now_and_after_each_real_change_only()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        Assert.True((await env.AsMe.Put(Mine + "/n", new Dictionary<string, object> { ["a"] = 1L })).Ok);
        await using var events = await env.Events(env.MeToken, Mine + "/n");
        Assert.Equal(HttpStatusCode.OK, events.Status);
        Assert.Equal("""value: {"a":1}""", await events.NextAsync());

        // The write lands below the watched node, and the stream answers with the node's whole
        // value, not just the changed child.
        Assert.True((await env.AsMe.Put(Mine + "/n/a", 2L)).Ok);
        Assert.Equal("""value: {"a":2}""", await events.NextAsync());
        // The same value again, and a write beside the node, change nothing here.
        Assert.True((await env.AsMe.Put(Mine + "/n/a", 2L)).Ok);
        // The path "n-x" begins with the same characters as "n" but is a sibling, so a match by
        // plain text prefix would wrongly send an event.
        Assert.True((await env.AsMe.Put(Mine + "/n-x", 5L)).Ok);
        Assert.True((await env.AsMe.Put(Mine + "/m", 5L)).Ok);
        // One second of silence covers the three writes above. An event arriving later still would
        // fail the next comparison, since events are read in order.
        Assert.Null(await events.NextAsync(1));
        // A write from the top that covers the node is a change of it.
        Assert.True((await env.AsMe.Patch("", new Dictionary<string, object> { [Mine + "/n/b"] = true })).Ok);
        Assert.Equal("""value: {"a":2,"b":true}""", await events.NextAsync());
        // Deleting an ancestor removes the node too, which the stream reports as null.
        Assert.True((await env.AsMe.Delete(Mine)).Ok);
        Assert.Equal("value: null", await events.NextAsync());
    }

    [Fact]
    public async Task A_child_stream_sends_every_child_once()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        Assert.True((await env.AsMe.Put(Mine + "/list", new Dictionary<string, object> { ["10"] = "ten", ["9"] = "nine" })).Ok);
        await using var events = await env.Events(env.MeToken, Mine + "/list", "child");
        // Keys made of digits come in numeric order: 9 before 10, although the write named 10
        // first and a text sort would put "10" ahead.
        Assert.Equal("""child: {"Key":"9","Value":"nine"}""", await events.NextAsync());
        Assert.Equal("""child: {"Key":"10","Value":"ten"}""", await events.NextAsync());
        Assert.True((await env.AsMe.Put(Mine + "/list/10", "changed")).Ok); // a change, not an addition
        Assert.True((await env.AsMe.Put(Mine + "/list/x", new Dictionary<string, object> { ["y"] = 1L })).Ok);
        // The next event being x also shows that the change to child 10 sent nothing.
        Assert.Equal("""child: {"Key":"x","Value":{"y":1}}""", await events.NextAsync());
        Assert.Null(await events.NextAsync(1));
    }

    [Theory]
    [InlineData("nobody", "App", HttpStatusCode.Unauthorized)]
    [InlineData("me", "Users/u-other", HttpStatusCode.Forbidden)]
    [InlineData("me", "Secret", HttpStatusCode.Forbidden)]
    public async Task A_stream_the_rules_refuse_is_not_opened(string who, string path, HttpStatusCode status)
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // Without a token no Authorization header is sent, which is the Unauthorized case. With
        // one, the refusal depends on the path and is Forbidden.
        await using var events = await env.Events(who == "me" ? env.MeToken : null, path);
        Assert.Equal(status, events.Status);
    }

    [Fact]
    public async Task A_stream_whose_session_ended_sends_a_refusal_and_ends()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        await using var events = await env.Events(env.MeToken, Mine);
        Assert.Equal("value: null", await events.NextAsync());
        await env.ExecAsync($"DELETE FROM sessions WHERE uid = '{TreeEnv.Me}'");
        // This notice names the watched path though no value there changed. It makes the server
        // look at the stream again, now without a session behind it.
        await env.ExecAsync($"INSERT INTO tree_changes(paths) VALUES (ARRAY['{Mine}'])");
        Assert.Equal("""error: {"Code":8,"Message":"Permission denied: this account may not read \u0022Users/u-me\u0022."}""", await events.NextAsync());
        Assert.Null(await events.NextAsync(2));
        Assert.True(events.Ended);
    }

    [Fact]
    public async Task When_the_listening_connection_is_killed_the_server_stays_up_and_streams_deliver_again()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        var listener = env.Server.Services.GetRequiredService<ChangeListener>();
        Assert.True((await env.AsMe.Put(Mine + "/v", 1L)).Ok);
        await using var events = await env.Events(env.MeToken, Mine + "/v");
        Assert.Equal("value: 1", await events.NextAsync());

        // Two rounds show that reconnecting works more than once. The stream should see 20 and 2,
        // then 30 and 3, each different from the value before it, so each counts as a real change.
        for (int round = 2; round <= 3; round++)
        {
            // Read before the kill; a quick reconnect would otherwise already be in the count, and
            // the wait below would run to its deadline.
            int before = listener.Connections;
            await env.ExecAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{ChangeListener.ApplicationName}'");
            // The value written while nobody listens sends no notice: it comes back with the resend.
            Assert.True((await env.AsMe.Put(Mine + "/v", (long)round * 10)).Ok);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (listener.Connections == before && DateTime.UtcNow < deadline) await Task.Delay(20);
            Assert.True(listener.Connections > before, "the listener did not reconnect");
            Assert.Equal($"value: {round * 10}", await events.NextAsync());
            Assert.True((await env.AsMe.Put(Mine + "/v", (long)round)).Ok);
            Assert.Equal($"value: {round}", await events.NextAsync());
            Assert.Equal(HttpStatusCode.OK, (await env.Server.Client.GetAsync("/health")).StatusCode);
        }
    }

    [Fact]
    public async Task A_stopping_server_ends_its_open_streams_rather_than_waiting_for_them()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // Disposed by hand further down, as stopping this server is the step under test.
        var second = await TestServer.StartAsync(env.ConnectionString);
        // A client of its own, so that the server's stop is what ends the stream.
        using var http = new HttpClient { BaseAddress = second.Address };
        await using var events = await EventReader.OpenAsync(http, env.MeToken, Mine, "value");
        Assert.Equal("value: null", await events.NextAsync());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await second.DisposeAsync();
        // The open stream is still being read while the server stops, so a shutdown that waited
        // for its clients would run past this limit.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"stopping took {clock.Elapsed}");
        Assert.Null(await events.NextAsync(5));
        Assert.True(events.Ended);
    }

    [Fact]
    public async Task A_write_through_one_node_reaches_a_stream_on_another()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        await using var second = await TestServer.StartAsync(env.ConnectionString);
        await using var events = await EventReader.OpenAsync(second.Client, env.MeToken, Mine + "/v", "value");
        Assert.Equal("value: null", await events.NextAsync());
        Assert.True((await env.AsMe.Put(Mine + "/v", "from the first")).Ok);
        // A raw string cannot have a quotation mark right before its closing delimiter, so a space
        // is put between them and trimmed off again.
        Assert.Equal("""value: "from the first" """.TrimEnd(), await events.NextAsync());
    }

    [Fact]
    public async Task A_write_that_commits_after_later_ones_were_read_is_still_delivered()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        await using var early = await env.Events(env.MeToken, Mine + "/early");
        await using var late = await env.Events(env.MeToken, Mine + "/late");
        Assert.Equal("value: null", await early.NextAsync());
        Assert.Equal("value: null", await late.NextAsync());
        // A write from elsewhere (another node, an operator) begins first and stays open...
        await using var conn = new NpgsqlConnection(env.ConnectionString);
        await conn.OpenAsync();
        await using var tx = await conn.BeginTransactionAsync();
        // Both rows stay invisible to other connections until the commit, although they were
        // inserted before the write that follows.
        await using (var cmd = new NpgsqlCommand($"INSERT INTO tree VALUES ('{Mine}/early', 0, 'first'); INSERT INTO tree_changes(paths) VALUES (ARRAY['{Mine}/early'])", conn, tx))
            await cmd.ExecuteNonQueryAsync();
        // ...while a write that began after it commits and is read, and the table is read again.
        Assert.True((await env.AsMe.Put(Mine + "/late", "second")).Ok);
        Assert.Equal("""value: "second" """.TrimEnd(), await late.NextAsync());
        // Ten intervals leave time for the change table to be read again while the first
        // transaction is still open. A reader that only remembered how far it had come could then
        // pass over the early row for good.
        await Task.Delay(ChangeListener.Interval * 10);
        await tx.CommitAsync();
        Assert.Equal("""value: "first" """.TrimEnd(), await early.NextAsync());
    }
}
