using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;

/// <summary>The stored forms of a vote: readers use only their keys; the device shows as its salted hash.</summary>
public static class VoteForms
{
    /// <summary>A vote on an app tactic, at Tactics/{key}/likes|dislikes/{userId}.</summary>
    public static Dictionary<string, object> VoteRecord() => new()
    {
        ["voteTime"] = Stored.TimeText(),
        ["voteTimestamp"] = Stored.UnixTimestamp(),
        ["deviceModel"] = Fieldwise.Engine.Runtime.Current?.Platform?.Device?.Model ?? "",
        ["deviceUniqueIdentifier"] = Stored.DeviceIdentifierHash(),
    };

    /// <summary>A vote on a public tactic, at User Tactics/public/{key}/likes|dislikes/{username}.</summary>
    public static Dictionary<string, object> PublicVoteRecord() => new()
    {
        ["deviceUniqueIdentifier"] = Stored.DeviceIdentifierHash(),
    };
}
