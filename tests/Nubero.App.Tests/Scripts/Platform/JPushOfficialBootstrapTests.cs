/*
 * Runs the push start-up against a local push service and a backend fixture shared by the tests of
 * this class. Nothing starts until both the first scene and the user's consent are reported; after
 * that the device is registered with the backend and arriving payloads lead to an unread refresh
 * or a reminder. The constructor resets the shared state before a test and Dispose resets it
 * again, because consent, handlers and the bootstrap are static. Pushes are seen only after frames
 * have run, so the tests step the host or wait before they check.
 */
using System.Net.Http.Json;
using Nubero.App.Tests.Support;
using Nubero.Platform.Push;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Platform;

public class JPushOfficialBootstrapTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly BackendFixture backend;
    readonly AppWorld world;
    readonly LocalPushService push;
    readonly List<string> shown = new();
    int unread;

    public JPushOfficialBootstrapTests(BackendFixture backend)
    {
        this.backend = backend;
        // The fixture outlives a single test; without a reset the requests recorded by an earlier
        // one would spoil the counts below.
        backend.Reset();
        world = new AppWorld(step: 0.5f, origin: backend.BaseUrl);
        HttpConfig.ApplySavedEnvironment();
        push = ShellState.Reset();
        new GameObject("runner").AddComponent<CoroutineRunner>();
    }

    public void Dispose()
    {
        ShellState.Reset();
        world.Dispose();
    }

    bool Until(Func<bool> condition) => world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    void StartWithConsent()
    {
        JPushOfficialBootstrap.StartAfterFirstScene();
        PushConsentGate.SetGranted(true);
        JPushOfficialBootstrap.UnreadRefreshRequested += () => unread++;
        // Answering true tells the bootstrap that the reminder was taken; the list keeps the raw
        // payload for comparison.
        JPushOfficialBootstrap.ScheduleReminderHandler = text => { shown.Add(text); return true; };
    }

    [Fact]
    public void Push_starts_only_after_consent_and_reports_the_device_once_per_session()
    {
        string token = backend.State.IssueToken(backend.State.DemoUser.Uid);
        UserSessionStorage.SaveToken(token, "");
        JPushOfficialBootstrap.StartAfterFirstScene();
        // Frames pass without consent, so an initialisation that was merely delayed would show up
        // in the two checks below.
        world.host.Frame(3);
        Assert.False(JPushOfficialBootstrap.IsInitialized);
        Assert.False(push.IsInitialized);

        PushConsentGate.SetGranted(true);
        Assert.True(JPushOfficialBootstrap.IsInitialized);
        // Waits for the remembered registration id, not just for the request, since the checks
        // below read what is stored after the upload.
        Assert.True(Until(() => PlayerPrefs.HasKey(JPushDeviceReporter.UploadedRegistrationIdKey)));
        var register = backend.RequestsTo("POST", ShellEndpoints.DeviceRegister).Single();
        Assert.Equal("Bearer " + token, register.Header("Authorization"));
        Assert.Contains("\"registration_id\":\"" + push.RegistrationId + "\"", register.BodyText);
        string remembered = PlayerPrefs.GetString(JPushDeviceReporter.UploadedUserTokenKey);
        // The token is remembered only as a hash, enough to notice a change of session without
        // keeping the token itself in the preferences.
        Assert.StartsWith("sha256:", remembered);
        Assert.DoesNotContain(token, remembered);

        // Same token and same registration id, so this report must send nothing. Saving a new
        // token for the same user below does cause a second registration.
        JPushDeviceReporter.ReportNow();
        world.host.Frame(5);
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.DeviceRegister));
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.DeviceRegister).Count == 2));

        bool done = false;
        new GameObject("host").AddComponent<CoroutineRunner>().StartCoroutine(Then(JPushDeviceReporter.UnregisterCurrentDevice(), () => done = true));
        Assert.True(Until(() => done));
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.DeviceUnregister));
        // Forgetting the token on unregistering is what lets a later sign-in register the device
        // again.
        Assert.False(PlayerPrefs.HasKey(JPushDeviceReporter.UploadedUserTokenKey));
    }

    /// <summary>
    /// Runs a coroutine to its end and then calls the action, which gives the test a flag to wait
    /// on.
    /// </summary>
    static System.Collections.IEnumerator Then(System.Collections.IEnumerator task, Action after)
    {
        yield return task;
        after();
    }

    [Fact]
    public void Notifications_refresh_unread_and_schedule_reminders_reach_the_handler_once_per_three_seconds()
    {
        StartWithConsent();
        const string reminder = "{\"type\":\"schedule_remind\",\"schedule_id\":7,\"occurrence_date\":\"2026-12-26\",\"title\":\"喝水\"}";
        push.Deliver(PushKind.Notification, reminder);
        push.Deliver(PushKind.Opened, reminder);
        push.Deliver(PushKind.Notification, "{\"type\":\"chat\",\"msg_id\":\"m1\"}");
        push.Deliver(PushKind.Message, reminder);
        world.host.Frame();
        // All four pushes ask for an unread refresh, but the three copies of the reminder reach
        // the handler once and the chat push not at all.
        Assert.Equal(4, unread);
        Assert.Equal([reminder], shown);

        // Past the three seconds the same reminder counts as new. Together with the one nested
        // under extras, which has another id, that makes 1 + 2 = 3.
        world.host.Advance(3.5f);
        push.Deliver(PushKind.Opened, reminder);
        push.Deliver(PushKind.Notification, "{\"extras\":{\"type\":\"schedule_remind\",\"msg_id\":\"m2\"}}");
        world.host.Frame();
        Assert.Equal(3, shown.Count);

        // With no handler set, a reminder must end in a log line and not in an exception.
        JPushOfficialBootstrap.ScheduleReminderHandler = null;
        JPushOfficialBootstrap.OnNativeScheduleReminder("{\"type\":\"schedule_remind\",\"message_id\":\"m3\"}");
        Assert.True(world.Logged("[JPushOfficialBootstrap] Schedule reminder received, but SchedulePanelController was not available."));
    }

    [Fact]
    public void The_backend_stand_in_sends_payloads_through_the_local_channel()
    {
        StartWithConsent();
        using var http = new HttpClient();
        const string reminder = "{\"type\":\"schedule_remind\",\"msg_id\":\"b1\"}";
        int delivered = 0;
        // Posts again until the backend reports one delivery, so an answer of 0 only leads to
        // another try.
        Assert.True(Until(() =>
        {
            var reply = http.PostAsJsonAsync(backend.Url(ShellEndpoints.PushSend),
                new { registration_id = push.RegistrationId, kind = "notification", payload = reminder }).Result;
            delivered = System.Text.Json.Nodes.JsonNode.Parse(reply.Content.ReadAsStringAsync().Result)!["data"]!["delivered"]!.GetValue<int>();
            return delivered == 1;
        }));
        // A counted delivery has not yet reached the handler; frames have to run before the
        // reminder shows up.
        Assert.True(Until(() => shown.Count == 1));
        Assert.Equal(reminder, shown[0]);
    }
}
