/*
 * Covers the path on which SettingsPanel has to supply its own deletion entry. The constructor
 * builds the template panel and takes its delete button away, and each test then calls Initialize
 * and looks at what the panel made or found. One test lets the panel create both button and page,
 * and the other plants a page that lacks the deletion flow. xUnit makes a new instance per test,
 * so each gets its own world and panel, which Dispose ends.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>The settings panel's account deletion entry when the screen offers it but brings no button or page of its own.</summary>
public class SettingsDeletionEntryTests : IDisposable
{
    readonly AppWorld world = new(step: 1f / 30f);
    readonly SettingsPanel panel;

    public SettingsDeletionEntryTests()
    {
        var canvas = UiDriver.CreateCanvas();
        panel = SettingsTemplate.Build((RectTransform)canvas.transform);
        // Removed at once, not at the end of a frame, so Initialize can't meet the old button. The
        // field is cleared too, since that is where the panel keeps its button.
        EngineObject.DestroyImmediate(panel.deleteAccountButton!.gameObject);
        panel.deleteAccountButton = null;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Without_a_button_or_page_the_logout_button_is_cloned_below_it_and_the_page_is_made_at_initialisation()
    {
        panel.Initialize(null);
        var clone = panel.deleteAccountButton!;
        Assert.Equal(SettingsPanel.RuntimeDeleteButtonName, clone.name);
        Assert.True(clone.gameObject.activeSelf);
        var (logoutAt, cloneAt) = (((RectTransform)panel.logoutButton!.transform).anchoredPosition, ((RectTransform)clone.transform).anchoredPosition);
        // The offset is relative to the logout button: with that at y = -500, the clone sits at y
        // = -582 and the same x.
        Assert.Equal(logoutAt + new Vector2(0f, -82f), cloneAt);
        Assert.Equal("账号注销", clone.GetComponentInChildren<RichText>(true)!.text);

        // The page exists before any tap, hidden, with the parts the flow works with.
        var page = panel.delectAccountPage!;
        Assert.Equal(SettingsPanel.RuntimeDeletePageName, page.name);
        Assert.False(page.activeSelf);
        // The flow component sits on the page object itself, and the panel keeps a reference to
        // that same instance.
        Assert.Same(page.GetComponent<AccountDeletionFlow>(), panel.accountDeletionFlow);
        Assert.Null(page.transform.Find("DialogDim"));
        var input = panel.accountDeletionFlow!.codeInput!;
        Assert.Equal((InputField.ContentType.IntegerNumber, 6), (input.contentType, input.characterLimit));
        Assert.Equal(new Vector2(292f, 58f), input.textComponent!.rectTransform.sizeDelta);
        Assert.Equal(TextAlignmentOptions.Left, ((RichText)input.textComponent).alignment);
        Assert.Equal(0f, page.GetComponent<Image>()!.cornerRadius);
        Assert.Equal(0f, panel.accountDeletionFlow.confirmDeleteButton!.GetComponent<Image>()!.cornerRadius);

        // Initialising again binds once; the tap opens the page.
        panel.Initialize(null);
        Assert.Same(clone, panel.deleteAccountButton);
        clone.onClick.Invoke();
        Assert.True(page.activeSelf);
    }

    [Fact]
    public void A_page_without_a_deletion_flow_leaves_the_entry_unbound_with_a_warning()
    {
        // Carries the name the panel gives its own page and sits under the panel, so Initialize
        // adopts it instead of building one. It has no AccountDeletionFlow, which is the case
        // under test.
        var stray = UIStyle.Rect(SettingsPanel.RuntimeDeletePageName, panel.transform, new Vector2(650f, 820f));
        panel.Initialize(null);
        Assert.Same(stray.gameObject, panel.delectAccountPage);
        Assert.Null(panel.accountDeletionFlow);
        Assert.True(world.Logged("[SettingsPanel] Account deletion page is not available."));
        // The button is still cloned, but with no flow to open, its click must leave the page
        // hidden.
        panel.deleteAccountButton!.onClick.Invoke();
        Assert.False(stray.gameObject.activeSelf);
    }
}
