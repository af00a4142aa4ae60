namespace Fieldwise.DataGen;

/// <summary>
/// Name, city and club tables of one region. Every letter lies in Latin-1 and Latin Extended-A, the
/// ranges the app's font is baked with, so no name draws with a missing glyph.
/// </summary>
public sealed class Region
{
    public required string Key { get; init; }
    public required string[] Given { get; init; }
    public required string[] Family { get; init; }
    public required string[] CityStart { get; init; }
    public required string[] CityEnd { get; init; }
    /// <summary>Club name patterns; "{c}" stands for the city.</summary>
    public required string[] Clubs { get; init; }
    public NameStyle Style { get; init; } = NameStyle.Western;
    /// <summary>City parts are separate words ("Binh Duong").</summary>
    public bool CityWords { get; init; }
}
