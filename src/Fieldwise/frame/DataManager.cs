/// <summary>Long-lived manager kept for the managers' common shape; it holds nothing.</summary>
public class DataManager : Singleton<DataManager>
{
}
