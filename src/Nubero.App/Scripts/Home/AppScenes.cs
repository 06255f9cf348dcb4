/// <summary>The app's own scenes by name: the home scene, the loading scene and the older intro.</summary>
public static class AppScenes
{
    /// <summary>
    /// Fills the scene registry and the developer scene list. The first four scenes are registered
    /// here by name, and the other builders do their own registration.
    /// </summary>
    public static void Register()
    {
        // Build is passed as a method, not called, so this line registers the home scene without
        // building it.
        SceneManager.RegisterScene(HomeSceneBuilder.SceneName, HomeSceneBuilder.Build);
        SceneManager.RegisterScene(LoadSceneBuilder.SceneName, LoadSceneBuilder.Build);
        SceneManager.RegisterScene(IntroSceneBuilder.SceneName, IntroSceneBuilder.Build);
        SceneManager.RegisterScene(FlappySceneBuilder.SceneName, FlappySceneBuilder.Build);
        SodasSceneBuilder.Register();
        BossSceneBuilder.Register();
        BubblePopSceneBuilder.Register();
        CombSceneBuilder.Register();
        PuzzleSceneBuilder.Register();
        // Written with its namespace, unlike the builders around it, which are reached by their
        // bare names.
        Assets.Scripts.BubbleBlowGame.BubbleBlowSceneBuilder.Register();
        TileMapSceneBuilder.Register();
        OlderScheduleSceneBuilder.Register();
        AMapWebApiTestSceneBuilder.Register();
        AMapWebViewHomeOverlayTemplate.Register();
        // Each entry takes a title, a short description and a scene name; the older schedule gets
        // two entries, one for its sheet and one for its editor.
        DeveloperScenes.Register("瓦片地图", "缩放、拖动、切换地图源", TileMapSceneBuilder.SceneName);
        DeveloperScenes.Register("旧版日程", "只在内存里的日程：添加、日历", OlderScheduleSceneBuilder.SheetSceneName);
        DeveloperScenes.Register("旧版日程编辑", "日期、时间、内容三栏编辑", OlderScheduleSceneBuilder.EditSceneName);
        DeveloperScenes.Register("地图 Web 接口", "静态地图、逆地理编码、地点搜索", AMapWebApiTestSceneBuilder.SceneName);
        NFCReaderSceneBuilder.Register();
        APITestSceneBuilder.Register();
        DevHarnessSceneBuilder.Register();
        CameraSceneBuilder.Register();
        EditorPersonalSceneBuilder.Register();
        ScrollPickerSheetSceneBuilder.Register();
    }
}
