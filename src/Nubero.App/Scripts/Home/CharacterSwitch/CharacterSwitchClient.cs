using System.Text.Json.Nodes;

/// <summary>The current-character calls: POST {"character_id"} to switch, GET to read. Each ends in one callback.</summary>
public static class CharacterSwitchClient
{
    public static void Switch(int characterId, Action<CurrentCharacterResponse>? onSuccess, Action<ApiError>? onError) =>
        StaticTaskHost.Run(ApiCall.Send(WebRequest.kHttpVerbPOST, ShellEndpoints.CharacterSwitch, new JsonObject { ["character_id"] = characterId },
            false, onSuccess, onError));

    public static void GetCurrent(Action<CurrentCharacterResponse>? onSuccess, Action<ApiError>? onError) =>
        StaticTaskHost.Run(ApiCall.Send(WebRequest.kHttpVerbGET, ShellEndpoints.CurrentCharacter, null, true, onSuccess, onError));
}
