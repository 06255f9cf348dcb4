/// <summary>The app's own scenes by name: the home scene, the loading scene and the older intro.</summary>
public static class AppScenes
{
    public static void Register()
    {
        SceneManager.RegisterScene(HomeSceneBuilder.SceneName, HomeSceneBuilder.Build);
        SceneManager.RegisterScene(LoadSceneBuilder.SceneName, LoadSceneBuilder.Build);
        SceneManager.RegisterScene(IntroSceneBuilder.SceneName, IntroSceneBuilder.Build);
        SceneManager.RegisterScene(FlappySceneBuilder.SceneName, FlappySceneBuilder.Build);
        SodasSceneBuilder.Register();
        BossSceneBuilder.Register();
        BubblePopSceneBuilder.Register();
        CombSceneBuilder.Register();
        PuzzleSceneBuilder.Register();
        Assets.Scripts.BubbleBlowGame.BubbleBlowSceneBuilder.Register();
        TileMapSceneBuilder.Register();
        OlderScheduleSceneBuilder.Register();
        AMapWebViewHomeOverlayTemplate.Register();
    }
}
