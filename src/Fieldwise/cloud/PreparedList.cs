/// <summary>
/// Records made from a read where the read is made, for the frame loop to install as they are:
/// those made before any bad key, the bad key's text and the text of a failed local read to log.
/// </summary>
public sealed class PreparedList<T>
{
    public readonly List<T> items = new();
    public string problem;
    public string failure;
}
