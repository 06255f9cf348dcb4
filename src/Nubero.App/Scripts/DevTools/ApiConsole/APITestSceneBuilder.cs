using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the developer scene "APITestScene": a note in the app's look under the console, which opens from its "API 测试" button.</summary>
public static class APITestSceneBuilder
{
    public const string SceneName = "APITestScene";

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, Build);
        DeveloperScenes.Register("API 控制台", "好友、角色、群聊、实时事件、回复建议", SceneName);
    }

    public static void Build()
    {
        var content = DeveloperSceneShell.Build("API 控制台", out _);
        var note = UIStyle.Label("ConsoleNote", content, "点右上角「API 测试」打开控制台；\n它用自己的服务器地址和已保存的登录 Token。", 28f,
            UIStyle.Secondary, new Vector2(620f, 120f));
        note.enableWordWrapping = true;
        HomeWidgets.At(note.rectTransform, 0.5f, 1f, new Vector2(0f, -80f));
        new GameObject("APITestPanel").AddComponent<APITestPanel>();
    }
}
