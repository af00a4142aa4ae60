using System.Globalization;
using Fieldwise.Services;

// Usage: Fieldwise.StoreWriter DATA_FOLDER
// Signs a guest in, prints "user ID", then writes merges of seven children under Users/ID/w/N for
// N = 0, 1, 2, ... and prints "ack N" once the store has acknowledged merge N. Runs until killed.
// Fieldwise.StoreWriter signup DATA_FOLDER EMAIL PASSWORD | guest DATA_FOLDER
// Prints "ready", starts the sign-up (or guest sign-in), prints "signed-in ID" once the account is
// stored, then waits to be killed: the sign-up kill tests stop it before, during and after.
// Fieldwise.StoreWriter open DATA_FOLDER
// Opens the store and prints "opened", or prints the refusal and exits with 1.
if (args.Length >= 2 && args[0] is "signup" or "guest" or "open") return Modes.Run(args);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Fieldwise.StoreWriter DATA_FOLDER | signup DATA_FOLDER EMAIL PASSWORD | guest DATA_FOLDER | open DATA_FOLDER");
    return 2;
}
using var services = EmbeddedServices.Open(new ServiceOptions { DataFolder = args[0], PasswordIterations = 1 });
var stdout = Console.Out;
IAuthUser user = null;
services.Auth.SignInAnonymously(c => user = c.Result);
while (user == null) { services.WaitForIdle(TimeSpan.FromSeconds(1)); services.DeliverCompletions(); }
stdout.WriteLine("user " + user.UserId);
stdout.Flush();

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
