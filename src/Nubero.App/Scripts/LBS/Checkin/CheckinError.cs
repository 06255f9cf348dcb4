/// <summary>
/// A failed check-in call: the server's code and text, or a local failure (-1: no reply, an unreadable one, or a
/// check of the uploader, whose reason is seen only in <see cref="Message"/>; the user is shown the network text).
/// </summary>
public sealed class CheckinError
{
    public CheckinError(int code, string? message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }
    public string Message { get; }

    public bool IsLocalFailure => Code == CheckinCode.LocalFailure;
    public bool IsUnauthorized => Code == CheckinCode.Unauthorized;
    public bool IsNotFound => Code == CheckinCode.NotFound;
    public bool IsConflict => Code == CheckinCode.Conflict;
    public bool IsGenerating => Code == CheckinCode.Generating;
    public bool IsPhotoRejected => Code == CheckinCode.BadRequest && Message.Contains("photo", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text shown to the user.</summary>
    public string UserMessage => Code switch
    {
        CheckinCode.BadRequest when IsPhotoRejected => "照片上传异常，请重新拍照",
        CheckinCode.BadRequest => Or("操作被拒绝，请稍后重试"),
        CheckinCode.Unauthorized => "登录已失效，请重新登录",
        CheckinCode.NotFound => "内容不存在或已下架",
        CheckinCode.Conflict => "本章已有其它选择，正在刷新进度",
        CheckinCode.Generating => "章节正在生成中，请稍候重试",
        CheckinCode.ServerError => "服务开小差了，请稍后重试",
        CheckinCode.LocalFailure => "网络异常，请检查网络后重试",
        _ => Or("操作失败，请稍后重试"),
    };

    string Or(string fallback) => string.IsNullOrWhiteSpace(Message) ? fallback : Message;

    public override string ToString() => $"code={Code}, message={Message}";
}
