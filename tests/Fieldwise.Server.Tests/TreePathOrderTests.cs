using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests;

/// <summary>A read in path order: the same tree as a read in child order, its leaves in code point order of their paths.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TreePathOrderTests(PostgresFixture pg)
{
    private const string Mine = "Users/" + TreeEnv.Me;

    /// <summary>Every leaf of a JSON answer as "path=value", in the order written.</summary>
    private static List<string> Leaves(string json)
    {
        var all = new List<string>();
        void Walk(JsonElement e, string path)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject()) Walk(p.Value, path.Length == 0 ? p.Name : path + "/" + p.Name);
            else if (e.ValueKind != JsonValueKind.Null) all.Add(path + "=" + e.GetRawText());
        }
        using var doc = JsonDocument.Parse(json);
        Walk(doc.RootElement, "");
        return all;
    }

    // Code point order is the byte order of the UTF-8 form.
    private static int ByPath(string a, string b) =>
        ((ReadOnlySpan<byte>)Encoding.UTF8.GetBytes(a[..a.LastIndexOf('=')])).SequenceCompareTo(Encoding.UTF8.GetBytes(b[..b.LastIndexOf('=')]));

    [Theory]
    [MemberData(nameof(TreeApiTests.Values), MemberType = typeof(TreeApiTests))]
    public async Task A_read_in_path_order_holds_the_same_leaves_in_code_point_order(string name, object value)
    {
        await using var env = await TreeEnv.StartAsync(pg);
        Assert.True((await env.AsMe.Put(Mine + "/v", value)).Ok, name);
        // Keys whose order as whole paths is not their order as keys, and text that must be escaped.
        Assert.True((await env.AsMe.Put(Mine + "/w", new Dictionary<string, object>
        {
            ["k"] = new Dictionary<string, object> { ["a"] = 1L }, ["k-x"] = "dash", ["k0"] = false, ["\U0001D11E"] = "clef", ["\uE000"] = "private",
            ["q\"uote"] = "line\nbreak",
        })).Ok);

        // (w/k: its siblings k-x and k0 lie in the range of its path's text, not below it.)
        foreach (string node in new[] { Mine + "/v", Mine, Mine + "/w/k" })
        {
            string inChildOrder = await env.AsMe.Read(node);
            var reply = await env.AsMe.Raw(HttpMethod.Get, TreeClient.Url(node) + "?order=path", null);
            Assert.True(reply.Ok, reply.ToString());
            var expected = Leaves(inChildOrder);
            expected.Sort(ByPath);
            Assert.Equal(expected, Leaves(reply.Body));
        }
        var absent = await env.AsMe.Raw(HttpMethod.Get, TreeClient.Url(Mine + "/nothing") + "?order=path", null);
        Assert.Equal("null", absent.Body);
        var refused = await env.AsMe.Raw(HttpMethod.Get, TreeClient.Url("Users/somebody-else") + "?order=path", null);
        Assert.Equal(TreeErrorCodes.PermissionDenied, refused.Code);
    }

    [Fact]
    public async Task A_large_read_in_path_order_starts_arriving_long_before_its_end()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // Loaded at once and not yet analysed, as after an import, with many rows outside the read:
        // the planner's easy answer then is to gather and sort the range before the first row.
        await env.ExecAsync("INSERT INTO tree SELECT 'Aaa/' || lpad(i::text, 6, '0') || '/f', 0, 'x' FROM generate_series(1, 150000) i;"
            + $"INSERT INTO tree SELECT '{Mine}/big/' || lpad(i::text, 6, '0') || '/f' || j, 0, 'value ' || j FROM generate_series(1, 15000) i, generate_series(1, 10) j");
        double best = double.MaxValue;
        for (int t = 0; t < 3; t++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, TreeClient.Url(Mine + "/big") + "?order=path");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", env.MeToken);
            long t0 = Stopwatch.GetTimestamp();
            using var response = await env.Server.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            Assert.True(response.IsSuccessStatusCode, response.StatusCode.ToString());
            await using var body = await response.Content.ReadAsStreamAsync();
            var whole = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int got = await body.ReadAsync(buffer);
            double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            for (; got > 0; got = await body.ReadAsync(buffer)) whole.Write(buffer, 0, got);
            double all = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Assert.Equal(150000, Leaves(Encoding.UTF8.GetString(whole.ToArray())).Count);
            best = Math.Min(best, first / all);
        }
        // Streamed, the first part comes after a few hundred rows (a few per cent of the read here, and
        // large enough that a busy machine's delay before the first part stays small beside it); held
        // back until sorted, after a third; until written whole, after all of them.
        Assert.True(best < 0.15, $"The first bytes came after {best:P0} of the whole read.");
    }
}
