namespace Fieldwise.Server.Hosting;

/// <summary>The command line of the server.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>An Npgsql connection string of an existing database (--database).</summary>
    public string Database { get; set; }
    /// <summary>Where Kestrel listens (--urls), e.g. http://127.0.0.1:0 for a free port.</summary>
    public string Urls { get; set; } = DefaultUrls;
    /// <summary>Makes or reuses a private cluster under <see cref="DataFolder"/> (--dev).</summary>
    public bool Dev { get; set; }
    /// <summary>The dev cluster's folder (--data).</summary>
    public string DataFolder { get; set; }
    /// <summary>Whatever this parser does not know, left for the other parts of the server to read.</summary>
    public List<string> Rest { get; } = new();

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Fieldwise", "server");

    /// <summary>Reads the options; null with a message in <paramref name="error"/> when they do not make sense.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, out string error)
    {
        error = null;
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--database": o.Database = Next(); if (o.Database == null) { error = "--database needs a connection string."; return null; } break;
                case "--urls": o.Urls = Next(); if (o.Urls == null) { error = "--urls needs an address such as http://127.0.0.1:5080."; return null; } break;
                case "--data": o.DataFolder = Next(); if (o.DataFolder == null) { error = "--data needs a folder."; return null; } break;
                case "--dev": o.Dev = true; break;
                default: o.Rest.Add(a); break;
            }
        }
        if (o.Dev && o.Database != null) { error = "Give either --dev (a private cluster) or --database, not both."; return null; }
        if (!o.Dev && o.Database == null) { error = "Give --database \"Host=...;Database=...\" or --dev."; return null; }
        if (o.Dev) o.DataFolder ??= DefaultDataFolder;
        return o;
    }

    public const string Usage = """
        Usage: Fieldwise.Server (--dev [--data FOLDER] | --database CONNECTION-STRING) [--urls URL]
          --dev       makes (or reuses) a private PostgreSQL cluster under the data folder and serves on it
          --data      the dev cluster's folder (default: the user's local data folder, Fieldwise/server)
          --database  an Npgsql connection string of an existing PostgreSQL database
          --urls      where to listen (default http://127.0.0.1:5080; port 0 picks a free one)
        """;
}
