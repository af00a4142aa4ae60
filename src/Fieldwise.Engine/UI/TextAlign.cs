/*
 * Lists horizontal text placements; Left is zero, hence the default value.
 */
using System.Globalization;
using System.Text;

namespace Fieldwise.Engine;

public enum TextAlign { Left, Center, Right }
