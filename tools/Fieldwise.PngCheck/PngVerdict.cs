using System.Runtime.InteropServices;
using SkiaSharp;

namespace Fieldwise.PngCheck;

/// <summary>The verdict on one picture: whether it shows something, and why not when it does not.</summary>
public sealed record PngVerdict(bool Ok, string Reason, int Width = 0, int Height = 0, int DistinctColours = 0, double DominantShare = 0);
