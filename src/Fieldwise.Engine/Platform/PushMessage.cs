namespace Fieldwise.Engine;

// ---------- push messages ----------

/// <summary>An incoming push message: who sent it and its data.</summary>
public sealed class PushMessage
{
    public string From = "";
    public Dictionary<string, string> Data = new();
}
