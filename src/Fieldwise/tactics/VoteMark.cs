/// <summary>What a voter holds on one tactic.</summary>
public enum VoteMark { None = 0, Like = 1, Dislike = 2 }
