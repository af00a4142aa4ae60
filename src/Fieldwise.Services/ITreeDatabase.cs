namespace Fieldwise.Services;

/// <summary>A JSON tree database: one tree of roots, read and written by slash paths.</summary>
public interface ITreeDatabase
{
    /// <summary>Checks once at start-up that the client and what it needs are usable.</summary>
    void CheckClient(Action<Completion> done);
    ITreeRef Root(string name);
    /// <summary>A reference by slash path; a leading "/" is ignored.</summary>
    ITreeRef Ref(string path);
}
