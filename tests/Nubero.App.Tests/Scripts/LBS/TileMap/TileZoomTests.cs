/*
 * Drives map zooming and dragging through injected input and direct calls, on a small map object
 * built for each test. A zoom step starts at the controller, which hands it to a single handler:
 * the tile matrix, one of the animators, or the renderer itself. The matrix and the animators
 * react at once by scaling or moving, and do the costly part, refilling or switching the level,
 * only after a quiet time, so these tests advance the clock in chosen steps and look at the state
 * on both sides of that moment. Tile replies come from the shared backend fixture, where some
 * tests delay or hold them back to force late arrivals.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>Zoom and drag below the scene: the controller's handler choice and gestures, the tile matrix, the animators.</summary>
public class TileZoomTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public TileZoomTests(BackendFixture backend) : base(backend) { }

    /// <summary>A map object with a renderer, its container and whatever zoom parts the test adds, started.</summary>
    (GameObject map, TileMapRenderer renderer, RectTransform container) Map(Vector2 containerSize, GPSLocationService? gps = null, Action<GameObject>? add = null)
    {
        var canvas = UiDriver.CreateCanvas();
        var map = UiDriver.CreateRect("MapContainer", canvas.transform, new Vector2(750f, 1624f));
        var container = UiDriver.CreateRect("TileContainer", map, containerSize);
        // The object is inactive while its parts are added and wired, and is switched on only when
        // the container, the location service and the test's own components are in place. The
        // frame that follows lets them start with those references set.
        map.gameObject.SetActive(false);
        var renderer = map.gameObject.AddComponent<TileMapRenderer>();
        renderer.tileContainer = container;
        renderer.gpsService = gps;
        add?.Invoke(map.gameObject);
        map.gameObject.SetActive(true);
        ui.Frame();
        return (map.gameObject, renderer, container);
    }

    /// <summary>
    /// Each word of the first column adds a component, and the ending -off adds it with smooth zoom
    /// disabled. The rows remove the front runner one at a time, so together they pin the order
    /// matrix, easer, enhanced, smooth, renderer, with a disabled animator passed over.
    /// </summary>
    public static TheoryData<string, string> HandlerCases() => new()
    {
        { "matrix easer", "matrix" },
        { "easer enhanced smooth", "easer" },
        { "easer-off enhanced smooth", "enhanced" },
        { "easer-off enhanced-off smooth", "smooth" },
        { "easer-off enhanced-off smooth-off", "renderer" },
        { "", "renderer" },
    };

    [Theory]
    [MemberData(nameof(HandlerCases))]
    public void A_zoom_step_goes_to_exactly_one_handler_in_the_fixed_order(string parts, string expected)
    {
        // Dropping empty entries turns the empty row into no words at all, so that map has just
        // the controller and the renderer.
        var words = parts.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (map, renderer, _) = Map(new Vector2(512f, 512f), add: go =>
        {
            foreach (var w in words)
            {
                // The part before the dash picks the type, so "easer-off" still adds the easer.
                // "matrix" yields null here because it is not an animator, and is added separately
                // below.
                SmoothZoomAnimator? a = w.Split('-')[0] switch
                {
                    "easer" => go.AddComponent<EaserSmoothZoom>(),
                    "enhanced" => go.AddComponent<EnhancedSmoothZoom>(),
                    "smooth" => go.AddComponent<SmoothMapZoom>(),
                    _ => null,
                };
                if (a != null)
                {
                    a.enableSmoothZoom = !w.EndsWith("-off", StringComparison.Ordinal);
                    a.mapRenderer = go.GetComponent<TileMapRenderer>();
                }
                if (w == "matrix") go.AddComponent<TileMatrixZoom>();
            }
            var c = go.AddComponent<MapInteractionController>();
            c.mapRenderer = go.GetComponent<TileMapRenderer>();
        });
        map.GetComponent<MapInteractionController>()!.ZoomIn();
        // Each handler leaves a different trace of a step from level 15: the matrix a scale of
        // 1.2, an animator the target 16, the renderer its own level. A missing component compares
        // null with 16, which is false.
        var got = new Dictionary<string, bool>
        {
            ["matrix"] = map.GetComponent<TileMatrixZoom>() is { } m && Math.Abs(m.totalScale - 1.2f) < 1e-4f,
            ["easer"] = map.GetComponent<EaserSmoothZoom>()?.targetZoomLevel == 16,
            ["enhanced"] = map.GetComponent<EnhancedSmoothZoom>()?.targetZoomLevel == 16,
            ["smooth"] = map.GetComponent<SmoothMapZoom>()?.targetZoomLevel == 16,
            ["renderer"] = renderer.zoomLevel == 16,
        };
        // Comparing the whole filtered list also fails when a second handler reacted to the same
        // step.
        Assert.Equal(new[] { expected }, got.Where(kv => kv.Value).Select(kv => kv.Key));
    }

    /// <summary>
    /// The third row starts outside the range: 8 - 1 = 7 is raised to the lower bound 10 and not
    /// left where it was.
    /// </summary>
    [Theory]
    [InlineData(18, 1, 18)]
    [InlineData(10, -1, 10)]
    [InlineData(8, -1, 10)]
    public void Zoom_steps_stay_within_the_controller_bounds(int level, int delta, int expected)
    {
        var (map, renderer, _) = Map(Vector2.Zero, add: go => go.AddComponent<MapInteractionController>().mapRenderer = go.GetComponent<TileMapRenderer>());
        // Set on the renderer directly, past the controller, so that a level below the bound can
        // be the starting point.
        renderer.zoomLevel = level;
        map.GetComponent<MapInteractionController>()!.ChangeZoomLevel(delta);
        Assert.Equal(expected, renderer.zoomLevel);
        // The log line is expected only when the level really changed, so a step stopped at a
        // bound stays silent.
        Assert.Equal(level != expected, world.Logged("[MapInteraction] 缩放级别: "));
    }

    [Fact]
    public void A_pinch_zooms_one_step_once_the_fingers_have_moved_fifty_pixels()
    {
        var (_, renderer, _) = Map(Vector2.Zero, add: go => go.AddComponent<MapInteractionController>().mapRenderer = go.GetComponent<TileMapRenderer>());
        // The fingers lie evenly around x = 300, so a distance of 200 puts them at 200 and 400.
        // Both move before the frame runs, so the controller sees one change of distance.
        void Fingers(TouchPhase phase, float distance)
        {
            Input.InjectTouch(1, phase, new Vector2(300f - distance / 2f, 500f));
            Input.InjectTouch(2, phase, new Vector2(300f + distance / 2f, 500f));
            ui.Frame();
        }
        Fingers(TouchPhase.Began, 200f);
        // 230 - 200 = 30, still short of the fifty pixels.
        Fingers(TouchPhase.Moved, 230f);
        Assert.Equal(15, renderer.zoomLevel);
        // 255 - 200 = 55 makes one step in, and 255 becomes the distance from which the next step
        // is measured.
        Fingers(TouchPhase.Moved, 255f);
        Assert.Equal(16, renderer.zoomLevel);
        // 35 beyond the new starting distance, so nothing happens. Measured from the first
        // distance it would be 90 and would step again.
        Fingers(TouchPhase.Moved, 290f);
        Assert.Equal(16, renderer.zoomLevel);
        // 200 - 255 = -55 makes one step out.
        Fingers(TouchPhase.Moved, 200f);
        Assert.Equal(15, renderer.zoomLevel);
        Fingers(TouchPhase.Ended, 200f);
    }

    [Fact]
    public void The_mouse_wheel_over_the_map_zooms_a_step_per_notch_as_a_pinch_does()
    {
        // The wheel reaches the map through the event system, which needs an input module to turn
        // injected input into pointer events.
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var (map, renderer, _) = Map(Vector2.Zero, add: go =>
        {
            go.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.01f); // the map area catches the pointer
            go.AddComponent<MapInteractionController>().mapRenderer = go.GetComponent<TileMapRenderer>();
        });
        var over = ui.ScreenPointOf(map);
        // The pointer is placed and a frame run before the first notch, so that the map is already
        // the object under it.
        Input.InjectMousePosition(over);
        ui.Frame();
        void Wheel(float notches)
        {
            Input.InjectWheel(new Vector2(0f, notches));
            ui.Frame();
        }
        Wheel(1f);
        Assert.Equal(16, renderer.zoomLevel);
        Wheel(-1f);
        Wheel(-1f);
        Assert.Equal(14, renderer.zoomLevel);
        // A touchpad's small turns add up to one notch.
        Wheel(0.4f);
        Wheel(0.4f);
        Assert.Equal(14, renderer.zoomLevel);
        // 0.4 three times is 1.2, the first sum to pass a whole notch; after two turns it was only
        // 0.8.
        Wheel(0.4f);
        Assert.Equal(15, renderer.zoomLevel);
        map.GetComponent<MapInteractionController>()!.enableZoom = false;
        Wheel(1f);
        Assert.Equal(15, renderer.zoomLevel);
    }

    [Fact]
    public void A_drag_moves_the_layer_by_the_damped_pointer_movement()
    {
        var (map, _, container) = Map(Vector2.Zero, add: go => go.AddComponent<MapInteractionController>().mapRenderer = go.GetComponent<TileMapRenderer>());
        var c = map.GetComponent<MapInteractionController>()!;
        var e = new PointerEventData(null) { position = new Vector2(10f, 10f) };
        c.OnBeginDrag(e);
        // The pointer moves by (100, -50), and the layer is expected to follow by 0.8 of that,
        // (80, -40).
        e.position = new Vector2(110f, -40f);
        c.OnDrag(e);
        c.OnEndDrag(e);
        Assert.Equal(new Vector2(80f, -40f), container.anchoredPosition);
        // A drag begun while dragging was off stays ignored to its end.
        c.enableDrag = false;
        c.OnBeginDrag(e);
        c.enableDrag = true;
        e.position = new Vector2(500f, 500f);
        c.OnDrag(e);
        Assert.Equal(new Vector2(80f, -40f), container.anchoredPosition);
    }

    // ---- The tile matrix ----

    (TileMatrixZoom matrix, TileMapRenderer renderer, RectTransform container) Matrix()
    {
        // The location service has to run before the map starts, since the matrix takes its centre
        // tile from the position.
        var gps = StartedService();
        var (map, renderer, container) = Map(new Vector2(512f, 512f), gps, go => go.AddComponent<TileMatrixZoom>());
        renderer.visibleTileRadius = -1;
        return (map.GetComponent<TileMatrixZoom>()!, renderer, container);
    }

    [Fact]
    public void Zoom_steps_accumulate_and_switch_levels_with_the_layer_offset_doubled_and_halved()
    {
        var (m, renderer, container) = Matrix();
        // A layer of 512 by 512 gives eight columns and eight rows, hence the 64 unit objects
        // counted next.
        Assert.Equal((8, 8), (m.matrixSizeX, m.matrixSizeY));
        Assert.Equal(64, Enumerable.Range(0, container.childCount).Count(i => container.GetChild(i).name.StartsWith("TileUnit_", StringComparison.Ordinal)));
        container.anchoredPosition = new Vector2(100f, -40f);
        // The first step leaves 1.2 at level 15. The second makes 1.44, which switches up: the
        // scale is halved to 0.72 and the offset doubled, so the same place stays in view.
        m.Scale(1.2f);
        m.Scale(1.2f);
        Assert.Equal((16, 0.72f), (m.currentZoomLevel, MathF.Round(m.totalScale, 3)));
        Assert.Equal(new Vector2(200f, -80f), container.anchoredPosition);
        // 0.72 × 0.8 = 0.576 switches back down: the scale doubles to 1.152 and the offset is
        // halved to where it began.
        m.Scale(0.8f);
        Assert.Equal((15, 1.152f), (m.currentZoomLevel, MathF.Round(m.totalScale, 3)));
        Assert.Equal(new Vector2(100f, -40f), container.anchoredPosition);
        // The accumulated scale is not put on the container, whose own scale stays at one.
        Assert.Equal(Vector3.One, container.localScale);
        // The renderer's own level never moves.
        Assert.Equal(15, renderer.zoomLevel);
    }

    [Fact]
    public void The_refill_waits_for_half_a_second_of_quiet_and_shows_the_new_level()
    {
        var (m, _, _) = Matrix();
        // Each step restarts the quiet time. The loop lasts 0.6 seconds in all, but no pause
        // reaches half a second, so no refill may start. The scale runs 1.2, then 1.44 switched to
        // 0.72, then 0.864, which leaves level 16.
        for (int i = 0; i < 3; i++)
        {
            m.Scale(1.2f);
            ui.Advance(0.2f);
            Assert.False(m.refreshing);
        }
        // 0.2 + 0.35 = 0.55 seconds since the last step, just past the quiet time.
        ui.Advance(0.35f);
        Assert.True(m.refreshing);
        Assert.True(Until(() => !m.refreshing && m.units!.Cast<TileMatrixZoom.TileUnit>().All(u => u.image.texture != null)));
        var centre = TileMapCoordinate.LatLonToTile(Lat, Lon, 16);
        // The position's tile sits at column 4, row 4 of the eight by eight grid, so the first
        // unit shows the tile four to the left and four up.
        Assert.Equal(new Vector2Int(centre.x - 4, centre.y - 4), m.units![0, 0].tilePos);
        Assert.All(m.units.Cast<TileMatrixZoom.TileUnit>(), u => Assert.Equal(1f, u.group.alpha));
    }

    [Fact]
    public void A_drag_of_one_unit_recycles_exactly_one_column_and_no_drag_recycles_nothing()
    {
        var (m, _, container) = Matrix();
        // Keyed by the unit objects and not by their indices, because recycling moves the objects
        // to other places in the array.
        var before = m.units!.Cast<TileMatrixZoom.TileUnit>().ToDictionary(u => u, u => u.tilePos);
        m.Translate(Vector2.Zero);
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.tilePos));
        // The first index is the column and the second the row. The list holds the objects
        // themselves, so they can be recognised after the move.
        var leftColumn = Enumerable.Range(0, 8).Select(r => m.units![0, r]).ToList();
        int lastX = m.units![7, 0].tilePos.x;
        // A unit is 256 wide, so this drags the layer left by exactly one column and the left
        // column has to reappear on the right.
        m.Translate(new Vector2(-256f, 0f));
        Assert.Equal(new Vector2(-256f, 0f), container.anchoredPosition);
        var moved = before.Keys.Where(u => u.tilePos != before[u]).ToList();
        Assert.Equal(8, moved.Count);
        Assert.All(leftColumn, u => Assert.Contains(u, moved));
        // The same objects now stand in the last column, row by row, with the next tile number and
        // one unit's width further right.
        for (int r = 0; r < 8; r++)
        {
            Assert.Same(leftColumn[r], m.units[7, r]);
            Assert.Equal(lastX + 1, m.units[7, r].tilePos.x);
            Assert.Equal(m.units[6, r].position.X + 256f, m.units[7, r].position.X);
        }
    }

    [Fact]
    public void A_unit_carried_on_before_its_tile_arrives_keeps_the_tile_of_its_new_place()
    {
        var (m, renderer, _) = Matrix();
        // Every tile must be loaded first, since the later steps rely on the home tile being in
        // the cache.
        Assert.True(Until(() => m.units!.Cast<TileMatrixZoom.TileUnit>().All(u => u.image.texture != null)));
        // The tiles a drag to the right brings in on the left are slow to come.
        for (int r = 0; r < 8; r++)
        {
            var first = m.units![0, r].tilePos;
            // The reply is set for all four servers, because the server a tile is asked from
            // depends on its coordinates.
            for (int s = 1; s <= 4; s++)
                backend.On("GET", $"/tiles/road0{s}.{TileServerSettings.tileDomain}/appmaptile?x={first.x - 1}&y={first.y}", BackendReply.Seeded().After(2_000));
        }
        // The unit in the right-hand column is the one a drag to the right carries to the left
        // edge. There it needs tile home.x - 8, since the first column lies at home.x - 7, and
        // that is one of the slow ones.
        var unit = m.units![7, 0];
        var home = unit.tilePos;
        m.Translate(new Vector2(256f, 0f));
        Assert.Same(unit, m.units[0, 0]);
        // Dragged back before the slow tile came: the unit is at its old place again, with that place's cached tile.
        m.Translate(new Vector2(-256f, 0f));
        Assert.Same(unit, m.units[7, 0]);
        Assert.Equal(home, unit.tilePos);
        // The cache entry is compared by reference below, so an equal picture from another request
        // would not pass.
        var own = renderer.textureCache[TileMapRenderer.GetTileKey(home.x, home.y, unit.zoomLevel)];
        Assert.Same(own, unit.image.texture);
        // The slow tile then arrives for the place the unit has left; the unit keeps its own.
        Assert.True(Until(() => renderer.textureCache.ContainsKey(TileMapRenderer.GetTileKey(home.x - 8, home.y, unit.zoomLevel)), 15));
        // Extra frames give a late write to the unit time to show before the check.
        ui.Frame(2);
        Assert.Same(own, unit.image.texture);
    }

    [Fact]
    public void A_tile_of_the_left_source_that_arrives_after_a_switch_is_neither_shown_nor_cached()
    {
        var centre = TileMapCoordinate.LatLonToTile(Lat, Lon, 15);
        // The corner tile of the eight by eight grid, worked out in advance because its reply has
        // to be set up before the matrix asks for it.
        int x = centre.x - 4, y = centre.y - 4;
        var png = new Texture2D(4, 4).EncodeToPNG();
        // The handlers wait on this gate, so the test alone decides when the old source's tile is
        // delivered.
        var release = new TaskCompletionSource();
        // Counts finished replies. The handlers can run on other threads, hence the interlocked
        // increment and the volatile read further down.
        int written = 0;
        // The first unit's tile is held back until the source has changed.
        for (int s = 1; s <= 4; s++)
            backend.On("GET", $"/tiles/road0{s}.{TileServerSettings.tileDomain}/appmaptile?x={x}&y={y}", BackendReply.Custom(async ctx =>
            {
                await release.Task;
                ctx.Response.ContentType = "image/png";
                await ctx.Response.Body.WriteAsync(png);
                await ctx.Response.CompleteAsync();
                Interlocked.Increment(ref written);
            }));
        var (m, renderer, _) = Matrix();
        var unit = m.units![0, 0];
        Assert.Equal(new Vector2Int(x, y), unit.tilePos);
        // 63 of 64 units have a picture; the missing one is the held tile, so the switch happens
        // while its request is open.
        Assert.True(Until(() => m.units.Cast<TileMatrixZoom.TileUnit>().Count(u => u.image.texture != null) == 63));
        renderer.SwitchSource(TileServerSettings.DefaultSources()[2].urlTemplate);
        release.SetResult();
        // The same tile may have been requested more than once, and every such request must be
        // answered before its absence means anything.
        int asked = TileRequests().Count(q => q.Query.TryGetValue("x", out var qx) && qx == x.ToString() && q.Query.TryGetValue("y", out var qy) && qy == y.ToString());
        Assert.True(Until(() => Volatile.Read(ref written) >= asked));
        string key = TileMapRenderer.GetTileKey(x, y, 15);
        // This waits for the wrong outcome and expects it not to come within the time limit. A
        // cached entry or a shown picture would end the wait early and fail.
        Assert.False(Until(() => renderer.textureCache.ContainsKey(key) || unit.image.texture != null, 2));
    }

    [Fact]
    public void A_refill_with_no_grid_built_still_fades_to_its_end()
    {
        StartedService();
        var canvas = UiDriver.CreateCanvas();
        var holder = UiDriver.CreateRect("Matrix", canvas.transform, new Vector2(512f, 512f));
        UiDriver.CreateRect("TileContainer", holder, new Vector2(512f, 512f));
        // No renderer is assigned, so start-up logs the message checked below and leaves units
        // null.
        var m = holder.gameObject.AddComponent<TileMatrixZoom>();
        ui.Frame();
        Assert.True(world.Logged("[TileMatrix] mapRenderer未设置！无法初始化瓦片矩阵。"));
        Assert.Null(m.units);
        // With no grid there is nothing to move, yet the call has to get through, and a refill is
        // expected once 0.6 seconds have passed the quiet time.
        m.Translate(Vector2.Zero);
        ui.Advance(0.6f);
        Assert.True(m.refreshing);
        ui.Advance(0.5f);
        Assert.False(m.refreshing);
        Assert.True(world.Logged("[TileMatrix] 瓦片刷新完成"));
    }

    // ---- The animators ----

    [Theory]
    [InlineData("enhanced", 1, 2f, 16)]
    [InlineData("smooth", 1, 2f, 16)]
    [InlineData("smooth", 2, 2f, 17)]
    [InlineData("enhanced", 2, 4f, 17)]
    [InlineData("enhanced", -1, 0.5f, 14)]
    public void An_animator_scales_to_the_target_waits_for_quiet_then_switches(string kind, int levels, float shown, int switched)
    {
        // The enhanced animator shows a factor of two for each level: two levels in is 4, one out
        // is 0.5. The smooth one is expected near 2 for two levels as well, and is compared
        // without decimals because it is still approaching its target.
        var gps = StartedService();
        var (map, renderer, container) = Map(Vector2.Zero, gps, go =>
        {
            SmoothZoomAnimator a = kind == "enhanced" ? go.AddComponent<EnhancedSmoothZoom>() : go.AddComponent<SmoothMapZoom>();
            a.mapRenderer = go.GetComponent<TileMapRenderer>();
        });
        var animator = map.GetComponent<SmoothZoomAnimator>()!;
        animator.RequestZoom(15 + levels);
        // Long enough for the scaling to show but short of the end of the switch, so the stretched
        // old level can be seen before the renderer changes.
        ui.Advance(kind == "smooth" ? 0.49f : 0.45f);
        // The smooth animator approaches its target with a time constant: most of the way after one.
        Assert.Equal(shown, container.localScale.X, kind == "smooth" ? 0 : 2);
        // Only the layer is stretched so far; the renderer keeps its level until the switch.
        Assert.Equal(15, renderer.zoomLevel);
        Assert.True(animator.waitingForQuiet || animator.isSwitching);
        ui.Advance(1.5f);
        Assert.Equal(switched, renderer.zoomLevel);
        // After the switch the new level's tiles are shown at their own size, so the stretch has
        // to be gone, the target back at -1 for none, and the fade complete.
        Assert.Equal(1f, container.localScale.X, 3);
        Assert.Equal(-1, animator.targetZoomLevel);
        Assert.Equal(1f, container.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void In_then_out_within_the_quiet_time_switches_to_one_level_below()
    {
        var gps = StartedService();
        var (map, renderer, container) = Map(Vector2.Zero, gps, go => go.AddComponent<EnhancedSmoothZoom>().mapRenderer = go.GetComponent<TileMapRenderer>());
        var a = map.GetComponent<EnhancedSmoothZoom>()!;
        a.RequestZoom(16);
        ui.Advance(0.2f);
        a.RequestZoom(14);
        // The renderer is still at 15, so the scale is worked out from there: one level out is
        // 0.5. Measured from the abandoned target 16 it would be 0.25.
        Assert.Equal(0.5f, a.targetScale);
        ui.Advance(2f);
        Assert.Equal(14, renderer.zoomLevel);
        // Switching smooth zoom off completes a pending zoom at once.
        a.RequestZoom(15);
        a.ToggleSmoothZoom(false);
        Assert.Equal(15, renderer.zoomLevel);
        Assert.Equal(1f, container.localScale.X);
    }

    [Theory]
    [InlineData("easer")]
    [InlineData("enhanced")]
    [InlineData("smooth")]
    public void A_switch_without_a_tile_layer_ends_at_once_and_keeps_its_target_for_completing(string kind)
    {
        var gps = StartedService();
        var (map, renderer, _) = Map(Vector2.Zero, gps, go =>
        {
            SmoothZoomAnimator a = kind switch
            {
                "easer" => go.AddComponent<EaserSmoothZoom>(),
                "enhanced" => go.AddComponent<EnhancedSmoothZoom>(),
                _ => go.AddComponent<SmoothMapZoom>(),
            };
            a.mapRenderer = go.GetComponent<TileMapRenderer>();
        });
        var animator = map.GetComponent<SmoothZoomAnimator>()!;
        // Taken away after the map has started, so the request is accepted as usual and only the
        // switch finds no layer.
        animator.tileContainer = null;
        animator.RequestZoom(16);
        ui.Advance(1.5f);
        // The quiet time passed and the switch ended without switching: the level waits, still the target.
        Assert.False(animator.waitingForQuiet || animator.isSwitching);
        Assert.Equal((15, 16), (renderer.zoomLevel, animator.targetZoomLevel));
        // Completing needs no layer: it gives the pending target to the renderer and then clears
        // it to -1.
        animator.CompleteImmediately();
        Assert.Equal((16, -1), (renderer.zoomLevel, animator.targetZoomLevel));
    }
}
