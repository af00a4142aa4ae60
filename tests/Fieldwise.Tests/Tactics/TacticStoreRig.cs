using System.Globalization;
using System.Text.Json;
using Fieldwise.Engine;
using Fieldwise.Services;
using Fieldwise.Tests.Frame;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Tactics;

/// <summary>
/// A headless app on the embedded services in a temporary folder, signed in as a new guest, with
/// a way to look at the stored leaves directly.
/// </summary>
public sealed class TacticStoreRig : IDisposable
{
    public TestApp App { get; }
    public string Folder { get; }
    private readonly string oldDatabasePath;

    /// <param name="tactics">The operators' "Tactics" root to seed (JSON object text); the shipped seed's when null.</param>
    public TacticStoreRig(string tactics = null)
    {
        TacticRig.ClearStatics();
        TacticDetail.VoteStore = null;
        oldDatabasePath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        Folder = Path.Combine(Path.GetTempPath(), "fieldwise-tactics", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        string seed = null;
        if (tactics != null)
        {
            var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppSetup.DataFolder, "seed.json"))).RootElement;
            seed = Path.Combine(Folder, "seed.json");
            File.WriteAllText(seed, "{\"App\":" + shipped.GetProperty("App").GetRawText() + ",\"Tactics\":" + tactics
                + ",\"BattleLeague\":" + shipped.GetProperty("BattleLeague").GetRawText() + ",\"Scout\":" + shipped.GetProperty("Scout").GetRawText() + "}");
        }
        App = new TestApp().WithServices(CloudServices.OpenEmbedded(Path.Combine(Folder, "data"), seed, passwordIterations: 1000));
        Assert.True(global::App.SignInBeforeScreen(App.Runtime), "the guest sign-in did not finish");
    }

    public DatabaseManager Db => DatabaseManager.Instance;
    public UserManager User => UserManager.Instance;
    public string Uid => User.userId;
    public ScreenDriver Driver => App.Driver;
    public TacticDetail Panel => App.Runtime.FindObjectOfType<TacticDetail>();

    /// <summary>Runs the services and the frame loop until every started write and its chain has finished.</summary>
    public void Settle()
    {
        for (int i = 0; i < 50; i++)
        {
            Assert.True(App.Services.Settle(TimeSpan.FromSeconds(20)), "the services did not come to rest");
            App.Driver.Step(1);
            if (App.Services.Deliver() == 0 && App.Services.WaitForIdle(TimeSpan.Zero)) return;
        }
    }

    /// <summary>The stored leaves below a path (relative paths to their text forms), read from the store file itself.</summary>
    public Dictionary<string, string> Leaves(string path) => StoreFile.Leaves(Folder, path);

    public bool Stored(string path) => Leaves(path).Count > 0;

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.DatabasePath = oldDatabasePath;
        TacticRig.ClearStatics();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
