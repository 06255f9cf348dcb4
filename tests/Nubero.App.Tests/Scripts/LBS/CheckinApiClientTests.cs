/*
 * Exercises the check-in client over a loopback backend: how it reads an answer's envelope, builds
 * its queries, sets its header and words its errors. The client's calls are coroutines with
 * success and error callbacks, so Points and RequestedPath start them on StaticTaskHost through
 * Wrap and poll until Wrap reports the end. Points returns what the callbacks received, while
 * RequestedPath returns the address that reached the backend. The remaining tests call static
 * helpers directly and need no sign-in.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The check-in client over loopback: its envelope rule, queries and header.</summary>
public class CheckinApiClientTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CheckinApiClientTests(BackendFixture backend) : base(backend) { }

    (List<CheckinPoint>? items, CheckinError? error) Points()
    {
        List<CheckinPoint>? items = null;
        CheckinError? error = null;
        bool done = false;
        // The end is reported by Wrap and not by the callbacks, so a routine that called neither
        // would still finish here, with both values null.
        StaticTaskHost.Run(Wrap(CheckinApiClient.GetPoints(null, null, null, null, i => items = i, e => error = e), () => done = true));
        Assert.True(Until(() => done));
        return (items, error);
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action after)
    {
        // Yielding the inner routine runs it to its end before the callback is called.
        yield return inner;
        after();
    }

    /// <summary>
    /// A code that is missing, 0 or 200 means success. Another code comes through with its own
    /// text, and an empty or non-JSON body becomes -1. So status 500 with code 200 yields items,
    /// while status 200 with an empty body is an error.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"data\":{\"items\":[{\"id\":3}]}}", 0, null)]          // no code: success
    [InlineData(200, "{\"code\":0}", 0, null)]                                   // no data: an empty list
    [InlineData(200, "{\"code\":200,\"data\":{\"items\":[{\"id\":0},{\"id\":4}]}}", 0, null)]
    [InlineData(401, "{\"code\":1401,\"message\":\"token expired\"}", 1401, "登录已失效，请重新登录")]
    [InlineData(500, "<html>oops</html>", -1, "网络异常，请检查网络后重试")]
    [InlineData(200, "", -1, "网络异常，请检查网络后重试")]
    [InlineData(502, "{}", 0, null)]                                             // the status decides nothing
    [InlineData(500, "{\"code\":200,\"data\":{\"items\":[{\"id\":5}]}}", 0, null)]
    public void The_envelope_alone_decides_whatever_the_http_status(int status, string body, int code, string? userMessage)
    {
        BootSignedIn();
        backend.On("GET", CheckinApiClient.PointsPath, BackendReply.Json(body, status));
        var (items, error) = Points();
        // A null userMessage marks the success rows, whose code column is not compared.
        if (userMessage == null)
        {
            Assert.Null(error);
            Assert.NotNull(items);
        }
        else
        {
            Assert.Null(items);
            Assert.Equal((code, userMessage), (error!.Code, error.UserMessage));
        }
        var request = backend.RequestsTo("GET", CheckinApiClient.PointsPath).Last();
        Assert.StartsWith("Bearer ", request.Headers["Authorization"]);
        Assert.Equal("application/json", request.Headers["Accept"]);
    }

    /// <summary>
    /// The first row has a longitude without a latitude, so both are dropped and the radius with
    /// them; the spot type stays. A radius of 0 is left out, a radius without a position too, and
    /// 31.0 is written as 31.
    /// </summary>
    [Theory]
    [InlineData(116.39723, null, 5000, 2, "/api/checkin/points?spot_type=2")]
    [InlineData(116.39723, 31.0, 0, null, "/api/checkin/points?lng=116.39723&lat=31")]
    [InlineData(116.39723, 31.0, 300, 1, "/api/checkin/points?lng=116.39723&lat=31&radius_m=300&spot_type=1")]
    [InlineData(null, null, 300, null, "/api/checkin/points")]
    public void The_points_query_sends_a_position_only_as_a_pair(double? lng, double? lat, int? radius, int? type, string path) =>
        Assert.Equal(path, RequestedPath(CheckinApiClient.PointsPath, CheckinApiClient.GetPoints(lng, lat, radius, type, null, null)));

    /// <summary>
    /// A limit of 0 becomes 20 and 500 is cut to 100. A null cursor still sends its empty
    /// parameter, and "a b&amp;c" is escaped so that its &amp; cannot start a new one.
    /// </summary>
    [Theory]
    [InlineData(0, null, "/api/checkin/timeline?limit=20&cursor=")]
    [InlineData(500, "a b&c", "/api/checkin/timeline?limit=100&cursor=a%20b%26c")]
    public void The_timeline_query_bounds_the_limit_and_escapes_the_cursor(int limit, string? cursor, string path) =>
        Assert.Equal(path, RequestedPath(CheckinApiClient.TimelinePath, CheckinApiClient.GetTimeline(limit, cursor, null, null)));

    /// <summary>The path and query that the routine asked the backend for.</summary>
    string RequestedPath(string path, System.Collections.IEnumerator routine)
    {
        // The caller builds the routine before this sign-in; it is run further down, once the
        // reply is registered. The bare code 0 is enough to let it end.
        BootSignedIn();
        backend.On("GET", path, BackendReply.Json("{\"code\":0}"));
        bool done = false;
        StaticTaskHost.Run(Wrap(routine, () => done = true));
        Assert.True(Until(() => done));
        var request = backend.RequestsTo("GET", path).Last();
        // Joined as received, with escapes intact, so the theories can compare encoding too.
        return request.Path + request.QueryString;
    }

    /// <summary>
    /// The limit includes 100 itself. Zero and negative values count as trusted, NaN does not.
    /// </summary>
    [Theory]
    [InlineData(100.0, true)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(100.01, false)]
    [InlineData(double.NaN, false)]
    public void Accuracy_is_trusted_up_to_100_metres(double accuracy, bool trusted) => Assert.Equal(trusted, CheckinApiClient.IsAccuracyTrusted(accuracy));

    /// <summary>
    /// The code chooses the text. Code 1001 also looks at the message: one about the photo asks for
    /// a new photo, a blank one gives the general refusal. Code -1 shows the network text whatever
    /// its message says.
    /// </summary>
    [Theory]
    [InlineData(1001, "Photo too dark", "照片上传异常，请重新拍照")]
    [InlineData(1001, " ", "操作被拒绝，请稍后重试")]
    [InlineData(1409, "", "本章已有其它选择，正在刷新进度")]
    [InlineData(1429, "", "章节正在生成中，请稍候重试")]
    [InlineData(1500, "x", "服务开小差了，请稍后重试")]
    [InlineData(7, "", "操作失败，请稍后重试")]
    [InlineData(-1, "照片超过 5MB，请重新拍照", "网络异常，请检查网络后重试")]
    [InlineData(-1, "上传地址为空", "网络异常，请检查网络后重试")]
    public void Errors_show_their_user_texts(int code, string message, string shown) => Assert.Equal(shown, new CheckinError(code, message).UserMessage);

    /// <summary>
    /// The check-in client trims and adds "Bearer " unless the token already starts with it in any
    /// letter case. The map puts "Bearer " before the stored text unchanged, so " abc " gets two
    /// spaces and a trailing one. Blank tokens set no header in either.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("  ", null, null)]
    [InlineData(" abc ", "Bearer abc", "Bearer  abc ")]
    [InlineData(" bearer xyz", "bearer xyz", "Bearer  bearer xyz")]
    public void The_check_in_client_trims_the_token_and_the_map_sends_the_stored_one_as_it_is(string? token, string? checkin, string? map)
    {
        // Stored in both places, so the two clients work from the same token.
        HttpConfig.Token = token!;
        PlayerPrefs.SetString("token", token ?? "");
        var request = new WebRequest("http://127.0.0.1/x");
        CheckinApiClient.ApplyAuthorization(request);
        var screenRequest = new WebRequest("http://127.0.0.1/x");
        AMapWebViewMapTest.ApplyAuthorization(screenRequest);
        Assert.Equal((checkin, map), (request.GetRequestHeader("Authorization"), screenRequest.GetRequestHeader("Authorization")));
    }

    [Fact]
    public void Long_bodies_are_truncated_for_the_log()
    {
        Assert.Equal(new string('x', 300), CheckinApiClient.Truncate(new string('x', 300)));
        // The limit of 300 is inclusive: 301 characters become 300 and three dots, 303 in all.
        Assert.Equal(new string('x', 300) + "...", CheckinApiClient.Truncate(new string('x', 301)));
    }
}
