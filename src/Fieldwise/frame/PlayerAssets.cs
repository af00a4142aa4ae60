/*
 * Indexes the authored player array by id and answers avatar and profile-link lookups from that
 * index. OnLoad publishes the component through Instance and keeps it across screen loads; OnStart
 * then fills the dictionary, so earlier lookups find nothing and give the fallback.
 */
using Fieldwise.Engine;

namespace Database;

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
        // Entries without an id are skipped; when two share an id, the later one wins.
        foreach (PlayerAsset p in players)
            if (p?.id != null) playerDatabase[p.id] = p;
    }

    /// <summary>The avatar to show for a player: its asset's, or the default one.</summary>
    public string AvatarOf(string playerId, Sprites sprites)
        => playerId != null && playerDatabase.TryGetValue(playerId, out PlayerAsset a) && a.avatar != null ? a.avatar : sprites?.playerAvatar;

    /// <summary>
    /// A null id is tested first because a dictionary lookup throws on a null key.
    /// </summary>
    public bool HasTransferLink(string playerId)
        => playerId != null && playerDatabase.TryGetValue(playerId, out PlayerAsset a) && !string.IsNullOrEmpty(a.transferMarkUrl);
}
