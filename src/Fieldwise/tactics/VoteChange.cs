/// <summary>How a vote changes what the voter held: 1 removes it, 2 replaces the opposite vote, 3 adds a new one.</summary>
public static class VoteChange
{
    public const int Remove = 1, Replace = 2, Add = 3;
}
