namespace Fieldwise.Services;

/// <summary>Error codes of the tree database; the app's message tables are keyed by them.</summary>
public static class TreeErrorCodes
{
    /// <summary>The store could not complete the operation (disk full, file locked, damaged file).</summary>
    public const int OperationFailed = -1;
    /// <summary>The access rules refuse the read or write for the signed-in account (or for nobody signed in).</summary>
    public const int PermissionDenied = 8;
    /// <summary>A key is empty or holds one of . # $ [ ] / or a control character.</summary>
    public const int InvalidKey = 15;
    /// <summary>A value of a kind the tree cannot hold (only text, whole numbers, booleans, lists and maps).</summary>
    public const int InvalidValue = 16;
}
