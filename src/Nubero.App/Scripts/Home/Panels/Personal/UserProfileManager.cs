/// <summary>The cached profile of the signed-in user.</summary>
public class UserProfileManager : Manager<UserProfileManager>
{
    public UserVO? CurrentData;
    public string avatar_url = "";
}
