using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// Sign-in's password check at the shipped cost (the account's stored hash, salt and iterations)
/// against one PBKDF2 call with the same parameters; and the whole sign-in through the worker,
/// which adds the session it stores and the hand-over to the worker and back.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class PasswordCheckBench : StoreBenchBase
{
    private const string Email = "bench@example.com", Password = "bench-password";
    private readonly byte[] _salt = RandomNumberGenerator.GetBytes(16);
    private readonly byte[] _password = Encoding.UTF8.GetBytes(Password);

    [GlobalSetup]
    public void Setup()
    {
        OpenServices(new ServiceOptions().PasswordIterations);
        Completion<IAuthUser> done = null;
        Services.Auth.SignUp(Email, Password, c => done = c);
        Pump();
        if (!done.IsCompletedSuccessfully) throw new InvalidOperationException(done.Error?.Message);
        Services.OnWorker(_ => _stored = Services.Accounts.FindByEmail(EmbeddedAuth.EmailKey(Email)).Value.Hash);
        Pump();
    }

    private PasswordHash _stored;

    [Benchmark]
    public bool PasswordCheck() => PasswordHasher.Verify(Password, _stored);

    [Benchmark(Baseline = true)]
    public byte[] OnePbkdf2() =>
        Rfc2898DeriveBytes.Pbkdf2(_password, _salt, new ServiceOptions().PasswordIterations, HashAlgorithmName.SHA256, 32);

    [Benchmark]
    public bool SignIn()
    {
        Completion<IAuthUser> done = null;
        Services.Auth.SignIn(Email, Password, c => done = c);
        Pump();
        return done.IsCompletedSuccessfully;
    }
}
