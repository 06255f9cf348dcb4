/*
 * Runs the real home scene and checks what key presses and taps do to it. The large theory opens
 * one screen per row and sets two probes, open for the screen on top and below for the page under
 * it; a shared ending then waits for the screen, presses Escape and reads both probes. The other
 * two tests cover select-all in the login phone field and two taps on the profile page. Waiting is
 * done with Until for things that load and with ui.Advance for timed movement.
 */
using Nubero.App.Tests.Scripts.Home.Panels.AiDiary;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Core;

/// <summary>
/// Keys and taps answer as a user expects: Escape (the device back key) closes the screen on top as its own close or
/// back button does (a framework popup, the badge picker, which closes only through its own buttons, and the older group
/// chat, which has only its close button, are never closed by it, and the page under them stays), Ctrl+A selects all, and a tap that cannot do its work says so.
/// </summary>
public class EscapeClosesSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public EscapeClosesSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The second value says whether the screen must still be open after Escape. A name without a
    /// case of its own falls to the default branch, which opens the older group chat.
    /// </summary>
    [Theory]
    [InlineData("badge picker", true)]
    [InlineData("badge detail", false)]
    [InlineData("postcard viewer", true)]
    [InlineData("profile page", false)]
    [InlineData("older group chat", true)]
    [InlineData("diary poster", true)]
    [InlineData("flea market purchase", true)]
    public void Escape_closes_the_screen_on_top_and_leaves_a_framework_popup_the_badge_picker_the_older_group_chat_and_the_page_under_it(string screen, bool stays)
    {
        // Set before the scene boots in the default branch, so that the home screen comes up with
        // developer mode already on.
        if (screen == "older group chat") DeveloperMode.SetForRun(true);
        // The page underneath is the home screen unless a case replaces this probe, as those do
        // that open a screen over another page.
        Func<bool> open, below = () => Manager.currentGameState == GameManager.GameState.Main;
        switch (screen)
        {
            case "badge picker":
                BootSignedIn();
                ui.Tap("MedalShowItem0");
                open = () => ui.IsActive("MedalUI");
                break;
            case "badge detail":
                var detail = OpenBadgeDetail();
                open = () => detail.activeInHierarchy;
                below = () => ui.IsActive(CollectionTemplate.FavoritesName);
                break;
            case "postcard viewer":
                OpenMemorialBook();
                ui.Tap("PostcardTabButton");
                var list = ui.Get<PostcardTabView>("PostcardTabContent");
                // The cards appear some time after the tab is tapped, and taking the first of an
                // empty list would throw.
                Assert.True(Until(() => list.ShownCards().Length > 0));
                ui.Advance(0.5f);
                ui.Tap(list.ShownCards()[0].gameObject);
                open = () => UIRuntime.Service.IsOpen(PostcardDetailsPopupView.UIName);
                below = () => UIRuntime.Service.IsOpen(MemorialBookPageView.UIName);
                break;
            case "profile page":
                BootSignedIn();
                ui.Tap("HeadInfo");
                ui.Advance(0.5f);
                ui.Tap("Entry_profile");
                // The search includes inactive objects, and Single throws unless exactly one
                // profile page exists.
                var profile = GameObject.FindObjectsOfType<UserProfileUI>(true).Single();
                // The sliding part tells whether the page is open; a missing one counts as closed.
                open = () => profile.slideInFromRight != null && profile.slideInFromRight.gameObject.activeInHierarchy;
                break;
            case "diary poster":
                OpenMemorialBook();
                var diary = ui.Get<AiDiaryTabView>("AiDiaryTabContent");
                Assert.True(Until(() => diary.SpawnedItems.Count > 0));
                ui.Advance(0.5f);
                // Looked up as a child of the diary tab, so that no button of the same name
                // elsewhere can be tapped instead.
                ui.Tap(ui.Find("AiDiaryTabContent").transform.Find("ShareButton")!.gameObject);
                open = () => UIRuntime.Service.IsOpen(AiDiarySharePreviewPopupView.UIName);
                below = () => UIRuntime.Service.IsOpen(MemorialBookPageView.UIName);
                break;
            case "flea market purchase":
                BootSignedIn();
                ui.Tap("HeadInfo");
                ui.Advance(0.5f);
                ui.Tap("Entry_flea");
                Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
                var market = GameObject.FindObjectsOfType<FleaMarketPageView>(true).Single();
                // Bound items can include inactive ones, so the wait and the tap below both ask
                // for an active item.
                Assert.True(Until(() => market.categoryPages[0]!.BoundItems.Any(c => c.gameObject.activeSelf)));
                ui.Advance(0.6f);
                ui.Tap(market.categoryPages[0]!.BoundItems.First(c => c.gameObject.activeSelf).purchaseButton!.gameObject);
                open = () => UIRuntime.Service.IsOpen(FleaMarketPurchasePopupView.UIName);
                below = () => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName);
                break;
            default:
                BootSignedIn();
                ui.Tap("HomeGroupChatEntry");
                var chat = GameObject.FindObjectsOfType<ChatUI>(true).Single();
                open = () => chat.gameObject.activeInHierarchy;
                break;
        }
        // Without this check a screen that never opened would pass as closed by Escape.
        Assert.True(Until(open), screen + " did not open");
        // The opening movement gets time to finish before the key, and the closing one after it,
        // so that the probes read settled states.
        ui.Advance(0.6f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.8f);
        if (stays)
        {
            // A screen that stays must also shield what is below: Escape may not pass through it
            // and close the page underneath.
            Assert.True(open(), screen + " was closed by Escape");
            Assert.True(below(), "the page under " + screen + " went back");
            return;
        }
        Assert.False(open(), screen + " is still open after Escape");
        // One press may close one level only, so the page below has to be there still.
        Assert.True(below(), "Escape went past " + screen);
    }

    [Fact]
    public void Ctrl_A_in_the_phone_field_selects_the_whole_number_so_typing_replaces_it()
    {
        // Booted without signing in, because the phone field belongs to the login screen.
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.A);
        var field = ui.Get<InputField>("PhoneInput");
        // Anchor and focus can stand in either order, depending on the direction of the selection.
        // Taking the smaller and the larger makes the check independent of that.
        Assert.Equal((0, DemoPhone.Length), (Math.Min(field.selectionAnchorPosition, field.selectionFocusPosition), Math.Max(field.selectionAnchorPosition, field.selectionFocusPosition)));
        // Typing over the selection leaves just these three digits; without it the old number
        // would remain in the field.
        ui.Type("139");
        Assert.Equal("139", ui.TextOf("PhoneInput"));
    }

    [Fact]
    public void The_profile_pages_contact_tap_opens_the_form_and_share_logs_the_sheets_answer()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_profile");
        var profile = GameObject.FindObjectsOfType<UserProfileUI>(true).Single();
        ui.Advance(0.6f);
        // Tests have no desktop shell: the opener only records the address, as a browser that took it.
        ui.Tap("ProfileContactRow");
        // Comparing with a list of one address also proves that the tap opened it just once.
        Assert.Equal([UserProfileUI.ContactFormUrl], ((Nubero.Platform.Urls.DesktopUrlOpener)Nubero.Platform.Urls.UrlOpener.Current).Opened);
        ui.Tap("ProfileShareButton");
        // The answer of the share sheet is awaited, since it need not be there in the frame of the
        // tap.
        Assert.True(Until(() => world.Logged("[Share] 分享结果: ")));
        Assert.False(profile.alertPopup != null && profile.alertPopup.gameObject.activeSelf);
    }
}
