/*
 * Exercises stickers on a 1000 × 1600 preview area, from the static arithmetic in DraggableSticker
 * up to the components that use it. The constructor puts a StickerManager with three named sprites
 * on the area; tests add stickers through it, or through a StickerTestUI on the same object, and
 * then look at the created objects, the manager's list or the recorded messages. Frames pass only
 * when a test asks for them, which decides when start-up and destruction take effect.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.CameraPage;

/// <summary>Stickers over the preview: the clamp, the normalised position, the manager's list and the page's test control.</summary>
public class StickerTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly List<(string message, LogType type)> logs = new();
    readonly StickerManager manager;
    readonly RectTransform area;

    public StickerTests()
    {
        Debug.logMessageReceived += Record;
        var canvas = UiDriver.CreateCanvas();
        area = UiDriver.CreateRect("PreviewArea", canvas.transform, new Vector2(1000f, 1600f));
        area.gameObject.AddComponent<Image>().color = Color.black;
        manager = area.gameObject.AddComponent<StickerManager>();
        manager.previewArea = area;
        manager.stickerSprites = new List<Sprite> { Drawn("one"), Drawn("two"), Drawn("three") };
    }

    static Sprite Drawn(string name)
    {
        var sprite = Sprite.Create(new Texture2D(40, 20));
        // The name matters: the manager builds the sticker object's name from it, as in
        // Sticker_one, and tests find stickers by that.
        sprite.name = name;
        return sprite;
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        ui.Dispose();
    }

    /// <summary>
    /// Positions are measured from the parent's centre, and half the sticker must fit too: the
    /// limits are 500 - 50 = 450 across and 800 - 50 = 750 up or down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(900f, -900f, 450f, -750f)]
    [InlineData(-460f, 760f, -450f, 750f)]
    public void A_sticker_stays_inside_its_parent(float x, float y, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), DraggableSticker.Clamp(new Vector2(x, y), new Vector2(100f, 100f), new Vector2(1000f, 1600f)));

    [Fact]
    public void A_sticker_larger_than_its_parent_is_pinned_to_the_lower_bound_and_positions_normalise_from_the_corner()
    {
        // At 1200 wide the lower limit is -500 + 600 = 100 and the upper 500 - 600 = -100. With
        // the limits crossed the lower one wins, so the order in which they are applied counts.
        Assert.Equal(new Vector2(100f, 0f), DraggableSticker.Clamp(new Vector2(-500f, 0f), new Vector2(1200f, 100f), new Vector2(1000f, 1600f)));
        Assert.Equal(new Vector2(0.5f, 0.5f), DraggableSticker.Normalize(Vector2.Zero, new Vector2(1000f, 1600f)));
        // Half the parent is added before dividing: (450 + 500) / 1000 = 0.95 and (750 + 800) /
        // 1600 = 0.96875.
        Assert.Equal(new Vector2(0.95f, 0.96875f), DraggableSticker.Normalize(new Vector2(450f, 750f), new Vector2(1000f, 1600f)));
    }

    [Fact]
    public void Added_stickers_sit_at_the_centre_and_drag_within_the_preview()
    {
        var sticker = manager.AddSticker(0)!;
        Assert.Equal("Sticker_one", sticker.name);
        var rect = (RectTransform)sticker.transform;
        Assert.Equal((new Vector2(100f, 100f), Vector2.Zero), (rect.sizeDelta, rect.anchoredPosition));
        Assert.True(sticker.stickerImage!.preserveAspect);
        Assert.Same(manager.stickerSprites[0], sticker.GetSprite());
        ui.Frame();
        ui.Drag(sticker.name, new Vector2(2000f, 2000f));
        // The drag aims far outside, so the sticker rests at the clamp limit (450, 750), given
        // here in normalised form.
        Assert.Equal(new Vector2(0.95f, 0.96875f), sticker.GetNormalizedPosition());
        sticker.SetScale(10f);
        Assert.Equal(3f, sticker.currentScale);
    }

    [Fact]
    public void Every_new_sticker_goes_to_the_centre_of_the_preview()
    {
        var placed = Enumerable.Range(0, 3).Select(i => ((RectTransform)manager.AddSticker(i)!.transform).anchoredPosition).ToList();
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero, Vector2.Zero }, placed);
    }

    [Fact]
    public void The_list_reports_range_errors_drops_stickers_destroyed_elsewhere_and_clears()
    {
        Assert.Null(manager.AddSticker(3));
        Assert.Contains(logs, l => l.type == LogType.Error && l.message == "[StickerManager] 贴图索引超出范围: 3");
        // The cast leads to the overload that takes a sprite, which has its own message, not to
        // the one that takes an index.
        Assert.Null(manager.AddSticker((Sprite?)null));
        Assert.Contains(logs, l => l.message == "[StickerManager] Sprite 或 PreviewArea 为空");
        manager.ClearAllStickers();
        Assert.Contains(logs, l => l.message == "[StickerManager] 清除所有贴图");

        var first = manager.AddSticker(0)!;
        var second = manager.AddSticker(1)!;
        var list = manager.GetActiveStickers();
        EngineObject.DestroyImmediate(first.gameObject);
        // The list fetched earlier still counts 2, while asking again gives only the survivor.
        // Code that holds on to such a list may meet destroyed stickers in it.
        Assert.Equal(2, list.Count);
        Assert.Equal(new[] { second }, manager.GetActiveStickers());
        Assert.Equal(1, manager.GetStickerCount());
        manager.ClearAllStickers();
        ui.Frame();
        Assert.Equal(0, manager.GetStickerCount());
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.True(second == null);
    }

    [Theory]
    [InlineData(7, "Sticker_three")]
    [InlineData(-2, "Sticker_one")]
    public void The_test_control_adds_its_index_clamped_to_the_list_at_start(int index, string expected)
    {
        var control = area.gameObject.AddComponent<StickerTestUI>();
        control.stickerManager = manager;
        control.testStickerIndex = index;
        // Start reads the index in this frame, so it must be set before; 7 becomes 2, the last of
        // three sprites, and -2 becomes 0.
        ui.Frame();
        Assert.Equal(expected, Assert.Single(manager.GetActiveStickers()).name);
    }

    [Theory]
    [InlineData("no manager", "[StickerTestUI] StickerManager 未设置")]
    [InlineData("no sprites", "[StickerTestUI] StickerManager 的 stickerSprites 列表为空，请添加贴图")]
    [InlineData("no preview area", "[StickerTestUI] 添加贴图失败")]
    [InlineData("add all without a manager", "[StickerTestUI] 无法添加贴图")]
    public void The_test_control_logs_what_it_cannot_add_as_plain_lines(string situation, string line)
    {
        var control = area.gameObject.AddComponent<StickerTestUI>();
        // Matches both situations that name the manager, so adding one sticker and adding all are
        // each tried without it.
        control.stickerManager = situation.Contains("manager") ? null : manager;
        if (situation == "no sprites") manager.stickerSprites.Clear();
        if (situation == "no preview area") manager.previewArea = null;
        if (situation.StartsWith("add all")) control.AddAllStickers();
        else control.AddTestSticker();
        // Exactly one such line is allowed. No frame runs here, so the automatic add at start
        // cannot write it a second time.
        Assert.Equal(LogType.Log, Assert.Single(logs, l => l.message == line).type);
    }
}
