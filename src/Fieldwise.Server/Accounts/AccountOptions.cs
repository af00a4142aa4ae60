namespace Fieldwise.Server.Accounts;

/// <summary>How the account service behaves; bound from the "Accounts" section of the configuration.</summary>
public sealed class AccountOptions
{
    public const string Section = "Accounts";

    /// <summary>PBKDF2 iterations for new password hashes (stored hashes keep their own count).</summary>
    public int PasswordIterations { get; set; } = 600_000;
    /// <summary>How many password hashes run at once; the rest wait, so a burst of sign-ins leaves cores for other requests.</summary>
    public int HashConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>Sign-ins waiting for a hashing slot beyond this many are refused as too many requests.</summary>
    public int HashQueueLimit { get; set; } = 256;

    /// <summary>Wrong passwords for one e-mail address within the window that hold its sign-ins back.</summary>
    public int MaxFailuresPerAccount { get; set; } = 5;
    /// <summary>Wrong passwords or unknown addresses from one client address within the window that hold it back.</summary>
    public int MaxFailuresPerAddress { get; set; } = 30;
    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>
    /// Addresses of proxies in front of the server (e.g. the one that ends TLS). A request from one
    /// of them is counted against the client it names last in X-Forwarded-For; from anyone else the
    /// header is ignored, since a client could name any address there to escape its limits.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];
    /// <summary>New guest accounts one client address may make within the guest window.</summary>
    public int MaxGuestsPerAddress { get; set; } = 10;
    public TimeSpan GuestWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>E-mail change, password change and deletion need a sign-in or re-authentication this recent.</summary>
    public TimeSpan RecentLogin { get; set; } = TimeSpan.FromMinutes(5);
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(365);
    public TimeSpan ResetTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public const int MaximumPasswordLength = 1024;
    public const int MaximumDisplayNameLength = 256;

    /// <summary>
    /// The address the reset links point at (e.g. https://accounts.example.org). Never taken from a
    /// request's Host header, which a caller chooses; when unset, the server's own first address.
    /// </summary>
    public string PublicUrl { get; set; }
    /// <summary>Where reset mails go as .eml files when no SMTP server is configured.</summary>
    public string Outbox { get; set; } = "outbox";
    public string MailFrom { get; set; } = "Fieldwise <no-reply@fieldwise.invalid>";
    public SmtpOptions Smtp { get; set; } = new();

    /// <summary>How often the server purges deleted accounts' data and forgets stale sessions and attempts.</summary>
    public TimeSpan PurgeInterval { get; set; } = TimeSpan.FromMinutes(5);
}
