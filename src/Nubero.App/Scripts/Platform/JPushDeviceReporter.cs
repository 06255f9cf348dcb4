using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Nubero.Platform.Push;

/// <summary>
/// Reports the device's push registration to the backend under the current session, once per registration,
/// session and endpoint. What was reported is remembered in the preferences; the session appears there only
/// as a hash, never as the token itself.
/// </summary>
public static class JPushDeviceReporter
{
    static JPushDeviceReporter() => EngineRuntime.OnReset(ResetState);

    public const string UploadedRegistrationIdKey = "jpush_uploaded_registration_id";
    public const string UploadedUserTokenKey = "jpush_uploaded_user_token";
    public const string UploadedMetadataVersionKey = "jpush_uploaded_metadata_version";
    public const string UploadedEndpointKey = "jpush_uploaded_endpoint";
    const int MetadataVersion = 1;
    const int TimeoutSeconds = 5;

    static bool reporting;

    /// <summary>Starts a report when push is initialised and consented to; otherwise nothing. Never fails towards the caller.</summary>
    public static void ReportNow()
    {
        try
        {
            if (!JPushOfficialBootstrap.IsInitialized || !PushConsentGate.IsGranted || reporting) return;
            StaticTaskHost.Run(Report());
        }
        catch (Exception e)
        {
            Debug.LogWarning("[JPushDeviceReporter] 上报失败: " + e.Message);
        }
    }

    static IEnumerator Report()
    {
        string token = BackendCall.Token;
        string registrationId = PushService.Current.RegistrationId;
        if (token.Length == 0 || registrationId.Length == 0) yield break;
        string endpoint = BackendCall.Url(ShellEndpoints.DeviceRegister);
        string tokenHash = Hash(token);
        if (PlayerPrefs.GetString(UploadedRegistrationIdKey, "") == registrationId
            && PlayerPrefs.GetString(UploadedUserTokenKey, "") == tokenHash
            && PlayerPrefs.GetInt(UploadedMetadataVersionKey, 0) == MetadataVersion
            && PlayerPrefs.GetString(UploadedEndpointKey, "") == endpoint)
            yield break;

        reporting = true;
        var body = new JsonObject
        {
            ["registration_id"] = registrationId,
            ["platform"] = Application.platform.ToLowerInvariant(),
            ["app_version"] = Application.version,
            ["metadata_version"] = MetadataVersion,
        };
        bool ok = false;
        yield return Post(endpoint, token, body, success => ok = success);
        reporting = false;
        if (!ok) yield break;
        // The session may have changed while the report was out: remember what was actually sent.
        PlayerPrefs.SetString(UploadedRegistrationIdKey, registrationId);
        PlayerPrefs.SetString(UploadedUserTokenKey, tokenHash);
        PlayerPrefs.SetInt(UploadedMetadataVersionKey, MetadataVersion);
        PlayerPrefs.SetString(UploadedEndpointKey, endpoint);
        PlayerPrefs.Save();
        Debug.Log("[JPushDeviceReporter] 设备推送注册已上报");
    }

    /// <summary>
    /// Removes this device's registration from the backend under the current session (one attempt), then forgets
    /// what was reported. Without a session or registration id it only forgets. Throws nothing.
    /// </summary>
    public static IEnumerator UnregisterCurrentDevice()
    {
        string token = BackendCall.Token;
        string registrationId = "";
        try { registrationId = PushService.Current.RegistrationId; }
        catch (Exception e) { Debug.LogWarning("[JPushDeviceReporter] " + e.Message); }
        if (registrationId.Length == 0) registrationId = PlayerPrefs.GetString(UploadedRegistrationIdKey, "");
        if (token.Length == 0 || registrationId.Length == 0)
        {
            ForgetUpload();
            yield break;
        }
        bool ok = false;
        yield return Post(BackendCall.Url(ShellEndpoints.DeviceUnregister), token, new JsonObject { ["registration_id"] = registrationId }, s => ok = s);
        if (ok) ForgetUpload();
    }

    static void ForgetUpload()
    {
        PlayerPrefs.DeleteKey(UploadedRegistrationIdKey);
        PlayerPrefs.DeleteKey(UploadedUserTokenKey);
        PlayerPrefs.DeleteKey(UploadedMetadataVersionKey);
        PlayerPrefs.DeleteKey(UploadedEndpointKey);
        PlayerPrefs.Save();
    }

    static IEnumerator Post(string url, string token, JsonObject body, Action<bool> done)
    {
        using var req = BackendCall.Json(url, WebRequest.kHttpVerbPOST, body.ToJsonString(JsonOptions.Compact));
        BackendCall.AuthorizeBearer(req, token);
        req.timeout = TimeoutSeconds;
        yield return req.SendWebRequest();
        bool ok = req.result == WebRequestResult.Success
                  && ApiCall.Parse<JsonNode>(req.downloadHandler?.text, false, out _) == null;
        if (!ok) Debug.LogWarning("[JPushDeviceReporter] 请求失败: " + req.responseCode + " " + req.error);
        done(ok);
    }

    static string Hash(string token) => "sha256:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))).ToLowerInvariant();

    internal static void ResetState() => reporting = false;
}
