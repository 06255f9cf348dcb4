/// <summary>The check-in backend's result codes; 0 and 200 both mean success.</summary>
public static class CheckinCode
{
    public const int Ok = 200;
    public const int BadRequest = 1001;
    public const int Unauthorized = 1401;
    public const int NotFound = 1404;
    public const int Conflict = 1409;
    public const int Generating = 1429;
    public const int ServerError = 1500;
    public const int LocalFailure = -1;

    /// <summary>
    /// An envelope whose JSON omits code keeps the field's default 0, so it passes here and its
    /// data, perhaps null, goes to onSuccess.
    /// </summary>
    public static bool IsSuccess(int code) => code == 0 || code == Ok;
}
