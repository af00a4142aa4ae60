using System.Globalization;
using Fieldwise.DataGen;

// Builds the football database (Database.db) and the country flags from the committed tables.
//   dotnet run --project tools/Fieldwise.DataGen -- [db] [--seed N] [--out FILE] [--players-target N | --stress | --small]
//   dotnet run --project tools/Fieldwise.DataGen -- flags
//   dotnet run --project tools/Fieldwise.DataGen -- all
// The same options always give the same bytes.

try
{
    var cli = Cli.Parse(args);
    string root = Cli.FindRepoRoot(cli.Root);
    if (cli.Database)
    {
        string output = cli.Out ?? Path.Combine(root, cli.DefaultOut);
        var data = DatabaseGenerator.Generate(output, cli.Options);
        Console.WriteLine($"{output}: {data.Leagues.Count} leagues, {data.Teams.Count} teams, {data.Players.Count} players, " +
                          $"{new FileInfo(output).Length / 1024} KiB");
    }
    if (cli.Flags)
    {
        var (written, unchanged) = FlagGenerator.Generate(root, CountryTable.Default);
        Console.WriteLine($"Flags: {written} written, {unchanged} already up to date.");
    }
    return 0;
}
catch (DataGenException e)
{
    Console.Error.WriteLine($"DataGen: {e.Message}");
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine($"DataGen: file error: {e.Message}");
    return 1;
}
catch (UnauthorizedAccessException e)
{
    Console.Error.WriteLine($"DataGen: file error: {e.Message}");
    return 1;
}
