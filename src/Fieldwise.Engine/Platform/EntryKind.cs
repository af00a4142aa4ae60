using System.Runtime.InteropServices;

namespace Fieldwise.Engine;

/// <summary>What a path names, found out without opening it.</summary>
public enum EntryKind
{
    /// <summary>Nothing there (or a parent is missing or is not a folder).</summary>
    Missing,
    /// <summary>A regular file, or a link to one.</summary>
    File,
    /// <summary>A folder, or a link to one.</summary>
    Folder,
    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
    /// <summary>A named pipe, socket or device: opening one can block or never end.</summary>
    Special,
    /// <summary>The entry could not be looked at (for example a folder on the way that may not be searched).</summary>
    Unknown,
}
