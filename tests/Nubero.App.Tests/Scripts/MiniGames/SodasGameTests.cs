/*
 * Tests the shake game first piece by piece, with scoring and reversal counting on a bare manager,
 * and then as whole runs started from the home screen against a backend fixture. Motion comes from
 * Input.InjectAcceleration, followed by as many frames as there are readings. In a full run the
 * last counted reversal stops play, the score is submitted, and the result panel fills from the
 * reply or, when the submit fails, from the local result.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class ShakeRulesTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows fit 1000 / seconds plus a bonus of 50 up to 5 s and of 20 up to 8 s: 1000 / 4 + 50
    /// = 300, while 5.01 s gives 199.6 + 20, rounded to 220. Both limits belong to the faster band.
    /// 0.05 s scores what 0.1 s would, 10050, so very short times are held at a floor.
    /// </summary>
    [Theory]
    [InlineData(4f, 300)]
    [InlineData(5f, 250)]
    [InlineData(5.01f, 220)]
    [InlineData(8f, 145)]
    [InlineData(8.01f, 125)]
    [InlineData(10f, 100)]
    [InlineData(16f, 62)]
    [InlineData(0.05f, 10050)]
    public void Short_times_score_high(float seconds, int score) => Assert.Equal(score, ShakeChallengeManager.CalculateScore(seconds));

    [Theory]
    // Each row: readings after the rest value; counted reversals.
    [InlineData("2.5,0 -2.5,0 2.5,0 -2.5,0", 3)]   // along x: one count per change of direction (the first heads positive as the start)
    [InlineData("2,0 0,0 2,0 0,0", 0)]            // a change of exactly the threshold does not count
    [InlineData("0.5,-3 0.5,3 0.5,-3", 3)]        // y dominates: counted by the sign of y
    [InlineData("-2,-2 2,2 -2,-2", 3)]            // equal magnitudes: counted by x
    public void Reversals_of_the_dominant_axis_above_the_threshold_count(string readings, int counted)
    {
        // The threshold applies to the length of the change, not to one axis: in the last row the
        // first step is 2 on x and 2 on y, about 2.83 together, and has to count for the total to
        // reach 3.
        var gm = new GameObject("ShakeChallengeManager").AddComponent<ShakeChallengeManager>();
        world.host.Frame();
        // z stays at the rest value of -1, so only x and y contribute to a change.
        var values = readings.Split(' ').Select(r => r.Split(',').Select(float.Parse).ToArray()).Select(v => new Vector3(v[0], v[1], -1f)).ToArray();
        // The rest reading gets a frame of its own before the start, so the first value of a row
        // is measured against it.
        Input.InjectAcceleration(new Vector3(0f, 0f, -1f));
        world.host.Frame();
        gm.StartChallenge();
        Input.InjectAcceleration(values);
        world.host.Frame(values.Length);
        Assert.Equal(counted, gm.currentCount);
    }
}

/// <summary>The shake game from home with injected jolts: a full run to the ranked board, one that never ends in time.</summary>
public class SodasPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public SodasPlayTests(BackendFixture backend) : base(backend) { }

    void OpenAndCountDown()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_7");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == SodasSceneBuilder.SceneName));
        ui.Advance(0.5f);
        ui.Tap("StartGameButton");
        // The 4.7 s must outlast everything between the tap and the start of play; if that grows
        // longer, the assertion below fails here and not in the middle of a run.
        ui.Advance(0.5f + 1f + 3f + 0.2f);
        Assert.True(ShakeChallengeManager.Instance!.isPlaying);
    }

    [Fact]
    public void Eighty_reversals_end_the_run_and_the_board_shows_the_new_best_then_home()
    {
        OpenAndCountDown();
        var inRun = EngineObject.FindObjectOfType<SodasGameUI>(true)!;
        Assert.Same(inRun, EngineObject.FindObjectOfType<ShakeChallengeUI>()!.sodasGameUI);
        Assert.True(inRun.gameObject.activeInHierarchy);
        // The counter is static and may already be above zero, so the run is judged by the
        // difference: one vibration in all, not one per shake.
        int vibrations = Handheld.vibrationCount;
        // 81 alternating readings hold 80 jumps of 5 between neighbours, plus the step into the
        // first one. The count must still stop at exactly 80.
        var jolts = Enumerable.Range(0, 81).Select(i => new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, -1f)).ToArray();
        Input.InjectAcceleration(jolts);
        ui.Frame(jolts.Length);
        Assert.False(ShakeChallengeManager.Instance!.isPlaying);
        Assert.Equal(80, ShakeChallengeManager.Instance.currentCount);
        Assert.False(inRun.gameObject.activeSelf);
        Assert.True(Until(() => ui.IsActive("SodasGameOverUI")));
        // The panel can be active before its score is filled in; waiting for a text other than "0"
        // keeps the parse below from reading too early.
        Assert.True(Until(() => ui.TextOf("SodasCurrentScore") != "0"));
        Assert.True(ui.IsActive("SodasIsBest"));
        int score = int.Parse(ui.TextOf("SodasCurrentScore")!);
        Assert.Equal(score, PlayerPrefs.GetInt(SodasGameOverUI.HIGH_SCORE_KEY, 0));
        Assert.StartsWith("用时：", ui.TextOf("SodasCurrentTime"));
        Assert.Equal(vibrations + 1, Handheld.vibrationCount);
        var rows = ui.Find("SodasGameOverUI").GetComponentsInChildren<RankItem>().Where(r => r.gameObject.activeSelf).ToArray();
        Assert.Equal(5, rows.Length);
        Assert.All(rows, r => Assert.False(r.huangguanImg!.gameObject.activeSelf));
        // Single also fails when the run was submitted twice.
        var body = backend.RequestsTo("POST", "/api/user/game3/submit").Single().BodyText;
        Assert.Contains("\"score\":" + score, body);
        ui.Advance(0.6f);
        Shot("sodas_result");

        ui.Tap("SodasRestartButton");
        Assert.True(ui.IsActive("StartGameButton"));
        Assert.Equal(0, ShakeChallengeManager.Instance.currentCount);
        ui.Tap("ExitButton");
        // The time scale is global, so a value left over from the game would carry on into the
        // home scene.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }

    [Fact]
    public void A_failed_submit_shows_the_local_result_with_the_runs_time()
    {
        // The failing reply has to be in place before the run, because the submit goes out as soon
        // as the run ends.
        backend.On("POST", "/api/user/game3/submit", BackendReply.Envelope(code: 500, message: "fail", status: 500));
        OpenAndCountDown();
        var jolts = Enumerable.Range(0, 81).Select(i => new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, -1f)).ToArray();
        Input.InjectAcceleration(jolts);
        ui.Frame(jolts.Length);
        Assert.True(Until(() => ui.IsActive("SodasGameOverUI")));
        ui.Advance(0.5f);
        Assert.Equal(ui.TextOf("SodasCurrentScore"), ui.TextOf("SodasMaxScore"));
        Assert.False(ui.IsActive("SodasIsBest"));
        Assert.NotEqual("用时：0.0s", ui.TextOf("SodasCurrentTime"));
    }
}
