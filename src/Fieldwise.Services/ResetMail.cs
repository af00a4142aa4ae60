using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Fieldwise.Services;

/// <summary>
/// Writes a password-reset mail as a message file (RFC 5322) into the outbox folder: there is no
/// mail server here, so the message is left where a mail program or the user can pick it up.
/// </summary>
internal static class ResetMail
{
    public const string From = "Fieldwise <no-reply@fieldwise.invalid>";
    public const string LinkPrefix = "fieldwise://reset-password?token=";

    public static string Write(string outbox, string to, string token, DateTimeOffset now)
    {
        Directory.CreateDirectory(outbox);
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        var utc = now.ToUniversalTime();
        var text = new StringBuilder()
            .Append("From: ").Append(From).Append("\r\n")
            .Append("To: <").Append(to).Append(">\r\n")
            .Append("Subject: Reset your Fieldwise password\r\n")
            .Append("Date: ").Append(utc.ToString("ddd, dd MMM yyyy HH:mm:ss '+0000'", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Message-ID: <").Append(id).Append("@fieldwise.invalid>\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Transfer-Encoding: 8bit\r\n")
            .Append("\r\n")
            .Append("Hello,\r\n\r\n")
            .Append("Somebody asked to reset the password of the Fieldwise account for this address.\r\n")
            .Append("To choose a new password, open this link within an hour:\r\n\r\n")
            .Append(LinkPrefix).Append(token).Append("\r\n\r\n")
            .Append("The link works once. If you did not ask for it, ignore this mail: your password stays as it is.\r\n")
            .ToString();
        string name = $"{utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{id}.eml";
        string path = Path.Combine(outbox, name);
        string tmp = path + ".tmp";
        // The link signs whoever holds it in to a new password: the user's eyes only.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, options))
        {
            f.Write(new UTF8Encoding(false).GetBytes(text));
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path);
        return path;
    }
}
