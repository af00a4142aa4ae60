using System.Globalization;
using Fieldwise.Services;
using Mutual;

// The writes that change the signed-in user's account: e-mail, deletion mark, user name, policy
// acceptances and the liked players.
public partial class DatabaseManager
{

    public void ChangeEmailAdress(string newEmail)
    {
        if (NotReady("ChangeEmailAdress")) return;
        UserRef("accountInfos").Update(new Dictionary<string, object> { ["email"] = newEmail }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("ChangeEmailAdress" + Sep + FailureText(done), 3);
                // The settings screen stays: it tells the user the change did not go through.
                if (authManager != null) authManager.errorAccount = AccountMessages.StoreErrorOf(done);
                return;
            }
            userManager.email = newEmail;
            MyFunctions.Log("ChangeEmailAdress" + Sep + "The email in the database has been changed.", 1);
            authManager?.SignOut();
            MyFunctions.ChangeScene("Login");
        });
    }

    /// <summary>
    /// Marks the record as deleted (time and passive status in one merge, so it is never half
    /// marked); only when that is stored does the deletion of the account itself go on.
    /// </summary>
    public void DeleteAccount()
    {
        if (NotReady("DeleteAccount")) return;
        UserRef().Update(new Dictionary<string, object>
        {
            ["accountInfos/deleteAccountTime"] = Stored.TimeText(),
            ["accountInfos/deleteAccountTimestamp"] = Stored.UnixTimestamp(),
            ["accountStatus/isActive"] = false,
        }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("DeleteAccount" + Sep + FailureText(done), 3);
                if (authManager != null) authManager.errorAccount = AccountMessages.StoreErrorOf(done);
                return;
            }
            MyFunctions.Log("DeleteAccount" + Sep + "Added account deletion information to the database.", 1);
            MyFunctions.Log("DeleteAccount" + Sep + "The account status has been updated to passive.", 1);
            authManager?.DeleteMarkedAccount();
        });
    }

    /// <summary>Puts the record back to active after the account itself could not be deleted.</summary>
    public void RestoreAccountStatus()
    {
        if (NotReady("RestoreAccountStatus")) return;
        UserRef().Update(new Dictionary<string, object> { ["accountStatus/isActive"] = true }, done =>
        {
            if (!done.IsCompletedSuccessfully) MyFunctions.Log("RestoreAccountStatus" + Sep + FailureText(done), 3);
            else MyFunctions.Log("RestoreAccountStatus" + Sep + "The account status is active again.", 1);
        });
    }

    /// <summary>A user name in its stored form (NFKC, lower case by the invariant rules, each sigma in the form its place asks for), the same on every system.</summary>
    public static string UsernameForm(string name) => AccountRules.NormaliseUsername(name);

    public void SetUsername(string username)
    {
        if (NotReady("SetUsername")) return;
        username = UsernameForm(username);
        if (username.Length == 0 || AccountRules.HasForbiddenKeyCharacter(username)) return;
        usernamesDatabase.Update(new Dictionary<string, object> { [username] = userManager.userId }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                errorChangeUsername = AccountMessages.ErrorOf(done);
                MyFunctions.Log("SetUsername" + Sep + FailureText(done), 3);
                return;
            }
            MyFunctions.Log("SetUsername" + Sep + "Username has been added.", 1);
            ChangeUsername(username);
        });
    }

    public void ChangeUsername(string username)
    {
        if (NotReady("ChangeUsername")) return;
        UserRef("accountInfos/username").Set(username, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                errorChangeUsername = AccountMessages.ErrorOf(done);
                MyFunctions.Log("ChangeUsername" + Sep + FailureText(done), 3);
                return;
            }
            userManager.username = username;
            isChangeUsernameSuccessfull = true;
            MyFunctions.Log("ChangeUsername" + Sep + "Username has been changed.", 1);
            authManager?.UpdateDisplayName(username);
        });
    }

    public void AcceptNewPrivacyPolicy(int privacyPolicyVersion)
    {
        if (NotReady("AcceptNewPrivacyPolicy")) return;
        UserRef("accountInfos").Update(new Dictionary<string, object> { ["acceptedPrivacyPolicyVersion"] = privacyPolicyVersion }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("AcceptNewPrivacyPolicy" + Sep + FailureText(done), 3);
                return;
            }
            userManager.acceptedPrivacyPolicyVersion = privacyPolicyVersion;
            MyFunctions.Log("AcceptNewPrivacyPolicy" + Sep + "New Privacy Policy has been accepted.", 1);
        });
    }

    public void AcceptNewEULA(int eulaVersion)
    {
        if (NotReady("AcceptNewEULA")) return;
        UserRef("accountInfos").Update(new Dictionary<string, object> { ["acceptedEulaVersion"] = eulaVersion }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("AcceptNewEULA" + Sep + FailureText(done), 3);
                return;
            }
            userManager.acceptedEulaVersion = eulaVersion;
            MyFunctions.Log("AcceptNewEULA" + Sep + "New EULA has been accepted.", 1);
        });
    }

    /// <summary>
    /// Toggles a player in the liked list. The count follows the list at once, so the limit check
    /// counts what the user sees; a write that fails takes the toggle back.
    /// </summary>
    public void UpdateLikedPlayers(string playerId)
    {
        if (NotReady("UpdateLikedPlayers")) return;
        List<string> list = userManager.likedPlayers;
        int removedAt = list.IndexOf(playerId);
        if (removedAt >= 0) list.RemoveAt(removedAt);
        else list.Add(playerId);
        userManager.likedPlayersCount = list.Count;

        UserRef().Update(new Dictionary<string, object>
        {
            ["savedPlayersStatus/savedPlayersList"] = new List<string>(list),
            ["savedPlayersStatus/savedPlayersCount"] = list.Count,
        }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("UpdateLikedPlayers", 3);
                // The mark goes back to what is stored; the user is told why.
                SayNotStored(done);
                List<string> now = userManager.likedPlayers;
                if (removedAt >= 0)
                {
                    if (!now.Contains(playerId)) now.Insert(Math.Min(removedAt, now.Count), playerId);
                }
                else
                {
                    int at = now.LastIndexOf(playerId);
                    if (at >= 0) now.RemoveAt(at);
                }
                userManager.likedPlayersCount = now.Count;
                return;
            }
            userManager.likedPlayersCount = userManager.likedPlayers.Count;
            MyFunctions.Log("UpdateLikedPlayers" + Sep2 + "The list of liked players has been updated.", 1);
        });
    }
}
