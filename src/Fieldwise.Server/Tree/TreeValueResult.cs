using System.Text.Json;
using Fieldwise.Services;

namespace Fieldwise.Server.Tree;

/// <summary>A subtree read, written as JSON from its leaves straight into the answer: no tree of objects, no copy of the text.</summary>
internal sealed class TreeValueResult(LeafSet set, string path) : IResult
{
    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.ContentType = "application/json";
        await using var w = new Utf8JsonWriter(http.Response.BodyWriter, TreeJson.WriterOptions);
        TreeJson.Write(w, set, 0, set.Count, path.Length);
        await w.FlushAsync(http.RequestAborted);
    }
}
