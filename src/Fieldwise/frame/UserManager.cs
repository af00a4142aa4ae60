/// <summary>The signed-in user's record, filled by the data service and read by the screens.</summary>
public class UserManager : Singleton<UserManager>
{
    public string userId;
    public string username;
    public string email;
    public string fullName;
    public int birthYear;
    public int acceptedPrivacyPolicyVersion;
    public int acceptedEulaVersion;
    public long signUpTimestamp;
    public bool isActive;
    public int loginCount;
    public List<string> likedTactics;
    public List<string> dislikedTactics;
    public List<string> likedUserTactics;
    public List<string> dislikedUserTactics;
    public int savableTacticsLimit;
    public int savedTacticsCount;
    public List<string> likedPlayers;
    /// <summary>
    /// A plain field, not computed from likedPlayers: adding to or removing from that list leaves
    /// it as it was.
    /// </summary>
    public int likedPlayersCount;
    public int likeablePlayersLimit;

    /// <summary>
    /// Creates the five lists empty, so they can be counted or searched before a record is filled
    /// in; the strings stay null, the numbers 0 and isActive false.
    /// </summary>
    public UserManager()
    {
        likedTactics = new List<string>();
        dislikedTactics = new List<string>();
        likedUserTactics = new List<string>();
        dislikedUserTactics = new List<string>();
        likedPlayers = new List<string>();
    }
}
