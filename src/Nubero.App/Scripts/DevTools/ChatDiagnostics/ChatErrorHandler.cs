/*
 * Listens to the chat client's OnError while enabled and turns each error text into something a
 * user can read. HandleChatError passes the text to Classify, which depends on nothing but its
 * argument, and DisplayError writes the result to the label and the bubble. Each display restarts
 * one delayed clear, kept in clearing, which empties the label only.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Turns the companion chat client's error texts into a friendly message, a technical title and suggestions by
/// case-sensitive keyword rules (first match wins), shows them in a label and the speech bubble, and clears the
/// label after a delay.
/// </summary>
public class ChatErrorHandler : MonoBehaviour
{
    public RichText? errorMessageText;
    public RichText? bubbleText;
    public AIChatClient? aiChatClient;
    public bool showDetailedErrors = true;
    public bool showFriendlyErrorsInBubble = true;
    public float errorDisplayDuration = 5f;

    /// <summary>
    /// The delayed clear last started, kept so that a newer error can cancel it.
    /// </summary>
    Coroutine? clearing;

    public readonly record struct FriendlyErrorMessage(string userMessage, string detailedMessage, string suggestions);

    /// <summary>
    /// Order decides when a text fits several rules: "network timeout" gets the timeout message, as
    /// that rule stands before the network one.
    /// </summary>
    static readonly (string[] any, FriendlyErrorMessage message)[] Rules =
    {
        (["timeout", "Timeout"], new("喵~ 等待太久了，没有收到回应", "请求超时", "可能的解决方案:\n1. 检查网络速度\n2. 服务器可能负载过高\n3. 尝试增加超时时间设置")),
        (["404", "Not Found"], new("喵~ 找不到聊天接口", "API端点不存在 (404)", "可能的解决方案:\n1. 检查AIChatClient的sseGetEndpoint配置\n2. 验证后端API路由是否正确\n3. 查看后端服务器日志")),
        (["500", "Internal Server Error"], new("喵~ 服务器出了点小问题", "服务器内部错误 (500)", "可能的解决方案:\n1. 查看后端服务器日志\n2. 检查后端代码是否有错误\n3. 稍后重试")),
        (["401", "Unauthorized", "403", "Forbidden"], new("喵~ 没有权限访问", "认证失败", "可能的解决方案:\n1. 检查API Token是否正确\n2. 验证用户登录状态\n3. 检查后端认证配置")),
        (["network", "Network"], new("喵~ 网络好像有问题", "网络错误", "可能的解决方案:\n1. 检查网络连接\n2. 尝试切换网络\n3. 检查代理设置")),
        (["SSE", "EventSource"], new("喵~ 实时通信出现问题", "SSE连接错误", "可能的解决方案:\n1. 检查服务器是否支持SSE\n2. 验证Content-Type是否为text/event-stream\n3. 检查代理服务器配置")),
    };

    static readonly FriendlyErrorMessage Closed = new("喵~ 无法连接到服务器呢", "服务器连接失败",
        "可能的解决方案:\n1. 检查后端服务器是否正在运行\n2. 验证服务器地址是否正确\n3. 检查网络连接\n4. 查看防火墙设置");

    /// <summary>The three texts of an error: the first rule whose keywords it holds (case-sensitive), else the error itself as title.</summary>
    public static FriendlyErrorMessage Classify(string? error)
    {
        var text = string.IsNullOrEmpty(error) ? "未知错误" : error;
        // Tested ahead of Rules because it needs two words together, in any order, where a rule is
        // met by any one keyword. "connection closed after timeout" therefore gives Closed.
        if (text.Contains("Remote server closed the connection", StringComparison.Ordinal)
            || (text.Contains("connection", StringComparison.Ordinal) && text.Contains("closed", StringComparison.Ordinal)))
            return Closed;
        foreach (var (any, message) in Rules)
            if (any.Any(k => text.Contains(k, StringComparison.Ordinal))) return message;
        return new("喵~ 出现了一些问题", text, "请稍后重试，或联系技术支持");
    }

    /// <summary>
    /// Subscribes only at this moment: a client assigned later is not heard until the component is
    /// enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        if (aiChatClient != null) aiChatClient.OnError += HandleChatError;
    }

    protected override void OnDisable()
    {
        if (aiChatClient != null) aiChatClient.OnError -= HandleChatError;
    }

    public void HandleChatError(string error)
    {
        var text = string.IsNullOrEmpty(error) ? "未知错误" : error;
        var message = Classify(text);
        DisplayError(message);
        if (showDetailedErrors) Debug.Log("[ChatError] " + text + "\n" + message.suggestions);
    }

    void DisplayError(FriendlyErrorMessage message)
    {
        if (errorMessageText != null)
        {
            // The switch affects the label alone; the bubble gets the friendly text either way.
            errorMessageText.text = showDetailedErrors ? message.detailedMessage : message.userMessage;
            errorMessageText.gameObject.SetActive(true);
        }
        if (showFriendlyErrorsInBubble && bubbleText != null)
        {
            bubbleText.text = message.userMessage;
            // The text's parent is what gets shown, and a text without a parent is simply left as
            // it is.
            bubbleText.transform.parent?.gameObject.SetActive(true);
        }
        // Zero or less means no timed clear is started, so the message stays until ClearError or
        // the next error.
        if (errorDisplayDuration <= 0f) return;
        // Restarts the delay: with 5 seconds, errors at 0 and 3 clear the label at 8, where the
        // first timer would have wiped the second message at 5.
        if (clearing != null) StopCoroutine(clearing);
        clearing = StartCoroutine(ClearLater());
    }

    IEnumerator ClearLater()
    {
        yield return new WaitForSeconds(errorDisplayDuration);
        // Forgotten before clearing, so the next error does not try to stop a coroutine that has
        // run out.
        clearing = null;
        ClearError();
    }

    public void ClearError()
    {
        if (errorMessageText == null) return;
        errorMessageText.text = "";
        errorMessageText.gameObject.SetActive(false);
    }
}
