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

        foreach (string node in new[] { Mine + "/v", Mine })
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
}
