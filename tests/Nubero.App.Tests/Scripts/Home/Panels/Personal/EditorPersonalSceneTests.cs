/*
 * Saves a profile, opens the older editor's scene through the developer list in settings and
 * checks that its fields show the saved values. Then it steps back out: the first back leaves edit
 * mode, and the exit button returns to Home.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The older profile editor, reached from home through the developer scenes.</summary>
public class EditorPersonalSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public EditorPersonalSceneTests(BackendFixture backend) : base(backend, render: true) { }

    [Fact]
    public void The_older_editor_shows_the_stored_profile_in_edit_mode_and_back_leaves_edit_mode_first()
    {
        // Switched on before the settings open, since the way to the scene is their developer
        // button.
        DeveloperMode.SetForRun(true);
        BootIntoSettings();
        // Saved before the editor's scene is opened, so that the editor finds these values when it
        // loads.
        new UserProfileData { nickname = "小云", phone_number = "13800000000", gender = "女", birth_date = "1998-05-02", mbti_type = "INFP", city_name = "浙江省 杭州市 西湖区" }.Save();
        ui.Tap("DeveloperScenesButton");
        // The newest scene sits at the end of the list.
        for (int i = 0; i < 6; i++) ui.Scroll("Scene_" + TileMapSceneBuilder.SceneName, -10f);
        ui.Advance(0.5f);
        ui.Tap("Scene_" + EditorPersonalSceneBuilder.SceneName);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == EditorPersonalSceneBuilder.SceneName && ui.IsActive("NameObject")));
        ui.Advance(0.5f);
        var editor = ui.Get<EditorPersonalUI>("EditorPersonalUI");
        Assert.Equal("小云", editor.originalData!.nickname);
        // The working data is a separate object, so assigning its fields leaves the loaded
        // original as it was.
        Assert.NotSame(editor.originalData, editor.currentData);
        Assert.False(ui.IsActive("EditPersonPage"));

        ui.Tap("EditButton");
        Assert.True(editor.isEditMode);
        Assert.True(ui.IsActive("EditPersonPage"));
        Assert.False(ui.IsActive("NameObject"));
        Assert.Equal(("小云", "13800000000"), (editor.nameInputField!.text, editor.phoneInputField!.text));
        // Select keeps the order of the names, so each expected value lines up with its label.
        Assert.Equal(new[] { "女", "1998-05-02", "INFP", "浙江省 杭州市 西湖区" }, new[] { "SexText", "BirthText", "MBTIText", "CityText" }.Select(ui.TextOf));
        Shot("editor-personal-edit");

        // In edit mode the back button only returns to the main content; the scene stays.
        ui.Tap("BackButton");
        Assert.False(editor.isEditMode);
        Assert.True(ui.IsActive("NameObject") && ui.IsActive("EditButton"));
        // In the main content back only logs; the scene's own 返回 goes home.
        editor.OnBackClicked();
        Assert.True(ui.IsActive("NameObject"));
        ui.Tap("ExitButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home"));
    }
}
