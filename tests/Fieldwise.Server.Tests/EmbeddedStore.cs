using Fieldwise.Server.Tree;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests;

/// <summary>The app's embedded store in a temp folder, signed in as a guest: what the server must answer alike.</summary>
public sealed class EmbeddedStore : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fieldwise-embedded-").FullName;
    private readonly EmbeddedServices _services;
    private readonly string _uid;

    public EmbeddedStore()
    {
        _services = EmbeddedServices.Open(new ServiceOptions { DataFolder = _folder, PasswordIterations = 1_000 });
        Completion<IAuthUser> signedIn = null;
        _services.Auth.SignInAnonymously(c => signedIn = c);
        Pump();
        Assert.True(signedIn.IsCompletedSuccessfully);
        _uid = signedIn.Result.UserId;
    }

    /// <summary>Sets the value at one path of the guest's record and reads it back as the server writes it in JSON.</summary>
    public string SetAndRead(object value)
    {
        var node = _services.Database.Ref($"Users/{_uid}/v");
        Completion set = null;
        node.Set(value, c => set = c);
        Completion<ITreeSnapshot> read = null;
        node.Read(c => read = c);
        Pump();
        Assert.True(set.IsCompletedSuccessfully, set.Error?.Message);
        return TreeJson.ToJson(read.Result);
    }

    private void Pump()
    {
        Assert.True(_services.WaitForIdle(TimeSpan.FromSeconds(30)));
        _services.DeliverCompletions();
    }

    public void Dispose()
    {
        _services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
