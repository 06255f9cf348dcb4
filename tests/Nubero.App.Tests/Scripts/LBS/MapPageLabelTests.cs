using System.Globalization;
using Nubero.App.Tests.Support;
using Nubero.Platform.WebView;
using SkiaSharp;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>Our map page's names of places and people (inside the view, clear of the buttons, the user and each other) and its notices.</summary>
public class MapPageLabelTests
{
    const double Lng = 116.4, Lat = 39.9;

    // Places by where their marker lies in the 750 x 1624 view.
    static readonly (string name, float x, float y)[] Places =
    {
        ("左边的老槐树", 6f, 700f),          // at the left edge: the name would be cut
        ("右边的夜市灯笼", 744f, 900f),      // at the right edge
        ("定位旁的广场", 600f, 1330f),       // by the app's 定位
        ("足迹边的书店", 690f, 1190f),       // by the app's 足迹
        ("我身边的小卖部", 385f, 830f),      // the name would lie under the user's marker
        ("脚下的钟楼", 375f, 812f),          // the user stands on it: its name still shows beside the user
        ("同一处的甲", 300f, 400f),          // two places on one spot: the names may not cover each other
        ("同一处的乙", 300f, 400f),
        ("看不见的地方", -60f, 500f),        // marker outside the view: no name
    };

    [Fact]
    public void Names_stay_inside_the_view_and_clear_of_the_buttons_the_user_and_each_other()
    {
        using var world = new AppWorld();
        var (page, view) = LoadedPage();
        page.Evaluate($"window.onKestrelLocation && window.onKestrelLocation({N(Lng)},{N(Lat)},15,0,false,false);");
        var labels = page.PlaceLabels(view);

        Assert.Equal(Places.Length - 1, labels.Count);
        Assert.DoesNotContain(labels, l => l.text == "看不见的地方");
        var me = (x: view.width / 2, y: view.height / 2);
        var obstacles = page.Buttons(view).Select(b => (what: b.label, rect: Square(b.x, b.y, MapPage.ButtonRadius)))
            .Append((what: "我", rect: Square(me.x, me.y, 44f)))
            .Append((what: "上线中", rect: new SKRect(me.x - 50f, me.y + 44f, me.x + 50f, me.y + 84f)))
            .ToList();
        foreach (var l in labels)
        {
            Assert.True(l.rect.Left >= 0 && l.rect.Right <= view.width && l.rect.Top >= 0 && l.rect.Bottom <= view.height, $"{l.text} at {l.rect}");
            foreach (var o in obstacles) Assert.False(o.rect.IntersectsWith(l.rect), $"{l.text} at {l.rect} under {o.what}");
            foreach (var other in labels.Where(x => !ReferenceEquals(x, l)))
                Assert.False(other.rect.IntersectsWith(l.rect), $"{l.text} and {other.text}");
        }
    }

    [Fact]
    public void A_check_in_notice_goes_after_a_few_seconds_and_a_location_error_stays_until_a_position()
    {
        using var world = new AppWorld();
        var (page, view) = LoadedPage();
        page.Evaluate("window.onKestrelCheckInResult && window.onKestrelCheckInResult(true, \"城市广场\", \"\");");
        Assert.Equal("城市广场 打卡成功", page.notice);
        world.host.Advance(MapPage.CheckInNoticeSeconds + 0.5f);
        page.Tick(view);
        Assert.Null(page.notice);

        page.Evaluate("window.onKestrelLocationError && window.onKestrelLocationError(\"定位失败\");");
        world.host.Advance(30f);
        page.Tick(view);
        Assert.Equal("定位失败", page.notice);
    }

    [Fact]
    public void A_sheet_over_part_of_the_map_hides_the_buttons_it_cuts_and_the_names_under_it_and_a_full_page_hides_none()
    {
        using var world = new AppWorld();
        var posted = new List<string>();
        var page = new MapPage(posted.Add);
        var view = new MapPageView { visible = true };
        page.Load(Html(view), "");
        var game = page.ScreenPointOfButton(view, "game")!.Value;
        var chat = page.ScreenPointOfButton(view, "chat")!.Value;
        // A panel whose top edge crosses 游戏 and lies wholly over 聊天.
        view.SetBlocking($"0,{(int)game.y},750,1624");
        Assert.True(page.IsCutByEngine(view, game.x, game.y));
        Assert.False(page.IsCutByEngine(view, chat.x, chat.y));
        page.Tap(view, game.x, game.y - MapPage.ButtonRadius + 6);
        Assert.DoesNotContain("game", posted);
        // No name lies partly under the panel either.
        Assert.DoesNotContain(page.PlaceLabels(view), l => l.rect.Bottom > game.y && l.rect.Top < game.y);
        // A page over the whole screen (a dim) covers every button whole: they stay, dimmed under it, as do the names.
        view.SetBlocking("0,0,750,1624");
        Assert.False(page.IsCutByEngine(view, game.x, game.y));
        Assert.Equal(Places.Length - 1, page.PlaceLabels(view).Count);
        view.SetBlocking("");
        page.Tap(view, game.x, game.y);
        Assert.Contains("game", posted);
        // The footprint and locate buttons are the app's own, not the page's.
        Assert.Null(page.ScreenPointOfButton(view, "trace"));
        Assert.Null(page.ScreenPointOfButton(view, "request-location:1|0"));
    }

    [Fact]
    public void A_place_under_the_users_feet_keeps_its_icon_drawn_over_the_users_marker()
    {
        using var world = new AppWorld();
        var (page, view) = LoadedPage();
        page.Evaluate($"window.onKestrelLocation && window.onKestrelLocation({N(Lng)},{N(Lat)},15,0,false,false);");
        using var bitmap = new SKBitmap(Nubero.Engine.UI.Screen.width, Nubero.Engine.UI.Screen.height);
        using (var canvas = new SKCanvas(bitmap)) page.Draw(canvas, view);
        float k = Nubero.Engine.UI.Screen.width / (float)view.width;
        // 脚下的钟楼 stands where the user does; its pin rises above the point, inside the user's avatar disc.
        var pixel = bitmap.GetPixel((int)(375f * k), (int)((812f - 30f) * k));
        Assert.True(pixel.Red > 0xD0 && pixel.Green is > 0x70 and < 0xA0 && pixel.Blue < 0x40, "the place's orange, not the avatar: " + pixel);
    }

    // The page over the whole 750 x 1624 screen with the places above loaded.
    static (MapPage page, MapPageView view) LoadedPage()
    {
        var page = new MapPage(_ => { });
        var view = new MapPageView { visible = true };
        page.Load(Html(view), "");
        return (page, view);
    }

    static SKRect Square(float x, float y, float r) => new(x - r, y - r, x + r, y + r);

    static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    static string Html(MapPageView view)
    {
        double k = 256 * Math.Pow(2, 15) / 360 * view.scale, cos = Math.Cos(Lat * Math.PI / 180);
        var lines = Places.Select((p, i) => string.Join("|", p.name,
            N(Lng + (p.x - view.width / 2) / (k * cos)) + "," + N(Lat - (p.y - view.height / 2) / k), "", i + 1, 50, 1, 0, 1, 0));
        string points = string.Join("\\n", lines);
        return "<script>" + MapPageConfig.BlockStart + "window.NUBERO_MAP_CONFIG = {\"center\":\"" + N(Lng) + "," + N(Lat) +
               "\",\"initialZoom\":15,\"floatingActions\":true,\"selfStatus\":\"上线中\",\"points\":\"" + points + "\"};" +
               MapPageConfig.BlockEnd + "</script>";
    }
}
