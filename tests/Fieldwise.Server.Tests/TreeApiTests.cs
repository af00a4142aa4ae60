/*
 * Exercises the tree API over HTTP against a real PostgreSQL database: what a write stores, how it
 * reads back, and which requests are refused. The tests start their own TreeEnv, so each has a
 * fresh database and can compare whole dumps. Accepted writes are checked by reading the node's
 * JSON as exact text, which makes key order part of the contract. Refused ones are checked by
 * status, by error code and, in most cases, by a dump that is the same before and after.
 */
using System.Net;
using Fieldwise.Server.Tree;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class TreeApiTests(PostgresFixture pg)
{
    private const string Mine = "Users/" + TreeEnv.Me;

    /// <summary>
    /// Whole numbers are given as long. The 12-item list shows up text ordering of indexes, which
    /// would put 10 and 11 before 2. In "nested", a plain sort of paths puts "a-x" ahead of "a/b",
    /// because '-' (0x2D) comes before '/' (0x2F). In the 70-member map, multiples of 3 get the
    /// prefix "n" and odd numbers become branches, so 3 gives "n3" holding "t" and "x3".
    /// </summary>
    public static TheoryData<string, object> Values() => new()
    {
        { "text", "Çay, ü and 𝄞" },
        { "empty text", "" },
        { "whole number", 42L },
        { "negative", -7L },
        { "largest", long.MaxValue },
        { "true", true },
        { "false", false },
        { "list", new object[] { "a", 2L, false } },
        { "long list in numeric order", Enumerable.Range(0, 12).Select(i => (object)(long)i).ToArray() },
        { "map with whole-number keys first", new Dictionary<string, object> { ["b"] = 1L, ["10"] = "x", ["9"] = "y", ["-1"] = true, ["07"] = "z", ["B"] = 2L, ["é"] = "e", ["a-b"] = 3L } },
        { "nested", new Dictionary<string, object> { ["a"] = new Dictionary<string, object> { ["c"] = new object[] { "p", "q" }, ["b"] = 1L }, ["a-x"] = "sibling" } },
        { "empty map", new Dictionary<string, object>() },
        { "map of many members, some of them branches", Enumerable.Range(0, 70).ToDictionary(i => (i % 3 == 0 ? "n" : "k") + i, i => i % 2 == 0 ? (object)(long)i : new Dictionary<string, object> { ["t"] = (long)i, ["x" + i] = "y" }) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task A_value_reads_back_as_the_embedded_store_gives_it(string name, object value)
    {
        // The name only labels the row in the test results.
        _ = name;
        await using var env = await TreeEnv.StartAsync(pg);
        Assert.True((await env.AsMe.Put(Mine + "/v", value)).Ok);
        string served = await env.AsMe.Read(Mine + "/v");

        // The expected text is not written by hand: the embedded store takes the same value, and
        // its output is the reference, key order included.
        using var embedded = new EmbeddedStore();
        Assert.Equal(embedded.SetAndRead(value), served);
    }

    [Fact]
    public async Task Set_replaces_the_node_and_merge_sets_only_the_named_children()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        var me = env.AsMe;
        Assert.True((await me.Put(Mine, new Dictionary<string, object> { ["a"] = 1L, ["b"] = new Dictionary<string, object> { ["c"] = 2L, ["d"] = 3L } })).Ok);
        // The merge key "b/c" is a path, so c becomes 20 while its sibling d stays 3; the null
        // removes a, and e is added.
        Assert.True((await me.Patch(Mine, new Dictionary<string, object> { ["b/c"] = 20L, ["e"] = "new", ["a"] = null })).Ok);
        Assert.Equal("""{"b":{"c":20,"d":3},"e":"new"}""", await me.Read(Mine));
        // Setting a leaf on a branch drops what was below it, here c and d.
        Assert.True((await me.Put(Mine + "/b", "leaf")).Ok);
        Assert.Equal("""{"b":"leaf","e":"new"}""", await me.Read(Mine));
        // A node below a leaf replaces the leaf: a node is a value or a branch, never both.
        Assert.True((await me.Put(Mine + "/b/x", true)).Ok);
        Assert.Equal("""{"b":{"x":true},"e":"new"}""", await me.Read(Mine));
        Assert.True((await me.Delete(Mine + "/b")).Ok);
        Assert.Equal("""{"e":"new"}""", await me.Read(Mine));
        // Setting null deletes the node, and a node that does not exist reads as the JSON text
        // null.
        Assert.True((await me.Put(Mine, null)).Ok);
        Assert.Equal("null", await me.Read(Mine));
    }

    [Fact]
    public async Task A_write_leaves_siblings_that_share_its_prefix_alone()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // The other three keys start with "a" but are not below it, so a delete that matched on
        // the bare prefix would take them too. The expected order follows the character codes:
        // space, then '-', then 'b'.
        Assert.True((await env.AsMe.Patch(Mine, new Dictionary<string, object> { ["a"] = 1L, ["a-b"] = 2L, ["a b"] = 3L, ["ab"] = 4L })).Ok);
        Assert.True((await env.AsMe.Delete(Mine + "/a")).Ok);
        Assert.Equal("""{"a b":3,"a-b":2,"ab":4}""", await env.AsMe.Read(Mine));
    }

    [Fact]
    public async Task Post_adds_children_under_new_keys_in_the_order_they_were_made()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        var keys = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var r = await env.AsMe.Post(Mine + "/list", (long)i);
            Assert.Equal(HttpStatusCode.OK, r.Status);
            keys.Add(System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("key").GetString());
        }
        Assert.Equal(5, keys.Distinct().Count());
        // Sorting the keys ordinally must leave them as they were collected, so a later post gets
        // a greater key.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        // The i-th post stored the number i, so the whole expected object can be rebuilt from the
        // keys.
        Assert.Equal("{" + string.Join(",", keys.Select((k, i) => $"\"{k}\":{i}")) + "}", await env.AsMe.Read(Mine + "/list"));
    }

    [Fact]
    public async Task A_merge_from_the_top_spans_roots_and_is_all_or_nothing()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // A save as the app makes it: the copies under two roots and the count, in one write.
        var save = StoredTactic.Save(TreeEnv.Me, "None", "t1");
        // An empty path addresses the top of the tree, so the keys of the merge are full paths.
        // The save is public by default, which is why a copy under "User Tactics/public" is
        // expected as well.
        var saved = await env.AsMe.Patch("", save);
        Assert.True(saved.Ok, saved.ToString());
        Assert.Equal("\"u-me\"", await env.AsMe.Read(Mine + "/myTactics/tactics/t1/tacticInfos/ownerId"));
        Assert.Equal("\"Press\"", await env.AsMe.Read("User Tactics/public/t1/tacticInfos/tacticName"));
        Assert.Equal("1", await env.AsMe.Read(Mine + "/myTactics/addedTacticsCount"));

        string before = await env.DumpAsync();
        // Two roots are named in one merge. The dump has to stay identical, so the login count may
        // not be written on its own when the merge is refused.
        var refused = await env.AsMe.Patch("", new Dictionary<string, object> { [Mine + "/loginInfos/loginCount"] = 2L, ["App/version"] = 9L });
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal(TreeErrorCodes.PermissionDenied, refused.Code);
        Assert.Equal(before, await env.DumpAsync());
    }

    /// <summary>
    /// Bodies are raw text, since a serializer could not produce broken JSON or a repeated key.
    /// Several rows sit just past a limit: 9223372036854775808 is long.MaxValue plus one, and the
    /// text and value-count rows add one to their TreeLimits constant. The deep path has 33 keys,
    /// being "Users", "u-me" and 31 more. The oversized body is about 1.1 million bytes made of
    /// short texts, and it is the one row that expects 413 instead of 400.
    /// </summary>
    public static TheoryData<string, string, string, string, int, HttpStatusCode> BadRequests() => new()
    {
        // name, method, url, body, code, status
        { "key with a dot", "PUT", "/v1/tree/Users/u-me/a.b", "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "encoded slash inside a key", "PUT", "/v1/tree/Users/u-me/a%2Fb", "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "empty key", "PUT", "/v1/tree/Users//u-me", "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "control character", "PUT", "/v1/tree/Users/u-me/a%01", "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "bad key in the body", "PUT", "/v1/tree/Users/u-me/v", """{"a$":1}""", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "key twice in the body", "PUT", "/v1/tree/Users/u-me/v", """{"a":1,"a":2}""", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "fraction", "PUT", "/v1/tree/Users/u-me/v", "1.5", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "number past 64 bits", "PUT", "/v1/tree/Users/u-me/v", "9223372036854775808", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "not JSON", "PUT", "/v1/tree/Users/u-me/v", "{nope", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "merge of a non-object", "PATCH", "/v1/tree/Users/u-me", "[1,2]", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "merge naming a node and one inside it", "PATCH", "/v1/tree/Users/u-me", """{"a":1,"a/b":2}""", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "merge with a bad sub-path", "PATCH", "/v1/tree/Users/u-me", """{"a//b":1}""", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "path too deep", "PUT", "/v1/tree/Users/u-me/" + string.Join('/', Enumerable.Repeat("k", 31)), "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "value nested too deep", "PUT", "/v1/tree/Users/u-me/v", new string('[', 31) + "1" + new string(']', 31), TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "path too long", "PUT", "/v1/tree/Users/u-me/" + string.Join('/', Enumerable.Repeat(new string('k', 700), 3)), "1", TreeErrorCodes.InvalidKey, HttpStatusCode.BadRequest },
        { "text too long", "PUT", "/v1/tree/Users/u-me/v", "\"" + new string('x', TreeLimits.MaxValueBytes + 1) + "\"", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "body too large", "PUT", "/v1/tree/Users/u-me/v", "[" + string.Join(',', Enumerable.Repeat("\"" + new string('x', 1000) + "\"", 1100)) + "]", TreeErrorCodes.InvalidValue, HttpStatusCode.RequestEntityTooLarge },
        { "half of a character in a text", "PUT", "/v1/tree/Users/u-me/v", "\"a\\ud800\"", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "half of a character in a key", "PUT", "/v1/tree/Users/u-me/v", "{\"\\udc00\":1}", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "NUL in a text", "PUT", "/v1/tree/Users/u-me/v", "{\"a\":\"x\\u0000y\"}", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
        { "too many values", "PUT", "/v1/tree/Users/u-me/v", "[" + string.Join(',', Enumerable.Repeat("1", TreeLimits.MaxLeavesPerWrite + 1)) + "]", TreeErrorCodes.InvalidValue, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_gets_its_code_and_writes_nothing(string name, string method, string url, string body, int code, HttpStatusCode status)
    {
        _ = name;
        await using var env = await TreeEnv.StartAsync(pg);
        // A stored node makes the dump non-empty, so a refused request that wiped data would be
        // noticed too.
        Assert.True((await env.AsMe.Put(Mine + "/keep", "kept")).Ok);
        string before = await env.DumpAsync();
        // Raw sends the URL as written; the usual calls would escape the '%' of "a%2Fb" again and
        // test a different key.
        var r = await env.AsMe.Raw(new HttpMethod(method), url, body);
        Assert.Equal(status, r.Status);
        Assert.Equal(code, r.Code);
        Assert.Equal(before, await env.DumpAsync());
    }

    /// <summary>
    /// Bodies are bytes because a string would be re-encoded as valid UTF-8 on sending. The first
    /// three rows share one valid JSON text, so only the content type can be the cause of their
    /// refusal.
    /// </summary>
    public static TheoryData<string, byte[], string, HttpStatusCode> RawBodies() => new()
    {
        // name, body, content type, status
        { "sent as plain text", "\"x\""u8.ToArray(), "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "sent as a form", "\"x\""u8.ToArray(), "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType },
        { "sent without a type", "\"x\""u8.ToArray(), null, HttpStatusCode.UnsupportedMediaType },
        { "a text that is not UTF-8", [0x22, 0xFF, 0xFE, 0x22], "application/json", HttpStatusCode.BadRequest },
        { "a key cut inside a character", [0x7B, 0x22, 0xC3, 0x22, 0x3A, 0x31, 0x7D], "application/json", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RawBodies))]
    public async Task A_body_the_tree_cannot_read_as_JSON_is_refused_as_a_bad_value_and_writes_nothing(string name, byte[] body, string type, HttpStatusCode status)
    {
        _ = name;
        await using var env = await TreeEnv.StartAsync(pg);
        string before = await env.DumpAsync();
        // The request is built by hand because TreeClient labels its bodies as application/json.
        using var req = new HttpRequestMessage(HttpMethod.Put, TreeClient.Url(Mine + "/v")) { Content = new ByteArrayContent(body) };
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", env.MeToken);
        // ByteArrayContent sets no content type itself, so a null type sends the body without that
        // header.
        if (type != null) req.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        using var resp = await env.Server.Client.SendAsync(req);
        var r = new TreeReply(resp.StatusCode, await resp.Content.ReadAsStringAsync());
        Assert.Equal(status, r.Status);
        // The status differs between 415 and 400, but clients get the same error code for both.
        Assert.Equal(TreeErrorCodes.InvalidValue, r.Code);
        Assert.Equal(before, await env.DumpAsync());
    }

    [Fact]
    public async Task With_the_database_gone_requests_fail_with_the_store_code_and_the_server_stays_up()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        Assert.True((await env.AsMe.Put(Mine + "/v", 1L)).Ok);
        // The database is out of reach until this block ends.
        await using (await PostgresFixture.TakeAwayAsync(env.ConnectionString))
        {
            // The three calls run one after another while the array is filled: a read, a set and a
            // merge from the top, which must fail alike.
            foreach (var r in new[] { await env.AsMe.Get(Mine + "/v"), await env.AsMe.Put(Mine + "/v", 2L), await env.AsMe.Patch("", new Dictionary<string, object> { [Mine + "/w"] = 1L }) })
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, r.Status);
                Assert.Equal(TreeErrorCodes.OperationFailed, r.Code);
            }
        }
        // Back again: nothing of the refused writes was applied, and the server serves on.
        Assert.Equal("1", await env.AsMe.Read(Mine + "/v"));
        Assert.True((await env.AsMe.Put(Mine + "/v", 3L)).Ok);
    }

    [Fact]
    public async Task A_value_at_the_limits_is_stored()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // Mine already holds two keys, "Users" and "u-me", so the full path has exactly MaxDepth
        // keys.
        string deep = Mine + "/" + string.Join('/', Enumerable.Repeat("k", TreeLimits.MaxDepth - 2));
        Assert.True((await env.AsMe.Put(deep, "deep")).Ok);
        // Each 'x' is one byte in UTF-8, so the text is exactly at the limit; the "text too long"
        // row uses one more.
        string text = new('x', TreeLimits.MaxValueBytes);
        Assert.True((await env.AsMe.Put(Mine + "/t", text)).Ok);
        Assert.Equal("\"" + text + "\"", await env.AsMe.Read(Mine + "/t"));
    }
}
