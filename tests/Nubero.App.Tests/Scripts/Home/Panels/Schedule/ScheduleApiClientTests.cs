/*
 * Checks what the schedule client puts on the wire and how it turns replies into callbacks. Run
 * starts a call with a success and an error callback and hands back the outcome as ok, code,
 * message and data. A test either scripts a reply for one route with backend.On or lets the test
 * backend answer from its own schedule table, then inspects the last recorded request.
 */
using System.Collections;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The schedule client over real HTTP against the backend stand-in.</summary>
public class ScheduleApiClientTests : SignedInClientTest
{

    public ScheduleApiClientTests(BackendFixture backend) : base(backend)
    {
        // The constructor runs before each test, so each starts with an empty table; the 200 limit
        // and the page counts below depend on that.
        backend.State.Store.Write(db => db.Exec("DELETE FROM schedules"));
    }

    static ScheduleApiClient.ScheduleRequest Request(int? remind = 30) =>
        new() { title = "开会", event_at = "2026-03-10 09:00", remind_offset_min = remind, repeat_rule = "none" };

    /// <summary>
    /// Bodies that cannot be used give -1, an empty HTTP 500 gives 0, and a code inside the JSON is
    /// passed on. A missing or blank message becomes 请求失败, followed by the request id when there is
    /// one.
    /// </summary>
    [Theory]
    [InlineData(BackendReply_.Html502, -1, "解析失败: ")]
    [InlineData(BackendReply_.Empty204, -1, "服务端响应为空")]
    [InlineData(BackendReply_.Empty500, 0, "")]
    [InlineData(BackendReply_.Code500NoMessage, 500, "请求失败")]
    [InlineData(BackendReply_.Code1001Blank, 1001, "请求失败 requestId=r-1")]
    public void Failures_map_to_the_codes_and_texts_of_the_callers(BackendReply_ kind, int code, string messageStart)
    {
        backend.On("POST", "/api/schedules", kind switch
        {
            BackendReply_.Html502 => BackendReply.Text("<html>bad gateway</html>", 502, "text/html"),
            BackendReply_.Empty204 => BackendReply.Status(204),
            BackendReply_.Empty500 => BackendReply.Status(500),
            BackendReply_.Code500NoMessage => BackendReply.Json("{\"code\":500}", 500),
            _ => BackendReply.Json("{\"code\":1001,\"message\":\" \",\"requestId\":\"r-1\"}"),
        });
        var r = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.CreateSchedule(Request(), ok, err));
        Assert.False(r.ok);
        Assert.Equal(code, r.code);
        // With code 0 the wording is left open; it only has to say something.
        if (code == 0) Assert.False(string.IsNullOrEmpty(r.message));
        else Assert.StartsWith(messageStart, r.message);
    }

    public enum BackendReply_ { Html502, Empty204, Empty500, Code500NoMessage, Code1001Blank }

    /// <summary>
    /// A blank address is refused before any request. Otherwise only the trailing slash goes, so a
    /// base already ending in /api yields /api/api/schedules.
    /// </summary>
    [Theory]
    [InlineData(" ", false, "")]
    [InlineData("{0}/", true, "/api/schedules")]
    [InlineData("{0}/api/", true, "/api/api/schedules")]
    public void Base_url_forms_keep_everything_but_trailing_slashes(string form, bool sent, string path)
    {
        HttpConfig.BaseUrl = string.Format(form, backend.BaseUrl);
        backend.On("GET", "/api/api/schedules", BackendReply.Envelope(new { items = Array.Empty<object>(), total_pages = 1 }));
        // The backend's request list may already hold entries, so "nothing sent" is proved by an
        // unchanged count.
        int before = backend.Requests.Count;
        var r = Run<ScheduleApiClient.ScheduleListResponse>((ok, err) => ScheduleApiClient.GetSchedules(1, 100, null, null, ok, err));
        if (!sent)
        {
            Assert.Equal((0, "服务地址未配置"), (r.code, r.message));
            Assert.Equal(before, backend.Requests.Count);
            return;
        }
        Assert.Equal(path, backend.LastRequest!.Path);
    }

    /// <summary>
    /// Outer spaces are trimmed first. A token already starting with the word bearer, in any
    /// casing, is kept as written; others get "Bearer " in front, and a blank one sends no header.
    /// </summary>
    [Theory]
    [InlineData("abc", "Bearer abc")]
    [InlineData("  bEaReR xyz ", "bEaReR xyz")]
    [InlineData("   ", null)]
    public void The_token_is_trimmed_and_given_one_bearer_word(string token, string? header)
    {
        HttpConfig.Token = token;
        backend.On("DELETE", "/api/schedules/5", BackendReply.Envelope(new { ok = false }));
        // Delete's success callback takes no argument, so it is wrapped to pass null into the
        // shape Run expects.
        var r = Run<object>((ok, err) => ScheduleApiClient.DeleteSchedule(5, () => ok(null), err));
        Assert.True(r.ok); // ok false in the data is still a success
        Assert.Equal(header, backend.LastRequest!.Header("Authorization"));
    }

    /// <summary>
    /// Page 0 rises to 1, while sizes are held between 1 and 100: 500 becomes 100 and 0 becomes 1.
    /// The blank and null date bounds leave no trace in the query.
    /// </summary>
    [Theory]
    [InlineData(0, 500, "page=1&page_size=100")]
    [InlineData(3, 0, "page=3&page_size=1")]
    public void Pages_are_clamped_and_blank_bounds_add_no_keys(int page, int size, string query)
    {
        Run<ScheduleApiClient.ScheduleListResponse>((ok, err) => ScheduleApiClient.GetSchedules(page, size, " ", null, ok, err));
        Assert.Equal("?" + query, backend.LastRequest!.QueryString);
    }

    [Fact]
    public void Create_update_and_confirm_send_their_bodies_and_the_stand_in_answers_with_records()
    {
        var created = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.CreateSchedule(Request(null), ok, err));
        Assert.True(created.ok);
        // Compares the whole body, which shows that the null reminder and the unset enabled flag
        // are left out rather than sent as null.
        Assert.Equal("{\"title\":\"开会\",\"event_at\":\"2026-03-10 09:00\",\"repeat_rule\":\"none\"}", backend.LastRequest!.BodyText);
        Assert.Equal("application/json", backend.LastRequest.Header("Accept"));
        long id = created.data!.id;
        Assert.Null(created.data.remind_offset_min);

        var update = Request(60);
        update.enabled = false;
        var updated = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.UpdateSchedule(id, update, ok, err));
        Assert.Equal(60, updated.data!.remind_offset_min);
        Assert.False(updated.data.enabled);
        // An explicit false must still be sent; were it dropped like an unset value, a schedule
        // could not be switched off.
        Assert.Contains("\"enabled\":false", backend.LastRequest!.BodyText);

        var confirmed = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.ConfirmScheduleReminder(id, ok, err));
        Assert.True(confirmed.ok);
        Assert.Equal("reminded", confirmed.data!.reminder_status);
        Assert.Equal("/api/schedules/" + id + "/reminder/confirm", backend.LastRequest!.Path);
        // Confirming needs only the id in the path, so there is no body and no content type to
        // declare.
        Assert.Empty(backend.LastRequest.Body);
        Assert.Null(backend.LastRequest.Header("Content-Type"));
    }

    [Fact]
    public void A_success_without_data_reaches_the_success_callback_with_nothing()
    {
        // Code 0 decides success even with null data, so callers must accept a null record; an
        // empty 204 reply, by contrast, is a failure.
        backend.On("POST", "/api/schedules", BackendReply.Json("{\"code\":0,\"data\":null}"));
        var r = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.CreateSchedule(Request(), ok, err));
        Assert.True(r.ok);
        Assert.Null(r.data);
    }

    [Fact]
    public void The_stand_in_refuses_the_two_hundred_and_first_schedule()
    {
        for (int i = 0; i < 200; i++)
            Assert.True(Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.CreateSchedule(Request(), ok, err)).ok);
        var r = Run<ScheduleApiClient.ScheduleDto>((ok, err) => ScheduleApiClient.CreateSchedule(Request(), ok, err));
        Assert.Equal(1001, r.code);
        // The controller replaces the server's message for code 1001 with its own text about the
        // limit.
        Assert.Equal("日程最多只能创建200条", SchedulePanelController.BuildScheduleErrorMessage("添加失败", r.code, r.message));
        var page = Run<ScheduleApiClient.ScheduleListResponse>((ok, err) => ScheduleApiClient.GetSchedules(2, 100, null, null, ok, err));
        // The refused call added nothing: 200 rows at 100 per page make two pages, and the second
        // is full.
        Assert.Equal((2, 100), (page.data!.total_pages, page.data.items.Count));
    }
}
