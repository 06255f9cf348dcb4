using System.Text.Json.Nodes;

/// <summary>
/// Changing the bound phone number: a code is sent to the new number, then the number and the code are posted
/// with the session. Numbers and codes never reach the log.
/// </summary>
public class PhoneChangeClient
{
    public const string ChangePath = "/api/users/phone/change";

    readonly MonoBehaviour runner;

    public PhoneChangeClient(MonoBehaviour runner) => this.runner = runner;

    public void SendCode(string newPhone, Action? onSent, Action<string>? onError) =>
        new SMSClient(HttpConfig.BaseUrl, runner).SendVerificationCode(newPhone, _ => onSent?.Invoke(), (_, message) => onError?.Invoke(message));

    /// <summary>Binds the new number; <paramref name="onChanged"/> gets the number the backend now holds.</summary>
    public void Change(string newPhone, string code, Action<string>? onChanged, Action<string>? onError)
    {
        var body = new JsonObject { ["phone_number"] = newPhone, ["code"] = code };
        runner.StartCoroutine(ApiCall.Send<JsonNode>(WebRequest.kHttpVerbPOST, ChangePath, body, false,
            // A reply without a readable number still means the change went through: the number asked for is held.
            data => onChanged?.Invoke(data.GetString("phone_number") is { Length: > 0 } held ? held : newPhone),
            error => onError?.Invoke(error.Message)));
    }
}
