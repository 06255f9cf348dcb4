/*
 * Tests the bubble game at two levels. One class hand-builds a single bubble with a body, a
 * collider and a mover and checks its bounds arithmetic by calling the mover directly. The other
 * signs in, walks from home into the bubble scene and plays it through taps and advanced game
 * time. Its tests call Open before they touch Game, because the controller exists once that scene
 * is loaded. After that they follow the controller's list of bubbles, its tutorial lock and its
 * cat parameters to judge what a tap or a wait has done.
 */
using Assets.AutoAnimator;
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class BubbleDriftTests : IDisposable
{
    /// <summary>
    /// One frame is 0.02 s here, so Frame(5) below covers 0.1 s and Frame(60) covers 1.2 s.
    /// </summary>
    readonly AppWorld world = new(step: 0.02f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns a bubble whose bounds and velocity are exactly those given. The bounds, the moving
    /// flag and the velocity are set after the first frame, so nothing the components do while
    /// starting can overwrite them.
    /// </summary>
    bubbleRamdomMove Mover(Vector2 at, Vector2 velocity)
    {
        var go = new GameObject("Bubble");
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the velocity changes through the mover alone, which lets the tests
        // compare exact values.
        body.gravityScale = 0f;
        go.AddComponent<CircleCollider2D>().radius = 10f;
        var mover = go.AddComponent<bubbleRamdomMove>();
        // Switched off before the first frame, or the mover could begin its own random drift and
        // replace the velocity under test.
        mover.autoStart = false;
        world.host.Frame();
        mover.minBounds = new Vector2(-100f, 0f);
        mover.maxBounds = new Vector2(100f, 200f);
        mover.isMoving = true;
        body.velocity = velocity;
        return mover;
    }

    [Theory]
    // start, velocity; expected position and velocity after the check
    [InlineData(130f, 50f, 40f, 0f, 100f, 50f, -40f, 0f)]    // beyond the right bound moving right: back at it, x speed reversed
    [InlineData(-130f, 50f, 40f, 0f, -100f, 50f, 40f, 0f)]   // beyond the left bound moving right already: sign only
    [InlineData(0f, -20f, 0f, -30f, 0f, 0f, 0f, 30f)]        // below the middle: up to the lower bound, y turned up
    [InlineData(20f, 50f, 40f, 10f, 20f, 50f, 40f, 10f)]     // inside: untouched
    public void A_bubble_beyond_a_bound_comes_back_with_its_speed_turned_inward(float x, float y, float vx, float vy, float ex, float ey, float evx, float evy)
    {
        // No frame runs between setting the velocity and the check, so physics adds no 40 * 0.02 =
        // 0.8 of travel and the expected numbers are exact.
        var mover = Mover(new Vector2(x, y), new Vector2(vx, vy));
        mover.ClampToBounds();
        Assert.Equal(new Vector2(ex, ey), mover.bubble!.position);
        Assert.Equal(new Vector2(evx, evy), mover.bubble.velocity);
    }

    [Fact]
    public void The_bounds_keep_the_centre_inside_the_upper_half_and_a_direction_near_an_edge_turns_back()
    {
        var mover = Mover(Vector2.Zero, Vector2.Zero);
        // An area 400 by 800 around its centre has its edges at 200 to the side and 400 up; the
        // bounds expected below are measured from these.
        var area = new GameObject("Area", typeof(RectTransform));
        ((RectTransform)area.transform).sizeDelta = new Vector2(400f, 800f);
        mover.canvasRect = (RectTransform)area.transform;
        // The radius is stored before the bounds are worked out. It comes to 10.5 for a collider
        // of 10, and the bounds lie 11.5 inside the edges: 200 - 11.5 = 188.5 and 400 - 11.5 =
        // 388.5. The lower bound is 0, the middle of the area.
        mover.bubbleRadius = mover.CalculateBubbleRadius();
        Assert.Equal(10.5f, mover.bubbleRadius);
        Assert.True(mover.CalculateCanvasBounds());
        Assert.Equal(new Vector2(-188.5f, 0f), mover.minBounds);
        Assert.Equal(new Vector2(188.5f, 388.5f), mover.maxBounds);
        // The point is 0.5 short of the right bound and heads up and right. The safe direction
        // must flip x and keep y, since the upper bound is still far off.
        var (near, safe) = mover.IsNearBoundary(new Vector2(188f, 100f), Vector2.Normalize(new Vector2(1f, 1f)));
        Assert.True(near);
        Assert.True(safe.X < 0f && safe.Y > 0f);
        // Heading right is no reason to turn by itself: from x = 0 the bound is 188.5 away.
        Assert.False(mover.IsNearBoundary(new Vector2(0f, 100f), new Vector2(1f, 0f)).near);
    }

    [Fact]
    public void Stopping_during_a_smooth_turn_leaves_the_bubble_still()
    {
        var mover = Mover(new Vector2(0f, 100f), new Vector2(10f, 0f));
        // Equal limits leave no chance in the speed picked for the turn.
        mover.minSpeed = mover.maxSpeed = 80f;
        mover.ChangeDirectionSmoothly();
        world.host.Frame(5);
        mover.StopRandomMovement();
        // The stop comes 0.1 s into the turn. A turn that was still running would write a velocity
        // again during these 1.2 s, so standing still at the end shows that the stop cancelled it.
        world.host.Frame(60);
        Assert.Equal(Vector2.Zero, mover.bubble!.velocity);
    }
}

/// <summary>The bubble-pop game from home: the tutorial bubble, the five-bubble cap, one pop per tap.</summary>
public class BubblePopPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public BubblePopPlayTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Looked up afresh on each use, because leaving and reopening the scene brings a new
    /// controller.
    /// </summary>
    static GameController Game => EngineObject.FindObjectOfType<GameController>()!;
    /// <summary>
    /// A popped bubble stays in the list until its pop has finished. Live leaves it out from the
    /// moment of the tap, so right after a pop Live is one lower than the list's count.
    /// </summary>
    static List<GameObject> Live => Game.intances.Where(b => b != null && !b.GetComponent<BubbleClickHandler>()!.isPopping).ToList();
    // The tutorial's pointing circle: a live copy of the circle template, which itself stays inactive.
    static GameObject? ShownCircle => EngineObject.FindObjectsOfType<Transform>()
        .Select(t => t.gameObject).FirstOrDefault(g => g.name == "HelpCircleTemplate" && g.activeInHierarchy);

    /// <summary>
    /// Returns as soon as the bubble scene is active, with no time advanced after that. Tests use
    /// this gap to change the controller before the first bubble appears.
    /// </summary>
    void Open()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_3");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == BubblePopSceneBuilder.SceneName));
    }

    /// <summary>
    /// Bubbles live in world space while taps are given in screen pixels, so the camera projects
    /// the position and the depth is dropped.
    /// </summary>
    Vector2 ScreenOf(GameObject bubble)
    {
        var p = Camera.main!.WorldToScreenPoint(bubble.transform.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_tutorial_bubble_waits_then_five_drift_and_a_pop_frees_a_place()
    {
        Open();
        ui.Advance(2f);
        var first = Assert.Single(Game.intances);
        Assert.True(Game.tutorialLock);
        var circle = ShownCircle!;
        Assert.Equal(first.transform.position.Y + 150f, circle.transform.position.Y, 1);
        Assert.Equal(Vector2.Zero, first.GetComponent<Rigidbody2D>()!.velocity);
        Assert.True(Game.catParamClass!.isFull);
        // At most about 4.5 s have passed since the scene opened, less than the 5 s the bubble
        // waits, so it must still be alone.
        ui.Advance(2.5f);
        Assert.Single(Game.intances);
        // Without a tap the tutorial bubble pops by itself after 5 s.
        ui.Advance(2.5f);
        // A destroyed object compares equal to null, so this accepts the bubble both during its
        // pop and after it.
        Assert.True(first == null || first.GetComponent<BubbleClickHandler>()!.isPopping);
        Assert.Null(ShownCircle);
        Assert.False(Game.tutorialLock);
        // The counter is static and may already have risen, so the tap below is measured against
        // this value.
        int vibrations = Handheld.vibrationCount;

        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles, 2000));
        Assert.True(Game.catParamClass.isFull);
        // Three more seconds at the cap would let a sixth bubble show up if the cap did not hold.
        ui.Advance(3f);
        Assert.Equal(GameController.MaxBubbles, Game.intances.Count);

        // Tap on empty space: nothing pops.
        ui.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.1f));
        Assert.Equal(GameController.MaxBubbles, Live.Count);

        // Two bubbles on top of each other: one tap pops one.
        var a = Game.intances[0];
        var b = Game.intances[1];
        foreach (var m in new[] { a, b }) m.GetComponent<bubbleRamdomMove>()!.StopRandomMovement();
        // Both movers are stopped first, or the bubbles would drift apart before the tap. Body and
        // transform are moved together so that physics and drawing agree on the place.
        b.GetComponent<Rigidbody2D>()!.position = a.GetComponent<Rigidbody2D>()!.position;
        b.transform.position = a.transform.position;
        ui.Frame();
        ui.Tap(ScreenOf(a));
        Assert.Equal(GameController.MaxBubbles - 1, Live.Count);
        Assert.Equal(vibrations + 1, Handheld.vibrationCount);
        // The list shrinks when the pop has run its course, later than Live did above, and the
        // cat's isFull falls with it.
        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles - 1, 200));
        Assert.False(Game.catParamClass.isFull);
        // The freed place is filled again.
        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles, 200));
        Shot("bubble_pop");

        ui.Tap("BackButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }

    [Fact]
    public void Tapping_the_tutorial_bubble_pops_it_and_without_the_circle_the_first_bubble_drifts_at_once()
    {
        Open();
        ui.Advance(2f);
        var first = Game.intances.Single();
        ui.Tap(ScreenOf(first));
        Assert.True(first.GetComponent<BubbleClickHandler>()!.isPopping);
        Assert.False(Game.tutorialLock);
        Assert.Null(ShownCircle);
        // Started once more with the tutorial over: the bubbles must still fill up to the cap.
        Game.StartGame();
        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles, 2000));

        ui.Tap("BackButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_3");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == BubblePopSceneBuilder.SceneName));
        // Taken away before any time passes in the reopened scene, so the first bubble already
        // finds no circle to wait for.
        Game.helpCirclePrefab = null;
        ui.Advance(2f);
        var drifting = Game.intances.First();
        Assert.False(Game.tutorialLock);
        var mover = drifting.GetComponent<bubbleRamdomMove>()!;
        Assert.True(mover.isMoving);
        Assert.InRange(mover.currentSpeed, Game.bubbleMinSpeed, Game.bubbleMaxSpeed);
        Assert.Null(ShownCircle);
    }

    [Fact]
    public void A_tap_on_the_tutorial_bubble_before_its_circle_shows_ends_the_tutorial_and_the_cat_blows_on()
    {
        Open();
        // Stops as soon as the first bubble exists, which is earlier than its circle.
        Assert.True(ui.RunUntil(() => Game.intances.Count == 1, 400));
        var first = Game.intances.Single();
        Assert.True(Game.tutorialLock);
        Assert.Null(ShownCircle);
        ui.Tap(ScreenOf(first));
        Assert.True(first.GetComponent<BubbleClickHandler>()!.isPopping);
        Assert.False(Game.tutorialLock);
        // A circle that was still due would appear within this second.
        ui.Advance(1f);
        Assert.Null(ShownCircle);
        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles, 2000));
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1280, 800)]
    public void Drifting_bubbles_stay_under_the_back_button_and_the_scene_shows_no_text_of_its_own(int width, int height)
    {
        // The size is set before the scene opens, so that the scene is laid out for it.
        Screen.SetSize(width, height);
        Open();
        Game.helpCirclePrefab = null;
        Assert.True(ui.RunUntil(() => Game.intances.Count == GameController.MaxBubbles, 2000));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<RichText>(), l => l.gameObject.activeInHierarchy && l.GetComponentInParent<Button>() == null);
        var back = UiRects.WorldRect(ui.Get<Button>("BackButton"));
        // Each bubble is pushed to the top of the window on its way up; the next physics steps bring it back.
        foreach (var bubble in Game.intances)
        {
            var body = bubble.GetComponent<Rigidbody2D>()!;
            body.position = new Vector2(body.position.X, BubblePopSceneBuilder.HalfHeight);
            body.velocity = new Vector2(0f, 200f);
        }
        // Unchecked, 200 a second would carry a bubble 40 further up in this time.
        ui.Advance(0.2f);
        if (Environment.GetEnvironmentVariable("NUBERO_SCREENSHOTS") is { Length: > 0 } folder)
            ui.CapturePng(Path.Combine(folder, $"bubbles_{width}x{height}.png"));
        foreach (var bubble in Game.intances)
        {
            // The sprite's bounds are used instead of the body's position, because the drawn edge
            // is what could cover the button.
            var b = bubble.GetComponentInChildren<SpriteRenderer>()!.bounds;
            var lo = Camera.main!.WorldToScreenPoint(b.min);
            var hi = Camera.main.WorldToScreenPoint(b.max);
            var onScreen = Rect.MinMaxRect(lo.X, lo.Y, hi.X, hi.Y);
            Assert.True(onScreen.yMax < back.yMin, $"{bubble.name} {onScreen} rises over 返回 {back}");
            Assert.True(back.yMax <= height, $"返回 {back} leaves the {width}x{height} window");
        }
        ui.Tap("BackButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home"));
    }

    [Fact]
    public void The_cat_and_the_bubbles_have_the_states_and_parameters_the_game_names()
    {
        Open();
        var cat = Game.catAnimator!;
        Assert.IsType<catAnimatorParamClass>(Game.catParamClass);
        foreach (var p in new[] { "isFull", "bubbleCreated", "bubblePopped" }) Assert.True(cat.HasParameter(p), p);
        foreach (var kind in Game.controllers.Cast<AnimatorController>())
        {
            Assert.Contains(kind.states, s => s.name == kind.name + "-prev" && s.tag == "prev");
            Assert.Contains(kind.parameters, p => p.name == "requireStart");
            Assert.Contains(kind.parameters, p => p.name == "Touched");
        }
        // The loop above would pass on an empty array; the count rules that out.
        Assert.Equal(4, Game.controllers.Length);
    }

    /// <summary>
    /// The game's own screen sends its back button home; a second handler on the same button would open the
    /// loading scene twice for one tap and leave the first load of home waiting for good.
    /// </summary>
    [Fact]
    public void One_tap_of_the_back_button_opens_the_loading_scene_once_and_goes_home()
    {
        Open();
        var loads = new List<string>();
        void Loaded(Scene s, LoadSceneMode _) => loads.Add(s.name);
        // Subscribed after Open, so the loads on the way in are not recorded.
        SceneManager.sceneLoaded += Loaded;
        try
        {
            ui.Tap("BackButton");
            Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
        }
        finally { SceneManager.sceneLoaded -= Loaded; }
        Assert.Equal(new[] { "loadScene", "Home" }, loads);
    }
}
