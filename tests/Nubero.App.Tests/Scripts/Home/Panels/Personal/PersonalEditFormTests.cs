/*
 * Runs PersonalEditPanel in its Edit mode on a hand-built object, without the home scene. The one
 * test follows a single visit: activation fetches the profile, the sex button is pressed with no
 * picker bound, and the save button posts the typed values. The steps share the form and the
 * signed-in backend, so they depend on their order.
 */
using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The plain edit form of the profile editor against the stand-in: it fetches, stores, and saves on its button.</summary>
public class PersonalEditFormTests : SignedInClientTest
{
    public PersonalEditFormTests(BackendFixture backend) : base(backend) => backend.State.SetNickname(backend.State.DemoUser.Uid, "小云");

    [Fact]
    public void The_edit_form_shows_and_stores_the_fetched_profile_and_its_save_posts_the_typed_name_and_phone()
    {
        var canvas = UiDriver.CreateCanvas();
        var go = new GameObject("PersonalEditPanel", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        // The object stays inactive until the mode and the fields are assigned, because activation
        // starts the fetch that fills them.
        go.SetActive(false);
        var form = go.AddComponent<PersonalEditPanel>();
        form.panelType = PersonalEditPanelType.Edit;
        form.nameInputField = UIStyle.Rect("Name", go.transform, new Vector2(300f, 60f)).gameObject.AddComponent<InputField>();
        form.phoneInputField = UIStyle.Rect("Phone", go.transform, new Vector2(300f, 60f)).gameObject.AddComponent<InputField>();
        form.sexText = UIStyle.Label("Sex", go.transform, "", 24f, Color.black, new Vector2(200f, 40f));
        go.SetActive(true);

        Assert.True(Until(() => form.currentData != null));
        Assert.Equal("小云", form.nameInputField.text);
        Assert.Equal("小云", PlayerPrefs.GetString("nickname"));
        Assert.Equal(PersonalEditPanel.PickerType.None, form.currentPickerType);
        // Without a popup the opening logs an error and shows nothing, though it has set the kind.
        var errors = new List<string>();
        // Keeps the errors alone, and listens just around the click, so the exact comparison below
        // is not upset by other log lines.
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Debug.logMessageReceived += onLog;
        form.OnSexButtonClicked();
        Debug.logMessageReceived -= onLog;
        Assert.Equal(PersonalEditPanel.PickerType.Sex, form.currentPickerType);
        Assert.Equal(new[] { "[PersonalEdit] scrollPicker 未绑定" }, errors);

        // Counted beforehand, so the wait is for the one post that this save causes.
        int posts = backend.RequestsTo("POST", "/api/users/profile").Count;
        form.nameInputField.text = "  阿满 ";
        form.phoneInputField.text = " 13800000000 ";
        form.OnSaveButtonClicked();
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/users/profile").Count == posts + 1));
        var body = (JsonObject)JsonNode.Parse(backend.RequestsTo("POST", "/api/users/profile")[^1].BodyText)!;
        // Both values were typed with blanks around them; the body carries them trimmed, and the
        // stored nickname matches.
        Assert.Equal(("阿满", "13800000000"), (body["nickname"]!.GetValue<string>(), body["phone_number"]!.GetValue<string>()));
        Assert.Equal("阿满", PlayerPrefs.GetString("nickname"));
    }
}
