/*
 * Register makes the scene known under its name and lists it among the developer scenes; Build
 * then lays it out when the scene is opened. The main card with its edit button and the form
 * occupy the same area, so the form starts hidden and EditorPersonalUI is given both sides to
 * switch between. Build assigns all the references first and only then loads and displays the
 * stored profile.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The developer scene of the older profile editor: the page's main content (avatar and 编辑资料) and its edit
/// form with the stored profile; the form's 完成 goes back to the main content, the back button and Escape go home.
/// </summary>
public static class EditorPersonalSceneBuilder
{
    public const string SceneName = "EditorPersonal";

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, () => Build());
        DeveloperScenes.Register("旧版资料编辑", "本机资料：主页面与编辑模式", SceneName);
    }

    public static EditorPersonalUI Build()
    {
        // A static setting of the renderer, not of this canvas, so it stays in force until
        // something else sets it.
        FrameRenderer.clearColor = UIStyle.Cream;
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var page = UIStyle.Stretched("EditorPersonalUI", canvas);
        var title = UIStyle.Label("Title", page, "旧版资料编辑", 38f, UIStyle.Ink, new Vector2(400f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -70f));

        var main = UIStyle.Panel("NameObject", page, new Vector2(620f, 320f), Color.white, 32f, true, new Vector2(0f, 220f)).rectTransform;
        var head = HomeWidgets.Picture("headimg", main, HomeArt.TuvelAvatar(), new Vector2(150f, 150f), new Vector2(0f, 60f));
        // Half of the 150 side, giving a round picture.
        head.cornerRadius = 75f;
        var edit = UIStyle.PillButton("EditButton", page, new Vector2(320f, 92f), "编辑资料", true, new Vector2(0f, -20f));

        var form = UIStyle.Panel("EditPersonPage", page, new Vector2(640f, 820f), Color.white, 32f, true, new Vector2(0f, -60f)).rectTransform;
        var ui = page.gameObject.AddComponent<EditorPersonalUI>();
        ui.nameInputField = HomeWidgets.TextField("NameInput", form, new Vector2(380f, 80f), "昵称", new Vector2(90f, 320f));
        ui.phoneInputField = HomeWidgets.TextField("PhoneInput", form, new Vector2(380f, 80f), "手机号", new Vector2(90f, 220f));
        Caption(form, "昵称", 320f);
        Caption(form, "手机号", 220f);
        ui.sexText = Row(form, "性别", "SexText", 120f);
        ui.birthText = Row(form, "生日", "BirthText", 40f);
        ui.mbtiText = Row(form, "MBTI", "MBTIText", -40f);
        ui.cityText = Row(form, "城市", "CityText", -120f);
        var done = UIStyle.PillButton("BackButton", form, new Vector2(300f, 90f), "完成", false, new Vector2(0f, -320f));
        // Hidden from the start because it covers the main card: the form spans y from -470 to
        // 350, the card from 60 to 380.
        form.gameObject.SetActive(false);

        edit.onClick.AddListener(ui.OnEditClicked);
        // The form's own button, which leads back to the main content; leaving the scene is the
        // job of the separate exit button below.
        ui.backButton = done;
        ui.headAvatarImage = head;
        ui.nameObject = main.gameObject;
        ui.editObject = edit.gameObject;
        ui.editPersonPage = form.gameObject;

        var exit = BackButton.Build("ExitButton", canvas, new Vector2(110f, -60f));
        canvas.gameObject.AddComponent<TileMapSceneExit>().backButton = exit;
        // Must follow the assignments above, and loading must come before UpdateUI, which would
        // otherwise show the page without the stored profile.
        ui.LoadUserData();
        ui.UpdateUI();
        return ui;
    }

    static void Caption(RectTransform form, string text, float y) =>
        UIStyle.Label(text + "Caption", form, text, 28f, UIStyle.Secondary, new Vector2(140f, 50f), TextAlignmentOptions.Left, false, new Vector2(-220f, y));

    /// <summary>
    /// Adds a caption and an empty value label at the same height and returns the label for Build
    /// to assign. The caption ends at x = -150 and the value starts at -100, so wider captions have
    /// 50 to spare.
    /// </summary>
    static RichText Row(RectTransform form, string caption, string name, float y)
    {
        Caption(form, caption, y);
        return UIStyle.OneLine(UIStyle.Label(name, form, "", 30f, UIStyle.Ink, new Vector2(380f, 50f), TextAlignmentOptions.Left, true, new Vector2(90f, y)));
    }
}
