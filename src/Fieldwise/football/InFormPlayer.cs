/// <summary>A player who is in form: each of his raised qualities gains this many points.</summary>
public class InFormPlayer
{
    public static readonly OrderedDictionary<string, InFormPlayer> inFormPlayerList = new OrderedDictionary<string, InFormPlayer>(StringComparer.Ordinal);

    public string id;
    public int amountOfIncrease;

    public InFormPlayer(string id, int amountOfIncrease)
    {
        this.id = id;
        this.amountOfIncrease = amountOfIncrease;
    }
}
