using System.Collections;
using System.Globalization;

namespace Fieldwise.Services;

/// <summary>One stored leaf: its full path and value (string, long or bool).</summary>
public readonly record struct Leaf(string Path, LeafKind Kind, object Value);
