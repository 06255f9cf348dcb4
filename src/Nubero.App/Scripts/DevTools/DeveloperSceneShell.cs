using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The frame of a developer scene: a screen canvas in the app's cream, a title and the back button; the button and the
/// device back key return home through the loading scene.
/// </summary>
public static class DeveloperSceneShell
{
    public const float TopBarHeight = 150f;
    public const float ColumnWidth = 750f;

    /// <summary>Builds the canvas; content goes into the returned area below the title bar.</summary>
    public static RectTransform Build(string title, out RectTransform canvas)
    {
        FrameRenderer.clearColor = UIStyle.Cream;
        canvas = MiniGameWidgets.Canvas("Canvas");
        UIStyle.Stretched("Background", canvas).gameObject.AddComponent<Image>().color = UIStyle.Cream;
        // A column of the phone layout's width: the whole canvas on a phone, the middle of a wider window, so that
        // rows and cards line up with the ones placed on the canvas itself.
        var content = UIStyle.Stretched("Content", canvas);
        content.anchorMin = new Vector2(0.5f, 0f);
        content.anchorMax = new Vector2(0.5f, 1f);
        content.offsetMin = new Vector2(-ColumnWidth / 2f, 0f);
        content.offsetMax = new Vector2(ColumnWidth / 2f, -TopBarHeight);
        var heading = UIStyle.Label("SceneTitle", canvas, title, 36f, UIStyle.Ink, new Vector2(460f, 56f), bold: true);
        HomeWidgets.At(heading.rectTransform, 0.5f, 1f, new Vector2(0f, -80f));
        var back = BackButton.Build("BackButton", canvas, new Vector2(32f, -68f));
        canvas.gameObject.AddComponent<TileMapSceneExit>().backButton = back;
        return content;
    }
}
