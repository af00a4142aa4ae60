using System.Globalization;
using Fieldwise.Services;

// Usage: Fieldwise.StoreWriter DATA_FOLDER [tactics]
// Signs a guest in, prints "user ID", then writes merges of seven children under Users/ID/w/N for
// N = 0, 1, 2, ... and prints "ack N" once the store has acknowledged merge N. Runs until killed.
// With "tactics" it claims the name "writer" and then saves and deletes tactic N in turn, as the
// app does, printing "saved N" and "deleted N" as each is acknowledged.
// Fieldwise.StoreWriter signup DATA_FOLDER EMAIL PASSWORD | guest DATA_FOLDER
// Prints "ready", starts the sign-up (or guest sign-in), prints "signed-in ID" once the account is
// stored, then waits to be killed: the sign-up kill tests stop it before, during and after.
// Fieldwise.StoreWriter open DATA_FOLDER
// Opens the store and prints "opened", or prints the refusal and exits with 1.
// Fieldwise.StoreWriter collections settled|unsettled
// A paced burst after a start's allocation, the collector settled first or not: prints "full N".
if (args.Length == 2 && args[0] == "collections") return CollectionsMode.Run(args[1] == "settled");
if (args.Length >= 2 && args[0] is "signup" or "guest" or "open") return Modes.Run(args);
if (args.Length != 1 && !(args.Length == 2 && args[1] == "tactics"))
{
    Console.Error.WriteLine("usage: Fieldwise.StoreWriter DATA_FOLDER [tactics] | signup DATA_FOLDER EMAIL PASSWORD | guest DATA_FOLDER | open DATA_FOLDER | collections settled|unsettled");
    return 2;
}
using var services = EmbeddedServices.Open(new ServiceOptions { DataFolder = args[0], PasswordIterations = 1 });
var stdout = Console.Out;
IAuthUser user = null;
services.Auth.SignInAnonymously(c => user = c.Result);
while (user == null) { services.WaitForIdle(TimeSpan.FromSeconds(1)); services.DeliverCompletions(); }
stdout.WriteLine("user " + user.UserId);
stdout.Flush();

if (args.Length == 2) return Tactics(services, user.UserId, stdout);

var w = services.Database.Ref($"Users/{user.UserId}/w");
const int InFlight = 8;
long issued = 0, acked = 0;
while (true)
{
    while (issued - acked < InFlight)
    {
        long n = issued++;
        var children = new Dictionary<string, object>();
        foreach (var key in new[] { "a", "b", "c", "d", "e", "f" }) children[$"{n}/{key}"] = n;
        children[$"{n}/text"] = new string('x', (int)(n % 200));
        w.Update(children, c =>
        {
            if (!c.IsCompletedSuccessfully) { Console.Error.WriteLine($"merge {n} failed: {c.Error?.Message}"); Environment.Exit(1); }
            stdout.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
            acked++;
        });
    }
    if (services.DeliverCompletions() == 0) Thread.Sleep(0);
}

static int Tactics(EmbeddedServices services, string uid, TextWriter stdout)
{
    void Run(Action<Action<Completion>> start, string ack)
    {
        Completion done = null;
        start(c => done = c);
        while (done == null) { services.WaitForIdle(TimeSpan.FromSeconds(1)); services.DeliverCompletions(); }
        if (!done.IsCompletedSuccessfully) { Console.Error.WriteLine($"{ack} failed: {done.Error?.Message}"); Environment.Exit(1); }
        if (ack != null) { stdout.WriteLine(ack); stdout.Flush(); }
    }
    var top = services.Database.Ref("");
    Run(d => services.Database.Root("Usernames").Update(new Dictionary<string, object> { ["writer"] = uid }, d), null);
    Run(d => services.Database.Ref($"Users/{uid}/accountInfos/username").Set("writer", d), null);
    for (long n = 0; ; n++)
    {
        string key = "k" + n.ToString("D6", CultureInfo.InvariantCulture);
        bool isPublic = n % 2 == 0;
        var map = new Dictionary<string, object>
        {
            ["/tacticInfos/id"] = key, ["/tacticInfos/tacticName"] = "T" + n, ["/tacticInfos/tacticDescription"] = new string('d', (int)(n % 300)),
            ["/tacticInfos/ownerId"] = uid, ["/tacticInfos/ownerUsername"] = "writer", ["/tacticInfos/uploadDate"] = "05/03/2026 Thu, 14:07:31",
            ["/tacticInfos/isPublic"] = isPublic, ["againstWhom"] = "100000", ["formation"] = "4-3-3 A", ["tactic"] = 0,
            ["lines"] = "012", ["marking"] = 1, ["offsideTrap"] = false, ["pressingStyleTempo"] = "50-50-50",
        };
        Run(d => top.Update(TacticWrites.Save(uid, key, map, isPublic, count: 1, limit: 1), d), "saved " + n);
        Run(d => top.Update(TacticWrites.Delete(uid, key, isPublic, count: 0), d), "deleted " + n);
    }
}
