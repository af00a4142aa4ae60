namespace Fieldwise.Server.Tree;

/// <summary>What one request may carry: bounds that keep a forged request from tying up a node or the database.</summary>
public static class TreeLimits
{
    public const int MaxBodyBytes = 1 << 20;
    /// <summary>Keys in a path, the written node's and every leaf's below it.</summary>
    public const int MaxDepth = 32;
    /// <summary>UTF-8 bytes of a full path; also keeps a change notice far below the database's 8,000-byte limit.</summary>
    public const int MaxPathBytes = 2048;
    /// <summary>UTF-8 bytes of one text value.</summary>
    public const int MaxValueBytes = 64 * 1024;
    public const int MaxLeavesPerWrite = 20_000;
}
