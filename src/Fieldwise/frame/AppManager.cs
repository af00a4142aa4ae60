/// <summary>The app record read at every sign-in: versions and the maintenance switch.</summary>
public class AppManager : Singleton<AppManager>
{
    public string currentVersion;
    public int needToBeUpdatedVersion;
    public int privacyPolicyVersion;
    public int eulaVersion;
    public bool serverMaintenance;
}
