/// <summary>
/// The stored side of the panel's votes. Each call returns at once; when one of its writes fails,
/// <c>failed</c> is called on the frame loop with the vote the store holds then, so the panel can
/// show what is stored.
/// </summary>
public interface ITacticVotes
{
    void LikeTactic(string tacticKey, int type, Action<VoteMark> failed = null);
    void DislikeTactic(string tacticKey, int type, Action<VoteMark> failed = null);
    void LikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null);
    void DislikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null);
}
