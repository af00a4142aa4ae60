namespace Fieldwise.DataGen;

/// <summary>How a region writes a name.</summary>
public enum NameStyle
{
    /// <summary>"Given Family"; short name "G. Family".</summary>
    Western,
    /// <summary>"Given Family1 Family2" about half the time; the short name keeps the first family name.</summary>
    Hispanic,
    /// <summary>"Given Family1 Family2" about half the time; the short name keeps the last one.</summary>
    Lusophone,
    /// <summary>As Lusophone, and about a third go by the given name alone.</summary>
    Brazilian,
    /// <summary>"Family Given"; the short name is the full name.</summary>
    FamilyFirst,
    /// <summary>"Given Family"; the short name is the full name.</summary>
    Plain,
}
