using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The conversation list at 750 x 1624 for an account in 10 groups and one in 5,000, side by side on one stand-in:
/// "open" from the page becoming active (it asks the stand-in's routes for its groups, characters, friends and direct
/// conversations) until its rows are shown, which includes the stand-in answering and the reply being read; "reply"
/// from the stand-in's group list (read before) reaching the open list until its rows are shown, the list's own
/// share; "render" one render of the open list when nothing changed (what a refresh that brings nothing new costs);
/// "warm" the open when the app fetched the list before while it was closed (the home button's refresh), until its
/// rows are shown (the refresh it asks for lands after). Ratios against the 10 of each.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ConversationListOpeningBenchmarks
{
    public const int Few = 10, Many = 5000;

    BackendFixture backend = null!;
    UiDriver ui = null!;
    string fewToken = "", manyToken = "";
    string fewReply = "", manyReply = "";
    List<GroupInfo> groups = [];
    FriendMessagePanel? panel;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UiDriver(render: true, width: 750, height: 1624);
        backend = BackendFixture.Create(seededRoutes: true);
        fewToken = AccountInGroups("13900000010", Few);
        manyToken = AccountInGroups("13900005000", Many);
        HttpConfig.BaseUrl = backend.BaseUrl;
        FriendMessageTemplate.Register();
        FriendGroupChatTemplates.Register();
        fewReply = GroupList(fewToken);
        manyReply = GroupList(manyToken);
    }

    /// <summary>A new account in <paramref name="count"/> groups (with the two mascots in each); its token.</summary>
    string AccountInGroups(string phone, int count)
    {
        var user = backend.State.AccountForPhone(phone)!;
        var social = SocialState.Of(backend.State);
        for (int i = 0; i < count; i++) social.CreateGroup(user.Uid, "群聊" + i, [1, 2], []);
        return backend.State.IssueToken(user.Uid);
    }

    /// <summary>The stand-in's group list for the account, as the route sends it.</summary>
    string GroupList(string token)
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, backend.BaseUrl + "/api/chat/groups");
        request.Headers.Add("Authorization", "Bearer " + token);
        return http.Send(request).Content.ReadAsStringAsync().Result;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ui.Dispose();
        Task.Run(backend.Dispose).Wait();
    }

    void FreshPanel(string token, bool withBackend)
    {
        if (panel != null) EngineObject.DestroyImmediate(panel.panelRoot!.transform.parent!.gameObject);
        HttpConfig.Token = token;
        ChatUnreadState.Instance.Reset();
        var canvas = UiDriver.CreateCanvas();
        panel = FriendMessageTemplate.Build((RectTransform)canvas.transform);
        panel.useBackendClient = withBackend;
        if (!withBackend) panel.panelRoot!.SetActive(true);
        ui.Frame();
    }

    /// <summary>Shown: every group is in the list and the first rows are drawn.</summary>
    void UntilShown(int count)
    {
        var list = panel!;
        bool ok = ui.host.RunUntilReal(() => list.ConversationCount == count + 2 && list.VisibleItems.Any(v => v.ConversationId.StartsWith("group:")),
            TimeSpan.FromSeconds(60));
        if (!ok) throw new InvalidOperationException($"rows not shown: {list.ConversationCount} of {count + 2}");
        ui.Frame();
    }

    [IterationSetup(Target = nameof(Open10Groups))]
    public void FreshFew() => FreshPanel(fewToken, true);

    [IterationSetup(Target = nameof(Open5000Groups))]
    public void FreshMany() => FreshPanel(manyToken, true);

    [Benchmark(Baseline = true), BenchmarkCategory("open"), InvocationCount(1)]
    public void Open10Groups()
    {
        panel!.panelRoot!.SetActive(true);
        UntilShown(Few);
    }

    [Benchmark, BenchmarkCategory("open"), InvocationCount(1)]
    public void Open5000Groups()
    {
        panel!.panelRoot!.SetActive(true);
        UntilShown(Many);
    }

    /// <summary>
    /// A closed list that the home button's refresh filled: every group is in the list's rows while it stays closed.
    /// </summary>
    void Prefetched(string token, int count)
    {
        FreshPanel(token, true);
        var list = panel!;
        list.RefreshUnreadState("HomeChatEntryEnabled");
        bool ok = ui.host.RunUntilReal(() => list.CachedGroups.Count == count && list.ConversationCount == count + 2 && !list.isActiveAndEnabled,
            TimeSpan.FromSeconds(60));
        if (!ok) throw new InvalidOperationException($"not prefetched: {list.CachedGroups.Count} of {count}");
        ui.Frame();
    }

    [IterationSetup(Target = nameof(Warm10Groups))]
    public void PrefetchedFew() => Prefetched(fewToken, Few);

    [IterationSetup(Target = nameof(Warm5000Groups))]
    public void PrefetchedMany() => Prefetched(manyToken, Many);

    [Benchmark(Baseline = true), BenchmarkCategory("warm"), InvocationCount(1)]
    public void Warm10Groups()
    {
        panel!.panelRoot!.SetActive(true);
        UntilShown(Few);
    }

    [Benchmark, BenchmarkCategory("warm"), InvocationCount(1)]
    public void Warm5000Groups()
    {
        panel!.panelRoot!.SetActive(true);
        UntilShown(Many);
    }

    static List<GroupInfo> Read(string reply) =>
        (JsonNode.Parse(reply)!["data"]!["items"] as JsonArray ?? []).Select(GroupChatClient.ParseGroupInfo).ToList();

    [IterationSetup(Target = nameof(Reply10Groups))]
    public void ReadFew()
    {
        FreshPanel(fewToken, false);
        groups = Read(fewReply);
    }

    [IterationSetup(Target = nameof(Reply5000Groups))]
    public void ReadMany()
    {
        FreshPanel(manyToken, false);
        groups = Read(manyReply);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("reply"), InvocationCount(1)]
    public void Reply10Groups()
    {
        panel!.HandleGroupsLoaded(groups);
        UntilShown(Few);
    }

    [Benchmark, BenchmarkCategory("reply"), InvocationCount(1)]
    public void Reply5000Groups()
    {
        panel!.HandleGroupsLoaded(groups);
        UntilShown(Many);
    }

    void Shown(string token, string reply, int count)
    {
        FreshPanel(token, false);
        panel!.HandleGroupsLoaded(Read(reply));
        UntilShown(count);
    }

    [IterationSetup(Target = nameof(Render10Groups))]
    public void ShownFew() => Shown(fewToken, fewReply, Few);

    [IterationSetup(Target = nameof(Render5000Groups))]
    public void ShownMany() => Shown(manyToken, manyReply, Many);

    [Benchmark(Baseline = true), BenchmarkCategory("render"), InvocationCount(1)]
    public void Render10Groups()
    {
        panel!.RenderUnifiedMessageList();
        ui.Frame();
    }

    [Benchmark, BenchmarkCategory("render"), InvocationCount(1)]
    public void Render5000Groups()
    {
        panel!.RenderUnifiedMessageList();
        ui.Frame();
    }
}
