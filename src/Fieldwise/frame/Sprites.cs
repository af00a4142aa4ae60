using Fieldwise.Engine;

namespace Database;

/// <summary>The shared images: flags by country id, team logos, the eye icons and the default avatar.</summary>
public class Sprites : Component
{
    private static Sprites instance;
    public static Sprites Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public const string PlaceholderImage = "icons/shield.png";

    public List<string> countryFlags = new List<string>();
    public List<string> teamLogos = new List<string>();
    public List<string> formShowHide = new List<string>();
    public string playerAvatar;

    protected override void OnLoad()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(Colors.TopOf(Node));
    }

    /// <summary>The flag of a country id; an id with no flag shows the no-preference flag (id 0).</summary>
    public string Flag(int countryId)
    {
        if (countryId >= 0 && countryId < countryFlags.Count && countryFlags[countryId] != null) return countryFlags[countryId];
        return countryFlags.Count > 0 ? countryFlags[0] : PlaceholderImage;
    }

    /// <summary>A team's logo: name length in UTF-16 units modulo the number of logos.</summary>
    public string TeamLogo(string teamName)
    {
        if (teamLogos.Count == 0) return PlaceholderImage;
        return teamLogos[(teamName?.Length ?? 0) % teamLogos.Count];
    }

    public string FormShowHide(int entry)
        => entry >= 0 && entry < formShowHide.Count ? formShowHide[entry] : (formShowHide.Count > 0 ? formShowHide[0] : PlaceholderImage);
}
