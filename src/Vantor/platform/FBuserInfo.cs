namespace Vantor;

/// <summary>The details of an external account the player signed in with.</summary>
public sealed class FBuserInfo
{
    public string id = "";
    public string name = "";
    public string headUrl = "";
    public string userToken = "";
    public string gender = "";
    public string email = "";
}
