using Fieldwise.Engine;

namespace Database;

/// <summary>One authored player asset: picture and outside profile address.</summary>
public class PlayerAsset
{
    public string avatar;
    public string id;
    public string birthdate;
    public string transferMarkUrl = "";
}
