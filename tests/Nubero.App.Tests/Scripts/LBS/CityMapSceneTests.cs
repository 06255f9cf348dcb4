using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The city map from the home screen, against the stand-in's places and people.</summary>
public class CityMapSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CityMapSceneTests(BackendFixture backend) : base(backend) { }

    static AMapWebViewMapTest View => GameObject.FindObjectOfType<AMapWebViewMapTest>()!;

    [Fact]
    public void The_map_button_shows_the_places_and_people_and_a_place_opens_its_sheet()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        Assert.True(View.isMapOpen);
        Assert.True(Until(() => ui.TryFind("Spot_5") != null && ui.TryFind("Person_20001") != null));
        Assert.True(ui.IsActive("UserMarker"));
        Assert.Equal(1, backend.RequestsTo("GET", CheckinApiClient.PointsEndpoint).Count);

        ui.Tap("Spot_5");
        Assert.True(ui.IsActive("SpotDetailPanel"));
        var sheet = ui.Get<AMapSpotDetailPanel>("SpotDetailPanel");
        Assert.Equal("钟声的秘密", sheet.titleText!.text);
        Assert.Equal("景山前街 2 号", sheet.addressText!.text);
        Assert.Equal("靠近解锁故事", sheet.actionText!.text);
        Assert.EndsWith("m", sheet.distanceText!.text);

        // A tap on the ground closes the sheet; 返回 leads home, and a second opening loads again.
        ui.Tap(ui.Find("MapLayer"));
        Assert.False(ui.IsActive("SpotDetailPanel"));
        ui.Tap("MapBackButton");
        Assert.False(View.isMapOpen);
        Assert.False(ui.IsActive("CityMapOverlay"));
        ui.Tap("CityMapButton");
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.PointsEndpoint).Count == 2 && ui.TryFind("Spot_5") != null));
    }

    [Fact]
    public void A_502_for_the_places_keeps_the_map_and_says_so()
    {
        BootSignedIn();
        backend.On("GET", CheckinApiClient.PointsEndpoint, BackendReply.Json("{}", 502));
        ui.Tap("CityMapButton");
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.PointsEndpoint).Count == 1 && ui.TryFind("Person_20001") != null));
        ui.Advance(0.5f);
        Assert.Null(ui.TryFind("Spot_1"));
        Assert.Empty(View.Points);
        Assert.True(View.isMapOpen);
    }

    [Fact]
    public void The_side_bar_entry_and_the_task_jump_open_the_map_once()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_map");
        Assert.True(View.isMapOpen);
        // A jump to the map while it is open leaves it open.
        Assert.True(TaskJumpRouter.Jump("city_map"));
        Assert.True(View.isMapOpen);
        ui.Tap("MapBackButton");
        Assert.True(TaskJumpRouter.Jump("city_map"));
        Assert.True(View.isMapOpen);
    }
}
