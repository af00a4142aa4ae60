namespace Fieldwise.Services;

/// <summary>How the embedded services start.</summary>
public sealed class ServiceOptions
{
    /// <summary>The user's data folder: the store file, the remembered session and the mail outbox live here.</summary>
    public string DataFolder { get; init; }
    /// <summary>The operator content written into an empty store on first start (JSON), or null.</summary>
    public string SeedFile { get; init; }
    /// <summary>PBKDF2 iterations for new password hashes. Tests lower it; the app never does.</summary>
    public int PasswordIterations { get; init; } = 600_000;
    /// <summary>The clock, for time-ordered keys, throttling and sign-up times.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
}
