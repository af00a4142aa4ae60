using Fieldwise.Engine;

namespace Database;

/// <summary>The shared colours. The first block is what the screens' logic reads; the second is the look.</summary>
public class Colors : Component
{
    private static Colors instance;
    public static Colors Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public Color softGreen = new Color(0.1f, 0.8f, 0.3f, 1f);
    public Color softRed = new Color(1f, 0.3254902f, 0.3254902f, 1f);
    public Color sortingArrowActive = new Color(1f, 1f, 1f, 1f);
    public Color sortingArrowInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color slideMenuActive = new Color(1f, 1f, 1f, 1f);
    public Color slideMenuInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color circleActive = new Color(0.1f, 0.8f, 0.3f, 1f);
    public Color circleInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color tickActive = new Color(1f, 1f, 1f, 1f);
    public Color tickInactive = new Color(0.6f, 0.6f, 0.6f, 1f);
    public Color rlviButton = new Color(0.1568628f, 0.1568628f, 0.1568628f, 1f);
    public Color transparent = new Color(1f, 1f, 1f, 0f);

    // The look every screen is drawn in.
    public Color background = Color.Rgb(18, 18, 18);
    public Color surface = Color.Rgb(40, 40, 40);
    public Color raised = Color.Rgb(56, 56, 56);
    public Color textPrimary = Color.Rgb(255, 255, 255);
    public Color textSecondary = new Color(0.6f, 0.6f, 0.6f, 1f);
    public Color divider = Color.Rgb(64, 64, 64);

    protected override void OnLoad()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(TopOf(Node));
    }

    internal static Node TopOf(Node n)
    {
        while (n.Parent != null && n.Parent != n.Runtime?.ScreenRoot && n.Parent != n.Runtime?.Persistent) n = n.Parent;
        return n;
    }
}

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

/// <summary>One authored player asset: picture and outside profile address.</summary>
public class PlayerAsset
{
    public string avatar;
    public string id;
    public string birthdate;
    public string transferMarkUrl = "";
}

/// <summary>The authored player assets, looked up by player id.</summary>
public class PlayerAssets : Component
{
    private static PlayerAssets instance;
    public static PlayerAssets Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public PlayerAsset[] players = new PlayerAsset[0];
    public Dictionary<string, PlayerAsset> playerDatabase;

    public PlayerAssets()
    {
        playerDatabase = new Dictionary<string, PlayerAsset>();
    }

    protected override void OnLoad()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(Colors.TopOf(Node));
    }

    protected override void OnStart()
    {
        foreach (PlayerAsset p in players)
            if (p?.id != null) playerDatabase[p.id] = p;
    }

    /// <summary>The avatar to show for a player: its asset's, or the default one.</summary>
    public string AvatarOf(string playerId, Sprites sprites)
        => playerId != null && playerDatabase.TryGetValue(playerId, out PlayerAsset a) && a.avatar != null ? a.avatar : sprites?.playerAvatar;

    public bool HasTransferLink(string playerId)
        => playerId != null && playerDatabase.TryGetValue(playerId, out PlayerAsset a) && !string.IsNullOrEmpty(a.transferMarkUrl);
}
