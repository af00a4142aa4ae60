/*
 * Checks that the engine stays independent of the app that uses it. One test reads the name and
 * the environment variable names back from the engine's types; it sets nothing itself, so the
 * identity must already be in place when it runs. The other reads the engine's source folders as
 * text and lists the code lines that name the app.
 */
using System.Text.RegularExpressions;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Engine;

public class AppIdentityTests
{
    [Fact]
    public void The_engine_takes_the_name_and_variables_the_app_hands_it()
    {
        Assert.Equal("Fieldwise", AppIdentity.Name);
        Assert.Equal("FIELDWISE_DATA_DIR", AppFolders.EnvironmentVariable);
        Assert.Equal("FIELDWISE_ATLAS_SWIZZLE", AppIdentity.Variable("ATLAS_SWIZZLE"));
        Assert.Equal("Fieldwise", RaylibHost.WindowTitle);
        Assert.StartsWith("No display found: Fieldwise needs", DisplayCheck.NoDisplayMessage);
    }

    [Theory]
    [InlineData("src/Fieldwise.Engine")]
    [InlineData("src/Fieldwise.Engine.Raylib")]
    public void The_engine_sources_do_not_name_the_app(string folder)
    {
        string root = Support.RepoRoot.Find();
        // Namespaces carry the product's name; a string or an upper-case variable name would tie the engine to one app.
        var named = new Regex("\"[^\"\\n]*Fieldwise[^\"\\n]*\"|FIELDWISE", RegexOptions.IgnoreCase);
        // Build output is skipped, and a line passes if it starts with namespace, using or //.
        // Case is ignored, so the name in any other line lands in the list as file, line number
        // and text.
        var found = Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => named.IsMatch(x.line) && !x.line.TrimStart().StartsWith("namespace") && !x.line.TrimStart().StartsWith("using") && !x.line.TrimStart().StartsWith("//"))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.Empty(found);
    }
}
