/*
 * Turns the command-line arguments into one immutable record saying what to generate, with which
 * options and where. Parse reads an optional leading mode word, then collects the options into
 * local variables, and only after the loop combines them into GeneratorOptions, so the order of
 * options does not matter. Bad input is thrown as DataGenException. FindRepoRoot is a separate
 * step that resolves the root folder, and Parse itself does not touch the disk.
 */
using System.Globalization;
using Fieldwise.AssetGen;
using Fieldwise.DataGen;

/// <summary>The command line.</summary>
public sealed record Cli(bool Database, bool Flags, GeneratorOptions Options, string Out, string DefaultOut, string Root)
{
    public const string Usage =
        "Usage: Fieldwise.DataGen [db|flags|all] [--seed N] [--out FILE] [--players-target N | --stress | --small] [--root FOLDER]";

    public static Cli Parse(IReadOnlyList<string> args)
    {
        // Without a mode word only the database is generated.
        bool db = true, flags = false;
        var options = GeneratorOptions.Shipped;
        string output = null, root = null;
        string defaultOut = Path.Combine("src", "Fieldwise", "data", "Database.db");
        string size = null;
        int i = 0;
        // A mode counts only as the first argument; later on, the same word is rejected as an
        // unknown option.
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            (db, flags) = args[0] switch
            {
                "db" => (true, false),
                "flags" => (false, true),
                "all" => (true, true),
                _ => throw new DataGenException($"Unknown mode '{args[0]}'. {Usage}"),
            };
            i = 1;
        }
        ulong? seed = null;
        int? target = null;
        for (; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so the value is consumed and not read again as an
            // option.
            string Value()
            {
                if (i + 1 >= args.Count) throw new DataGenException($"{arg} needs a value. {Usage}");
                return args[++i];
            }
            switch (arg)
            {
                case "--seed":
                    string s = Value();
                    // NumberStyles.None allows digits only, so "-1", "+5" and " 7" are refused.
                    seed = ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsed)
                        ? parsed : throw new DataGenException($"--seed '{s}' is not a whole number from 0 to {ulong.MaxValue}.");
                    break;
                case "--out":
                    output = Value();
                    break;
                case "--root":
                    root = Value();
                    break;
                case "--players-target":
                    string t = Value();
                    target = int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? n : throw new DataGenException($"--players-target '{t}' is not a positive whole number.");
                    SetSize("--players-target");
                    break;
                case "--stress":
                    SetSize(arg);
                    break;
                case "--small":
                    SetSize(arg);
                    break;
                default:
                    throw new DataGenException($"Unknown option '{arg}'. {Usage}");
            }
        }
        // The seed, output file and size shape only the database, so they are refused when no
        // database is made.
        if (!db && (seed != null || output != null || size != null))
            throw new DataGenException($"The flags mode takes only --root. {Usage}");

        // Stress and small replace the whole options object and the default path, while a players
        // target changes one field and keeps the shipped path.
        switch (size)
        {
            case "--stress":
                options = GeneratorOptions.Stress;
                defaultOut = Path.Combine("bench", "data", "stress.db");
                break;
            case "--small":
                options = GeneratorOptions.Small;
                defaultOut = Path.Combine("tmp", "small.db");
                break;
            case "--players-target":
                options = options with { PlayersTarget = target };
                break;
        }
        // Has to follow the size switch, which would otherwise overwrite the seed with the
        // preset's.
        if (seed is ulong given) options = options with { Seed = given };
        return new Cli(db, flags, options, output, defaultOut, root);

        // At most one size option is accepted; repeating the same one, as in "--small --small",
        // fails too.
        void SetSize(string option)
        {
            if (size != null) throw new DataGenException($"{size} and {option} cannot be combined.");
            size = option;
        }
    }

    /// <summary>
    /// Rethrows the shared finder's reason as this tool's own exception type.
    /// </summary>
    public static string FindRepoRoot(string given)
        => RepoFolder.Find(given, out string error) ?? throw new DataGenException(error);
}
