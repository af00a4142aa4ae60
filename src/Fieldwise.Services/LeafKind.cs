using System.Collections;
using System.Globalization;

namespace Fieldwise.Services;

/// <summary>The kinds of leaf the tree stores.</summary>
public enum LeafKind : byte { Text = 0, Integer = 1, Boolean = 2 }
