namespace Fieldwise.Engine;

/// <summary>Clips the children of its node to the node's rectangle.</summary>
public sealed class Mask : Component, IClipper { }
