using Fieldwise.Engine;
using Mutual;

// STAND-IN: only the liked-player toggle of the data service, so the player card builds and runs
// before the real service is merged. Delete this file when DatabaseManager itself arrives.
public partial class DatabaseManager : Singleton<DatabaseManager>
{
    /// <summary>
    /// Toggles one player in the liked players at once; the count follows when the "write"
    /// completes, a frame later, as the hosted write's completion would.
    /// </summary>
    public void UpdateLikedPlayers(string playerId)
    {
        UserManager user = UserManager.Instance;
        if (user == null || playerId == null) return;
        if (!user.likedPlayers.Remove(playerId)) user.likedPlayers.Add(playerId);
        Runtime rt = Runtime.Current;
        void Complete()
        {
            user.likedPlayersCount = user.likedPlayers.Count;
            MyFunctions.Log("UpdateLikedPlayers  :   The list of liked players has been updated.", 1);
        }
        // Posted twice so it lands in a later frame, as a hosted write's completion would.
        if (rt != null) rt.Post(() => rt.Post(Complete));
        else Complete();
    }
}
