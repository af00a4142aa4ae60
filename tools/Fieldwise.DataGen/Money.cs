using System.Globalization;

namespace Fieldwise.DataGen;

/// <summary>Player values and their display texts.</summary>
public static class Money
{
    /// <summary>
    /// Market value in euros from main quality, age and position: it grows about 18% a quality point,
    /// peaks in the mid-twenties and falls away after thirty. Rounded to steps that read naturally.
    /// </summary>
    public static long Value(int quality, int age, int position)
    {
        double value = 50_000 * Math.Exp(0.165 * (quality - 50));
        value *= age switch
        {
            <= 21 => 1.25,
            <= 25 => 1.15,
            <= 29 => 1.0,
            30 => 0.8,
            31 => 0.65,
            32 => 0.5,
            33 => 0.4,
            34 or 35 => 0.3,
            _ => 0.15,
        };
        if (position == Positions.Goalkeeper) value *= 0.6;
        else if (position == Positions.Forward) value *= 1.15;
        return RoundNicely(Math.Max(10_000, value));
    }

    private static long RoundNicely(double value)
    {
        long step = value switch
        {
            < 100_000 => 5_000,
            < 1_000_000 => 25_000,
            < 10_000_000 => 100_000,
            _ => 500_000,
        };
        return Math.Max(step, (long)Math.Round(value / step) * step);
    }

    /// <summary>"€850K", "€1.2M", "€36.5M", "€1.05B": short, invariant digits, no trailing ".0".</summary>
    public static string Format(long euros)
    {
        if (euros < 0) throw new ArgumentOutOfRangeException(nameof(euros), "A value is never negative.");
        var inv = CultureInfo.InvariantCulture;
        // Thresholds sit where rounding would otherwise print "1000K" or "1000M".
        if (euros >= 999_950_000) return "€" + (euros / 1e9).ToString("0.##", inv) + "B";
        if (euros >= 999_500) return "€" + Math.Round(euros / 1e6, 1, MidpointRounding.AwayFromZero).ToString("0.#", inv) + "M";
        if (euros >= 1_000) return "€" + Math.Round(euros / 1e3, MidpointRounding.AwayFromZero).ToString("0", inv) + "K";
        return "€" + euros.ToString(inv);
    }
}
