/*
 * Runs one account through sign-up, a failed sign-in, a password change, a mailed reset and
 * sign-out, and collects each password and token on the way. The stored salts and hashes are then
 * read from the database, the server is stopped, and its captured log lines are searched for each
 * collected value. A new flow that handles a secret must pass it to Keep, or the search cannot
 * find it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>Every account flow, logged at the most detailed level: no token, password or hash shows up in any line.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SecretsInLogTests(PostgresFixture pg)
{
    private string _db;
    [Fact]
    public async Task No_token_password_or_hash_reaches_the_log()
    {
        await using var server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase());
        var secrets = new List<string>();
        // Records the value and its SHA-256 as uppercase hex, lowercase hex and Base64. The search
        // is case-sensitive, so both hex forms are needed.
        void Keep(string s)
        {
            secrets.Add(s);
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(s));
            secrets.Add(Convert.ToHexString(hash));
            secrets.Add(Convert.ToHexString(hash).ToLowerInvariant());
            secrets.Add(Convert.ToBase64String(hash));
        }

        string email = $"logged-{Guid.NewGuid():N}@example.org";
        var api = new AuthApi(server.Client());
        await api.SignUp(email, "first-Secret-1");
        Keep("first-Secret-1");
        // Each token is kept at once because the next successful sign-in overwrites api.Token.
        Keep(api.Token);
        await api.SignIn(email, "wrong-Secret-2");
        Keep("wrong-Secret-2");
        await api.SignIn(email, "first-Secret-1");
        Keep(api.Token);
        await api.Reauthenticate(email, "first-Secret-1");
        await api.UpdatePassword("second-Secret-3");
        Keep("second-Secret-3");

        await api.ResetMail(email);
        string link = null;
        // At most 500 waits of 20 ms, about 10 seconds, for the mail to reach the outbox.
        for (int i = 0; i < 500 && link == null; i++)
        {
            var file = Directory.GetFiles(server.Outbox, "*.eml").FirstOrDefault();
            if (file != null) link = Regex.Match(await File.ReadAllTextAsync(file), @"http\S+token=(\S+)").Value;
            else await Task.Delay(20);
        }
        Assert.NotNull(link);
        // Skips the six characters of "token=" and keeps the rest of the link.
        string resetToken = link[(link.IndexOf("token=", StringComparison.Ordinal) + 6)..];
        Keep(resetToken);
        var page = await server.Client().GetAsync(new Uri(link).PathAndQuery);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var posted = await server.Client().PostAsync("/v1/auth/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = resetToken, ["password"] = "third-Secret-4", ["confirm"] = "third-Secret-4",
        }));
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        Keep("third-Secret-4");
        await api.SignIn(email, "third-Secret-4");
        Keep(api.Token);
        await api.SignOut();

        // The stored hashes of the passwords, as the database holds them.
        await using (var c = server.Db.CreateCommand("SELECT pw_salt, pw_hash FROM accounts"))
        await using (var r = await c.ExecuteReaderAsync())
            while (await r.ReadAsync())
                foreach (var bytes in new[] { r.GetFieldValue<byte[]>(0), r.GetFieldValue<byte[]>(1) })
                {
                    secrets.Add(Convert.ToHexString(bytes));
                    secrets.Add(Convert.ToBase64String(bytes));
                }

        // Stopping first lets the copy below include lines written during shutdown.
        await server.App.StopAsync();
        var lines = server.Log.Lines.ToList();
        Assert.NotEmpty(lines);
        // Guards against an empty success: a log that never mentions the reset would prove nothing
        // about it.
        Assert.Contains(lines, l => l.Contains("/v1/auth/reset", StringComparison.Ordinal) || l.Contains("reset mail", StringComparison.Ordinal));
        // The failure message shows just the first four characters of the secret, so each
        // collected value needs at least four.
        foreach (var line in lines)
            foreach (var secret in secrets)
                Assert.False(line.Contains(secret, StringComparison.Ordinal), $"a secret ({secret[..4]}…) is in the log line: {line}");
    }
}
