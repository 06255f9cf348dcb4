/// <summary>The way out of the mini-games: home through the loading scene.</summary>
public static class MiniGameNavigation
{
    public static void GoHome() => LoadManager.Instance.LoadSceneAsync("Home", GlobalStore.getInstance().loginType);

    /// <summary>Fades the game's music out, silences its effects, then goes home.</summary>
    public static void LeaveToHome()
    {
        AudioManager.Instance?.StopMusic(1f);
        AudioManager.Instance?.StopAllSFX();
        GoHome();
    }
}
