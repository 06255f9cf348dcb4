/// <summary>A failed diary request: the server's code and message, or -1 when no usable reply came.</summary>
public sealed class AiDiaryApiError
{
    public const int LocalFailure = -1;
    public const int BadRequest = 1001;
    public const int Unauthorized = 1401;
    public const int NotFound = 1404;
    public const int ServerError = 1500;

    public AiDiaryApiError(int code, string? message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }
    public string Message { get; }

    public bool IsUnauthorized => Code == Unauthorized;
    public bool IsNotFound => Code == NotFound;

    /// <summary>The text shown to the user.</summary>
    public string UserMessage => Code switch
    {
        BadRequest => string.IsNullOrWhiteSpace(Message) ? "参数错误" : Message,
        Unauthorized => "登录已失效，请重新登录",
        NotFound => "这一天还没有日记哦",
        ServerError => "服务开了小差，请稍后重试",
        LocalFailure => "网络异常，请检查网络后重试",
        _ => string.IsNullOrWhiteSpace(Message) ? "操作失败，请稍后重试" : Message,
    };

    public override string ToString() => "code=" + Code + ", message=" + Message;
}
