using System.Reflection.PortableExecutable;

namespace Fieldwise.Tests.Build;

/// <summary>A Release build of the app ships precompiled (ReadyToRun) assemblies, so it starts without waiting for the JIT.</summary>
public class PrecompiledBuildTests
{
    private static readonly bool Release =
        !AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}");

    private static string AppFolder()
    {
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Fieldwise.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return Path.Combine(dir, "src", "Fieldwise", "bin", Release ? "Release" : "Debug", "net10.0");
    }

    /// <summary>True when the assembly carries native code beside its IL (a ReadyToRun image).</summary>
    internal static bool IsPrecompiled(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        CorHeader cor = pe.PEHeaders.CorHeader;
        Assert.NotNull(cor);
        return cor.ManagedNativeHeaderDirectory.Size > 0;
    }

    [Theory]
    [InlineData("Fieldwise.dll")]
    [InlineData("Fieldwise.Engine.dll")]
    [InlineData("Fieldwise.Engine.Raylib.dll")]
    [InlineData("Fieldwise.Services.dll")]
    // The libraries the app ships, compiled in its own output folder.
    [InlineData("Raylib-cs.dll")]
    [InlineData("Microsoft.Data.Sqlite.dll")]
    [InlineData("SQLitePCLRaw.core.dll")]
    public void The_release_build_ships_the_assembly_precompiled(string assembly)
    {
        if (!Release) return; // a Debug build runs through the JIT on purpose
        string path = Path.Combine(AppFolder(), assembly);
        Assert.True(File.Exists(path), "the app is not built at " + path);
        Assert.True(IsPrecompiled(path), assembly + " in the app's output is plain IL: the build did not precompile it");
    }

    [Fact]
    public void A_plain_assembly_is_told_apart()
    {
        // The tests themselves are never precompiled.
        Assert.False(IsPrecompiled(typeof(PrecompiledBuildTests).Assembly.Location));
    }
}
