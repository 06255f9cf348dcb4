/*
 * Sends runs through the six score clients to a test backend and checks the request, the parsed
 * result, the error texts and the log lines. A short game name drives the shared tests: Submit
 * picks the client by it, Texts gives the endpoint and expected messages, and Run submits, waits
 * for a callback and insists on exactly one. Common and Own turn the different result records into
 * one shape, so a single theory can serve all boards. A test that needs a particular reply sets it
 * on the backend before it calls Run. The last two tests use the flappy client and the run guard
 * directly.
 */
using Assets.Scripts.BubbleBlowGame;
using Assets.Scripts.CombGame;
using Assets.Scripts.Flappy;
using Assets.Scripts.Game2;
using Assets.Scripts.Game3;
using Assets.Scripts.Puzzle;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>The six score clients against the stand-in: wire shape, envelope rules, one callback each.</summary>
public class MiniGameScoreClientTests : SignedInClientTest
{
    public MiniGameScoreClientTests(BackendFixture backend) : base(backend) { }

    /// <summary>Each client's submit, endpoint, fallback and parse-failure texts, and whether it takes milliseconds.</summary>
    public static TheoryData<string> Clients => new() { "flappy", "game2", "bubble", "groom", "puzzle", "game3" };

    /// <summary>
    /// Gathers what a submission calls back. Count adds both lists, so waiting on it ends with
    /// either result. A success without data is stored as a null entry, which is why entries are
    /// counted and not values.
    /// </summary>
    sealed class Outcome
    {
        /// <summary>Each success as its client's own result record.</summary>
        public readonly List<object?> successes = new();
        public readonly List<(int code, string message)> errors = new();
        public int Count => successes.Count + errors.Count;
    }

    /// <summary>
    /// The fallback is expected when an error reply carries no message, and the parse failure is
    /// the start of the text for a body that is not JSON. A name without a case of its own gets the
    /// game3 texts, just as Submit gives it the game3 client.
    /// </summary>
    static (string endpoint, string fallback, string parseFailure) Texts(string game) => game switch
    {
        "flappy" => ("/api/user/flappy/submit", "", "解析异常"),
        "game2" => ("/api/user/game2/submit", "业务逻辑错误", "JSON解析失败"),
        "bubble" => ("/api/user/bubble/submit", "提交失败", "解析异常"),
        "groom" => ("/api/user/groom/submit", "提交失败", "解析异常"),
        "puzzle" => ("/api/user/puzzle/submit", "数据异常", "解析异常"),
        _ => ("/api/user/game3/submit", "提交失败", "解析异常"),
    };

    /// <summary>The keys every board's result shares, read from a client's own result record.</summary>
    static (IReadOnlyList<MiniGameRankEntry>? left, MiniGameRightData? right) Common(object? data) => data switch
    {
        FlappySubmitResponse d => (d.left, d.right),
        Game2SubmitData d => (d.left, d.right),
        BubbleSubmitData d => (d.left, d.right),
        CombSubmitData d => (d.left, d.right),
        PuzzleSubmitData d => (d.left, d.right),
        Game3SubmitData d => (d.left, d.right),
        _ => throw new InvalidOperationException("not a score result: " + data),
    };

    /// <summary>
    /// The flappy client is handed its address and token, while the others are made without
    /// arguments. One Action&lt;object?&gt; can stand for each client's typed success callback by
    /// contravariance, which C# allows only while the result types are reference types.
    /// </summary>
    static void Submit(string game, long start, long end, int score, Action<object?> ok, Action<int, string> fail)
    {
        switch (game)
        {
            case "flappy": new FlappyGameClient(HttpConfig.BaseUrl, BackendCall.Token).SubmitScore(start, end, score, ok, fail); break;
            case "game2": new Game2GameClient().SubmitGame2Score(start, end, score, ok, fail); break;
            case "bubble": new BubbleBlowClient().SubmitScore(start, end, score, ok, fail); break;
            case "groom": new CombGameClient().SubmitCombScore(start, end, score, ok, fail); break;
            case "puzzle": new PuzzleGameClient().SubmitPuzzleScore(start, end, score, ok, fail); break;
            default: new Game3GameClient().SubmitGame3Score(start, end, score, ok, fail); break;
        }
    }

