/// <summary>The base framework's device-id helper; builds without a player account ask it nothing, so it holds no operation.</summary>
public static class GetOnlyDeviceID
{
}
