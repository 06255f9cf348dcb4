/// <summary>
/// Names the sign-in methods, with Unknown at zero so an unset field reads as Unknown.
/// </summary>
public enum LoginType
{
    Unknown = 0,
    Guest = 1,
    WeChat = 2,
    Phone = 3,
}