    /// <summary>
    /// The default times lie 30,000 ms apart, and both end in 999 so that cutting to seconds can be
    /// told from rounding: 1700000000999 becomes 1700000000 when cut, but would be 1700000001 when
    /// rounded.
    /// </summary>
    Outcome Run(string game, Action<object?>? onSuccess = null, long start = 1_700_000_000_999, long end = 1_700_000_030_999, int score = 7)
    {
        var outcome = new Outcome();
        Submit(game, start, end, score, d => { outcome.successes.Add(d); onSuccess?.Invoke(d); }, (c, m) => outcome.errors.Add((c, m)));
        // The reply comes over a real connection, so the wait runs on real time with a limit. The
        // short advance after it leaves room for a second callback, which the count of exactly one
        // would then catch.
        Assert.True(world.host.RunUntilReal(() => outcome.Count > 0, TimeSpan.FromSeconds(30)));
        world.host.Advance(0.3f);
        Assert.Equal(1, outcome.Count);
        return outcome;
    }

    [Fact]
    public void A_first_run_without_a_point_is_kept_as_the_best_but_is_no_new_record()
    {
        // Clears earlier bests, so that the next submission really is the first run. The order of
        // the two runs matters: 0 is stored as the best without being a record, and 4 then beats
        // it and is one.
        backend.State.Store.Write(db => db.Exec("DELETE FROM minigame_best"));
        var zero = Common(Run("flappy", score: 0).successes.Single()).right!;
        Assert.Equal((false, 0), (zero.is_best, zero.best_score));
        var four = Common(Run("flappy", score: 4).successes.Single()).right!;
        Assert.Equal((true, 4), (four.is_best, four.best_score));
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public void A_run_reaches_the_board_with_its_body_in_order_and_the_bearer_and_the_rows_come_back(string game)
    {
        // The checks rest on the rows the backend already holds: 25 has to be a new best and stand
        // first in the list.
        var outcome = Run(game, score: 25);
        var data = Common(Assert.Single(outcome.successes));
        Assert.True(data.right!.is_best);
        Assert.Equal(25, data.right.best_score);
        Assert.Equal(25, data.left![0].score);
        // A row with an empty nickname and a row with user id 0 have to come through like the
        // others.
        Assert.Contains(data.left, r => r.user_id == 9003 && r.nickname == "");
        Assert.Contains(data.left, r => r.user_id == 0);

        // Single also fails if the client has posted the same run more than once.
        var request = backend.RequestsTo("POST", Texts(game).endpoint).Single();
        Assert.StartsWith("Bearer ", request.Header("Authorization"));
        string scoreKey = game == "flappy" ? "pass_count" : "score";
        // The bubble board takes seconds from the client's milliseconds, truncated.
        string start = game == "bubble" ? "1700000000" : "1700000000999";
        string end = game == "bubble" ? "1700000030" : "1700000030999";
        // The body is compared as one string, so the order of the keys, the spacing and any extra
        // key all count.
        Assert.Equal("{\"start_timestamp\":" + start + ",\"end_timestamp\":" + end + ",\"" + scoreKey + "\":25}", request.BodyText);
    }

    /// <summary>
    /// The keys each board adds to the shared shape, as its client's own records read them: rank is a number on the
    /// bubble board and text elsewhere, only the puzzle and shake rows carry times, the shake result has no scope.
    /// </summary>
    static (string? mode, object? rank, string? scope, (float row, float run, float best)? seconds) Own(object? data) => data switch
    {
        FlappySubmitResponse d => (d.mode, d.rank, d.scope, null),
        Game2SubmitData d => (d.mode, d.rank, d.scope, null),
        BubbleSubmitData d => (d.mode, d.rank, d.scope, null),
        CombSubmitData d => (d.mode, d.rank, d.scope, null),
        PuzzleSubmitData d => (d.mode, d.rank, d.scope, d.left is [var row, ..] ? (row.DurationInSeconds, d.right!.ThisRunTime, d.right.BestTime) : null),
        Game3SubmitData d => (d.mode, d.rank, null, d.left is [var row, ..] ? (row.DurationInSeconds, d.right!.ThisRunTime, d.right.BestTime) : null),
        _ => throw new InvalidOperationException("not a score result: " + data),
    };

    /// <summary>The envelope keys a board's copy declares beyond code, message and data (never read by the games).</summary>
    static (string? requestId, long? timestamp) Envelope(string game, string reply) => game switch
    {
        "flappy" => FieldJson.FromJson<ApiResponse<FlappySubmitResponse>>(reply) is { } f ? (f.requestId, f.timestamp) : default,
        "game2" => FieldJson.FromJson<Game2ApiResponse>(reply) is { } g ? (g.requestId, null) : default,
        "puzzle" => FieldJson.FromJson<PuzzleApiResponse>(reply) is { } p ? (p.requestId, p.timestamp) : default,
        _ => (null, null),
    };

    /// <summary>
    /// Apart from the rank, each board is sent the same reply, with keys that some of the records
    /// do not declare. That shows both that a client reads its own keys and that the surplus ones
    /// do not disturb it.
    /// </summary>
    [Theory]
    // game, rank as the board sends it, whether its rows and result carry times, which envelope keys it declares
    [InlineData("flappy", "\"3\"", false, true, true)]
    [InlineData("game2", "\"3\"", false, true, false)]
    [InlineData("bubble", "3", false, false, false)]
    [InlineData("groom", "\"3\"", false, false, false)]
    [InlineData("puzzle", "\"3\"", true, true, true)]
    [InlineData("game3", "\"3\"", true, false, false)]
    public void Each_client_reads_its_own_boards_reply_with_the_keys_that_board_adds(string game, string rank, bool timed, bool hasRequestId, bool hasTimestamp)
    {
        // The rank is spliced in as raw JSON, so the escaped quotes in the test data decide
        // whether it arrives as text or as a number. The durations are in milliseconds: 1500, 2500
        // and 2000 are expected below as 1.5, 2.5 and 2 seconds.
        string reply = "{\"code\":0,\"message\":\"ok\",\"requestId\":\"r-1\",\"timestamp\":1700000000123,\"data\":{"
            + "\"left\":[{\"user_id\":42,\"nickname\":\"小明\",\"score\":9,\"duration\":1500}],\"mode\":\"all\",\"rank\":" + rank + ","
            + "\"right\":{\"this_run_score\":9,\"best_score\":12,\"is_best\":true,\"this_run_duration\":2500,\"best_duration\":2000},\"scope\":\"friend\"}}";
        backend.On("POST", Texts(game).endpoint, BackendReply.Json(reply));
        var data = Assert.Single(Run(game, score: 9).successes);

        var (left, right) = Common(data);
        var row = Assert.Single(left!);
        Assert.Equal((42, "小明", 9), (row.user_id, row.nickname, row.score));
        Assert.Equal((9, 12, true), (right!.this_run_score, right.best_score, right.is_best));
        var own = Own(data);
        // The rank is compared as an object, so the number 3 and the text "3" do not match each
        // other.
        Assert.Equal(("all", game == "bubble" ? 3 : "3"), (own.mode, own.rank));
        Assert.Equal(game == "game3" ? null : "friend", own.scope);
        // Own reads the times only when there is a first row, so the one row in the reply is
        // needed for this check.
        Assert.Equal(timed ? (1.5f, 2.5f, 2f) : null, own.seconds);
        // The success callback receives only the data, so the envelope keys are checked by parsing
        // the same reply text a second time.
        Assert.Equal((hasRequestId ? "r-1" : null, hasTimestamp ? 1700000000123L : null), Envelope(game, reply));

        // Its own request record went out: the shared keys in order, the count under pass_count for flappy.
        var sent = System.Text.Json.Nodes.JsonNode.Parse(backend.RequestsTo("POST", Texts(game).endpoint).Last().BodyText)!.AsObject();
        // The parsed object keeps its keys in the order they were sent, which also makes the last
        // one the score that is read below.
        Assert.Equal(new[] { "start_timestamp", "end_timestamp", game == "flappy" ? "pass_count" : "score" }, sent.Select(p => p.Key));
        Assert.Equal(9, (int)sent.Last().Value!);
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public void Envelope_codes_empty_and_malformed_replies_each_end_in_one_callback(string game)
    {
        var (endpoint, fallback, parseFailure) = Texts(game);
        // Both codes mean success in the envelope. Each step from here on sets a new reply for the
        // same endpoint and submits afresh, so Run checks the single callback every time.
        foreach (var code in new[] { 0, 200 })
        {
            backend.On("POST", endpoint, BackendReply.Json("{\"code\":" + code + ",\"data\":{\"left\":[],\"right\":{\"best_score\":3}}}"));
            Assert.Equal(3, Common(Run(game).successes.Single()).right!.best_score);
        }

        // The keys a reply leaves out leave no record and no text: no rows, no mode.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":0,\"data\":{\"right\":{\"best_score\":3}}}"));
        var partial = Run(game).successes.Single();
        Assert.Null(Common(partial).left);
        Assert.Null(Own(partial).mode);

        // Here 201 is a failure, unlike the HTTP status of that number, and the reply's own code
        // and message are passed on.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":201,\"message\":\"稍后再试\"}"));
        Assert.Equal((201, "稍后再试"), Run(game).errors.Single());

        // With no message key the client's fallback text is used. The flappy fallback is itself
        // empty, so for that client this case and the next expect the same result.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":400}"));
        Assert.Equal((400, fallback), Run(game).errors.Single());
        // A message that is there but empty is passed as it came.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":400,\"message\":\"\"}"));
        Assert.Equal((400, ""), Run(game).errors.Single());

        // An empty body is not treated like broken JSON: apart from flappy, the clients report -1
        // with their fallback instead of 500 with a parse failure.
        backend.On("POST", endpoint, BackendReply.Text(""));
        Assert.Equal(game == "flappy" ? (500, "解析失败") : (-1, fallback), Run(game).errors.Single());

        backend.On("POST", endpoint, BackendReply.Text("{not json"));
        var malformed = Run(game).errors.Single();
        Assert.Equal(500, malformed.code);
        // Only the beginning is fixed, because a client may add details of the exception after it.
        Assert.StartsWith(parseFailure, malformed.message);

        // Success without data: only the bubble-blowing client calls it a failure.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":0}"));
        var bare = Run(game);
        if (game == "bubble") Assert.Equal((-1, "data为空"), bare.errors.Single());
        else Assert.Null(bare.successes.Single());

        // An HTTP error with an envelope: the flappy client reads it, the others get the transfer's failure.
        backend.On("POST", endpoint, BackendReply.Envelope(code: 4001, message: "成绩无效", status: 500));
        // For the clients other than flappy only the code 0 is checked, not the text that comes
        // with it.
        var http = Run(game).errors.Single();
        if (game == "flappy") Assert.Equal((4001, "成绩无效"), http);
        else Assert.Equal(0, http.code);

        // A success handler that throws is followed by the error callback: the flappy client says "解析异常: "
        // with the message, the bubble-blowing client tells the callback stage apart, the others report the parse failure.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":0,\"data\":{\"left\":[]}}"));
        // Run cannot be used here, since it insists on one callback and this case has two: the
        // success that throws and the error after it. The wait is therefore on the errors alone,
        // as the success is recorded first.
        var thrown = new Outcome();
        Submit(game, 1, 2, 3, _ => { thrown.successes.Add(null); throw new InvalidOperationException("screen gone"); }, (c, m) => thrown.errors.Add((c, m)));
        Assert.True(world.host.RunUntilReal(() => thrown.errors.Count > 0, TimeSpan.FromSeconds(30)));
        Assert.Single(thrown.successes);
        Assert.Equal(game switch { "flappy" => (500, "解析异常: screen gone"), "bubble" => (500, "回调异常"), _ => (500, parseFailure) }, thrown.errors.Single());
        Assert.Equal(game == "bubble", world.Logged("[BubbleBlow] 回调阶段异常: screen gone\n"));
    }

    /// <summary>
    /// The expected lines are matched by their beginnings. The bubble line contains full type
    /// names, so renaming those classes or moving them to another namespace changes the text and
    /// fails the test.
    /// </summary>
    [Theory]
    // game, a line after a parsed reply with data, a line after a malformed reply, a line after a failed transfer
    [InlineData("game3", "[Game3] JSON解析完成 → code=0, message=, data=有值", "[Game3] JSON解析异常: ", "[Game3] 网络请求失败 → endpoint=/api/user/game3/submit, error=")]
    [InlineData("bubble", "[BubbleBlow] 解析结果: code=0, data=Assets.Scripts.BubbleBlowGame.BubbleSubmitData, data.right=Assets.Scripts.BubbleBlowGame.BubblePlayerResult", "[BubbleBlow] JSON解析阶段异常: ", "")] // no line of its own for a failed transfer
    [InlineData("game2", "返回信息 {", "[Game2] JSON Parse Exception: ", "[Game2] Network Error: ")]
    public void Each_client_logs_its_reply_its_parse_failure_and_its_failed_transfer_in_its_own_words(string game, string parsed, string malformed, string transfer)
    {
        var (endpoint, _, _) = Texts(game);
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":0,\"message\":\"\",\"data\":{\"left\":[],\"right\":{}}}"));
        Run(game);
        Assert.True(world.logs.Any(l => l.message.StartsWith(parsed, StringComparison.Ordinal)), parsed);
        // Comparing with the game's name checks both ways: the line must appear for game3 and must
        // be missing for the other two.
        Assert.Equal(game == "game3", world.Logged("[Game3] 提交成功 data={"));

        backend.On("POST", endpoint, BackendReply.Text("{not json"));
        Run(game);
        Assert.True(world.Logged(malformed), malformed);
        Assert.Equal(game == "game3", world.Logged("原始内容: {not json"));

        // A bare status without an envelope makes the transfer itself fail. The empty string in
        // the bubble row selects the other branch below, where no network line may appear at all.
        backend.On("POST", endpoint, BackendReply.Status(500));
        Run(game);
        if (transfer.Length > 0) Assert.Contains(world.logs, l => l.message.StartsWith(transfer, StringComparison.Ordinal) && l.type == LogType.Log);
        else Assert.False(world.Logged("[BubbleBlow] 网络"));

        // Only the shake client logs the body it sends and a failure code.
        backend.On("POST", endpoint, BackendReply.Json("{\"code\":201,\"message\":\"稍后\"}"));
        Run(game);
        // The log is not emptied between the steps, so these checks cover all the submissions made
        // above, not just the last one.
        Assert.Equal(game == "game3", world.Logged("[Game3] 开始提交 endpoint=/api/user/game3/submit body={\"start_timestamp\""));
        Assert.Equal(game == "game3", world.Logged("[Game3] 服务器返回非200 → code=201, message=稍后"));
    }

