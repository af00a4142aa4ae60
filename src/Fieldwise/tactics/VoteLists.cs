/// <summary>The voter's entry in a tactic's two vote lists.</summary>
public static class VoteLists
{
    public static VoteMark MarkOf(string voter, List<string> likes, List<string> dislikes)
        => likes.Contains(voter) ? VoteMark.Like : dislikes.Contains(voter) ? VoteMark.Dislike : VoteMark.None;

    /// <summary>Puts the voter's entry back to <paramref name="mark"/> (after a failed write).</summary>
    public static void SetMark(string voter, List<string> likes, List<string> dislikes, VoteMark mark)
    {
        if (MarkOf(voter, likes, dislikes) == mark && likes.Count(v => v == voter) + dislikes.Count(v => v == voter) <= 1) return;
        likes.RemoveAll(v => v == voter);
        dislikes.RemoveAll(v => v == voter);
        if (mark == VoteMark.Like) likes.Add(voter);
        else if (mark == VoteMark.Dislike) dislikes.Add(voter);
    }

    /// <summary>
    /// The panel's press of like (or dislike): edits the lists at once and gives the change to store.
    /// </summary>
    public static int Press(string voter, List<string> likes, List<string> dislikes, bool like)
    {
        List<string> mine = like ? likes : dislikes, other = like ? dislikes : likes;
        if (mine.Contains(voter))
        {
            mine.Remove(voter);
            return VoteChange.Remove;
        }
        int change = other.Remove(voter) ? VoteChange.Replace : VoteChange.Add;
        mine.Add(voter);
        return change;
    }

    /// <summary>The like share of the bar: likes x 100 / all votes, truncated; 50 with no vote.</summary>
    public static int LikeShare(int likes, int dislikes) => likes + dislikes == 0 ? 50 : likes * 100 / (likes + dislikes);
}
