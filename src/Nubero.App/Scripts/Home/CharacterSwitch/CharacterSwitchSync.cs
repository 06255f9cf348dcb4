/// <summary>
/// Tells the backend which character is current, so a typed send (which names no character) is answered by the
/// one on screen. The local switch never waits for it: the id is kept as pending, sent after the switch, and
/// cleared once the backend took it; a failure is logged and the next switch or sign-in sends it again. One
/// request at a time: a switch made while one is out is sent when it returns. At a sign-in the account's own
/// character becomes the local one: its pending switch, else the backend's current character (the choice made on
/// another machine), so the home never shows the character another account chose on this device.
/// </summary>
public static class CharacterSwitchSync
{
    public const string PendingKey = "character_switch_pending_id";

    /// <summary>Where the signed-in account's pending switch is kept: another account signing in never sends it.</summary>
    public static string AccountPendingKey => AccountDeviceData.KeyFor(PendingKey);

    static int inFlight;

    // A request of an engine run that was reset never answers: the next run starts with none out.
    static CharacterSwitchSync() => EngineRuntime.OnReset(() => inFlight = 0);

    /// <summary>After a local switch: sends it (or queues it behind the request that is out).</summary>
    public static void Report(int characterId)
    {
        if (characterId < 1) return;
        PlayerPrefs.SetInt(AccountPendingKey, characterId);
        PlayerPrefs.Save();
        SendPending();
    }

    /// <summary>At sign-in (fresh or a stored session): adopts and resends a pending switch, else adopts the backend's character.</summary>
    public static void OnSignedIn(UserVO? user)
    {
        int pending = Pending;
        if (pending > 0)
        {
            Adopt(pending, "本账号未发出的切换角色未知: ");
            SendPending();
            return;
        }
        Adopt(user?.current_character_id ?? 0, "后端的当前角色未知: ");
    }

    /// <summary>Makes <paramref name="characterId"/> the stored current character, when it is a known one.</summary>
    static void Adopt(int characterId, string unknownLine)
    {
        if (characterId < 1 || characterId == HomeCharacterAppearanceController.StoredCharacterId) return;
        if (CharacterDatabase.CreateDefault().GetCharacter(characterId) == null)
        {
            Debug.LogWarning("[CharacterSwitchSync] " + unknownLine + characterId);
            return;
        }
        PlayerPrefs.SetInt(HomeCharacterAppearanceController.CurrentCharacterKey, characterId);
        PlayerPrefs.Save();
    }

    static int Pending => PlayerPrefs.GetInt(AccountPendingKey, 0);

    static void SendPending()
    {
        int id = Pending;
        if (id < 1 || inFlight > 0) return;
        // Without a session it stays pending until the sign-in.
        if (BackendCall.Token.Length == 0) return;
        inFlight = id;
        string key = AccountPendingKey;
        CharacterSwitchClient.Switch(id, _ =>
        {
            inFlight = 0;
            if (PlayerPrefs.GetInt(key, 0) == id) PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
            SendPending();
        }, error =>
        {
            inFlight = 0;
            Debug.LogWarning("[CharacterSwitchSync] 切换角色未能告诉后端，下次切换或登录时重试: " + error.Code + " " + error.Message);
            // A newer switch made meanwhile is tried at once; the same one waits for the next switch or sign-in.
            if (Pending != id) SendPending();
        });
    }

    internal static void ResetForTests() => inFlight = 0;
}