    [Fact]
    public void The_comb_client_logs_nothing_of_its_own_and_the_puzzle_client_only_the_reply()
    {
        // The comb client meets a failed transfer and the puzzle client an error code, two cases
        // in which the shake client writes lines of its own.
        backend.On("POST", "/api/user/groom/submit", BackendReply.Status(500));
        Run("groom");
        backend.On("POST", "/api/user/puzzle/submit", BackendReply.Json("{\"code\":400}"));
        Run("puzzle");
        Assert.False(world.Logged("[CombGame] "));
        Assert.Contains(world.logs, l => l.message == "Http返回数据 {\"code\":400}");
        Assert.False(world.Logged("[Puzzle] 服务器返回非200"));
        Assert.False(world.Logged("[Puzzle] 开始提交"));
    }

    [Fact]
    public void The_flappy_client_posts_to_its_own_address_with_its_own_token_and_limits()
    {
        // Kept before the static setting is overwritten, because the clients below still need the
        // address that works.
        string boardUrl = HttpConfig.BaseUrl;
        // The configured backend is gone: only the address the client was made with can answer.
        HttpConfig.BaseUrl = "http://127.0.0.1:1";
        var outcome = new Outcome();
        // The two added slashes have to be trimmed before the endpoint is joined on, or the
        // request would not be found under its path. Single further down holds only because this
        // is the first submission, so the later one is read with Last.
        new FlappyGameClient(boardUrl + "//", BackendCall.Token).SubmitScore(1, 2, 3, outcome.successes.Add, (c, m) => outcome.errors.Add((c, m)));
        Assert.True(world.host.RunUntilReal(() => outcome.Count > 0, TimeSpan.FromSeconds(30)));
        Assert.Single(outcome.successes);
        Assert.Equal("Bearer " + BackendCall.Token, backend.RequestsTo("POST", FlappyGameClient.Endpoint).Single().Header("Authorization"));

        // An empty token still sends the header, and the board's refusal arrives as its own code.
        var anonymous = new Outcome();
        new FlappyGameClient(boardUrl, "").SubmitScore(1, 2, 3, anonymous.successes.Add, (c, m) => anonymous.errors.Add((c, m)));
        Assert.True(world.host.RunUntilReal(() => anonymous.Count > 0, TimeSpan.FromSeconds(30)));
        // Trimmed because the value is only the scheme and a space, and the space at the end need
        // not survive the transfer.
        Assert.Equal("Bearer", backend.RequestsTo("POST", FlappyGameClient.Endpoint).Last().Header("Authorization")?.Trim());
        // A code other than 0 shows that the refusal was read from a reply, since 0 is what this
        // client reports when it reaches no server.
        Assert.NotEqual(0, Assert.Single(anonymous.errors).code);

        // Builds the request without sending it, so the address, the header and both time limits
        // can be read at once. The single slash at the end of the address must not be doubled
        // either.
        using var request = new FlappyGameClient("http://board.example/", "t").CreateRequest("{}");
        Assert.Equal(("http://board.example" + FlappyGameClient.Endpoint, "Bearer t"), (request.url, request.GetRequestHeader("Authorization")));
        Assert.Equal((10, 15), (request.connectTimeout, request.timeout));

        var unreachable = new Outcome();
        new FlappyGameClient("http://127.0.0.1:1", "t").SubmitScore(1, 2, 3, unreachable.successes.Add, (c, m) => unreachable.errors.Add((c, m)));
        Assert.True(world.host.RunUntilReal(() => unreachable.Count > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal((0, FlappyGameClient.NetworkErrorText), unreachable.errors.Single());
    }

    [Fact]
    public void A_reply_after_its_screen_was_destroyed_or_a_new_run_began_is_dropped()
    {
        var guard = new MiniGameRunGuard();
        var screen = new GameObject("Result");
        var seen = new List<string>();
        guard.NewRun();
        // Wrapped under the first run, so the NewRun that follows makes it stale, and calling it
        // later must add nothing.
        var late = guard.Wrap<Game2SubmitData?>(screen, _ => seen.Add("first run"));
        guard.NewRun();
        var current = guard.Wrap<Game2SubmitData?>(screen, _ => seen.Add("second run"));
        var error = guard.Wrap(screen, (_, _) => seen.Add("error"));
        late(null);
        // This call has to get through, with null as its data. It proves that the wrapper works
        // while its run is current and its screen exists, so its silence further down can only
        // come from the destroyed screen.
        current(null);
        // Destroyed at once, because the callbacks are called on the very next lines with no frame
        // between. The error callback belongs to the current run as well, so only the missing
        // screen can stop it.
        EngineObject.DestroyImmediate(screen);
        current(null);
        error(0, "");
        Assert.Equal(new[] { "second run" }, seen);
    }
}
