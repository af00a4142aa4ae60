/// <summary>The state of every screen, kept for the whole run so a screen left in a state finds it again.</summary>
public class SceneCases : Singleton<SceneCases>
{
    /// <summary>
    /// Idle is 0 in every enum here but LoadingAsync, so those fields start idle without being set.
    /// Numbers do not carry over between enums: TacticDetail is 2 here but 3 in MyTactics, where 2
    /// is MyTacticRLV.
    /// </summary>
    public enum AppTactics { Idle = 0, TacticDetail = 2 }
    public enum PublicTactics { Idle = 0, PublicTacticRLV = 1, TacticDetail = 2, NoTactic = 3 }
    public enum MyTactics { Idle = 0, CreateTactic = 1, MyTacticRLV = 2, TacticDetail = 3, MissingCreateLimit = 4, NoTactic = 5, MissingOpponents = 6, DeleteTactic = 7 }
    public enum Guide { Idle = 0, Informing = 1 }
    public enum LeaguesOverview { Idle = 0, TeamRLV = 1, PlayerRLV = 2, PlayerDetail = 3, NoPlayer = 4, MissingLikeLimit = 5 }
    public enum BattleLeague { Idle = 0, PlayerRLV = 1, PlayerDetail = 2, NoPlayer = 3, MissingLikeLimit = 4 }
    public enum Draw { Idle = 0, LegacyMethod = 1, NewMethod = 2, DrawRLV = 3, MissingManager = 4 }
    public enum Login { Idle = 0, ForgotPassword = 1, Languages = 2, ArabicImprovement = 3 }
    public enum SignUp { Idle = 0, Languages = 1, ArabicImprovement = 2 }
    public enum Scout { Idle = 0, SearchByName = 1, PlayerRLV = 2, PlayerDetail = 3, MissingCharacter = 4, InvalidSearch = 5, MissingLikeLimit = 6, NoLikedPlayer = 7 }
    /// <summary>
    /// On is 0, the value an unset field holds, so a field of this type needs an explicit start
    /// value.
    /// </summary>
    public enum LoadingAsync { On = 0, Off = 1 }
    public enum ContactUs { Idle = 0, NoSubject = 1 }
    public enum Home { Idle = 0, PreExit = 1, ForceUpdate = 2, PoliciesUpdate = 3, ServerMaintenance = 4, ChangeUsername = 5 }
    /// <summary>
    /// The values skip 3, so stepping through them by number would meet an undefined state.
    /// </summary>
    public enum Settings { Idle = 0, AccountSettings = 1, AccountStatus = 2, Policies = 4, Languages = 5, ChangeEmail = 6, ChangePassword = 7, DeleteAccount = 8, DeleteAccountConfirm = 9, ArabicImprovement = 10 }

    public AppTactics appTactics;
    public PublicTactics publicTactics;
    public MyTactics myTactics;
    public Guide guide;
    public LeaguesOverview leaguesOverview;
    public BattleLeague battleLeague;
    public Draw draw;
    /// <summary>
    /// Held apart from draw: setting one leaves the other unchanged.
    /// </summary>
    public Draw drawPre1;
    public Login login;
    public SignUp signUp;
    public Scout scout;
    public Scout scoutPre1;
    public LoadingAsync loadingAsync;
    public ContactUs contactUs;
    public Home home;
    public Settings settings;

    public SceneCases()
    {
        // Without this the field would start as On, and LoadingAsyncChecking would show its busy
        // panel before any operation had begun.
        loadingAsync = LoadingAsync.Off;
    }
}
