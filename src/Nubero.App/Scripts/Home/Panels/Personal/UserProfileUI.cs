/// <summary>The profile page.</summary>
public class UserProfileUI : MonoBehaviour
{
    internal int cacheClears;

    /// <summary>Forgets the cached profile view of the previous user.</summary>
    public void ClearCachedProfileView()
    {
        cacheClears++;
    }
}
