/// <summary>The way out of every mini-game: home through the loading scene, with the game clock running again.</summary>
public static class MiniGameNavigation
{
    /// <summary>The loading scene waits on the game clock, so it runs again before leaving.</summary>
    public static void GoHome()
    {
        Time.timeScale = 1f;
        LoadManager.Instance.LoadSceneAsync("Home", GlobalStore.getInstance().loginType);
    }

    /// <summary>Fades the game's music out, silences its effects, then goes home.</summary>
    public static void LeaveToHome()
    {
        AudioManager.Instance?.StopMusic(1f);
        AudioManager.Instance?.StopAllSFX();
        GoHome();
    }
}
