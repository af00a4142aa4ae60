/*
 * Keeps the scout filter choices in static fields, one set shared by all code that reads or
 * changes them, until RevertFilters puts them back to their starting values.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>The current scout filters, kept for the whole run; the Scout screen resets them when it starts.</summary>
public static class FilterController
{
    public const int DefaultAgeMin = 30, DefaultAgeMax = 60, DefaultQualityMin = 85, DefaultQualityMax = 99;

    public static int position;
    public static int specificPosition;
    public static int nationality;
    public static int league;
    public static int ageMin = DefaultAgeMin;
    public static int ageMax = DefaultAgeMax;
    public static int qualityMin = DefaultQualityMin;
    public static int qualityMax = DefaultQualityMax;

    /// <summary>
    /// Must cover each filter field: one added above but not here would keep its old choice after a
    /// reset.
    /// </summary>
    public static void RevertFilters()
    {
        position = 0;
        specificPosition = 0;
        nationality = 0;
        league = 0;
        ageMin = DefaultAgeMin;
        ageMax = DefaultAgeMax;
        qualityMin = DefaultQualityMin;
        qualityMax = DefaultQualityMax;
    }
}
