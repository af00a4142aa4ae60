using System.Reflection;

namespace Fieldwise.DataGen;

/// <summary>A failure the tool reports as one clear line (bad table, bad option, file problem).</summary>
public sealed class DataGenException(string message) : Exception(message);
