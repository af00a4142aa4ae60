/*
 * Lists vertical text placements; Top is zero, hence the default value.
 */
using System.Globalization;
using System.Text;

namespace Fieldwise.Engine;

public enum TextVAlign { Top, Middle, Bottom }
