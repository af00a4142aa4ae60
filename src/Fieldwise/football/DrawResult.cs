/// <summary>One pairing of a draw: a manager and the team drawn for him.</summary>
public class DrawResult
{
    public static readonly List<DrawResult> drawResultList = new List<DrawResult>();

    public string manager;
    public string team;
    public string squadValue;

    public DrawResult(string manager, string team, string squadValue)
    {
        this.manager = manager;
        this.team = team;
        this.squadValue = squadValue;
    }
}
