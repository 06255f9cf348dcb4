/*
 * Covers tap ripples and their pool, a click proxy for choice items, a self-hiding guide marker
 * and a button that reports presses. Tests build the objects in code and either go through the
 * driver's pointer or call the handler directly, then advance time to let timed effects finish.
 * Pool tests read both the inactive count and the live components, since either one alone would
 * miss an object.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components;

public sealed class TapEffectTests : IDisposable
{
    readonly UiDriver ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Without_a_matching_canvas_or_a_main_camera_a_tap_spawns_nothing()
    {
        var manager = new GameObject("Effects").AddComponent<ClickEffectManager>();
        Assert.False(manager.TryGetSpawnPosition(out _));
        ui.Tap(new Vector2(100, 100));
        // Nothing waits in the pool and nothing is active in the scene, so no effect was created
        // at all.
        Assert.Equal(0, manager.EffectPool!.CountInactive);
        Assert.Empty(EngineObject.FindObjectsOfType<EffectAutoReturn>());
    }

    [Fact]
    public void Effects_without_an_animator_return_after_a_second_and_the_pool_keeps_twenty()
    {
        // The tag is what lets the camera be found as the main one.
        new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
        var manager = new GameObject("Effects").AddComponent<ClickEffectManager>();
        manager.effectPrefab = new GameObject("Ripple");
        var pool = manager.EffectPool!;
        Assert.True(manager.TryGetSpawnPosition(out var p));
        Assert.Equal(-70f, p.Z);

        var first = pool.Get();
        // 0.9 seconds is still inside the effect's life and 1.1 is past it, which brackets the
        // one-second fallback.
        ui.Advance(0.9f);
        Assert.True(first.activeSelf);
        ui.Advance(0.2f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.CountInactive);

        // One of these 21 reuses the returned effect. Releasing them all exceeds the limit by one,
        // and that extra object has to be destroyed.
        var alive = Enumerable.Range(0, 21).Select(_ => pool.Get()).ToList();
        foreach (var e in alive) pool.Release(e);
        // Destroy takes effect by the end of a frame, so the count would be too high without this
        // one.
        ui.Frame();
        Assert.Equal(20, pool.CountInactive);
        // Passing true includes inactive objects, so a surplus effect that was merely hidden would
        // show up here.
        Assert.Equal(20, EngineObject.FindObjectsOfType<EffectAutoReturn>(true).Length);
    }

    [Fact]
    public void A_choice_item_flips_the_first_toggle_below_it_on_a_primary_click_only()
    {
        var canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        var item = UiDriver.CreateRect("Choice", canvas.transform, new Vector2(300, 100));
        item.gameObject.AddComponent<Image>();
        var proxy = item.gameObject.AddComponent<ChoiceItemClickProxy>();
        // A decoy: a plain search through the children starts at the object itself and would find
        // this toggle first.
        var own = item.gameObject.AddComponent<Toggle>();
        var toggle = UiDriver.CreateRect("Toggle", item, new Vector2(40, 40), new Vector2(120, 0)).gameObject.AddComponent<Toggle>();
        var es = ui.eventSystem;
        // The handler is called directly, so no other click handler on the item runs and a change
        // can only come from the proxy.
        proxy.OnPointerClick(new PointerEventData(es) { button = PointerEventData.InputButton.Right });
        Assert.False(toggle.isOn);
        proxy.OnPointerClick(new PointerEventData(es) { button = PointerEventData.InputButton.Left });
        Assert.True(toggle.isOn);
        toggle.interactable = false;
        proxy.OnPointerClick(new PointerEventData(es) { button = PointerEventData.InputButton.Left });
        // Still on: a flip of the disabled toggle would have turned it off.
        Assert.True(toggle.isOn);
        Assert.False(own.isOn);
    }

    [Fact]
    public void A_guide_marker_shrinks_and_fades_away_after_its_time()
    {
        var go = new GameObject("Guide");
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<GuideCircleAutoHide>().autoHideTime = 1f;
        ui.Advance(1.1f);
        // The time has passed but the marker is still active, because shrinking and fading come
        // before it is hidden.
        Assert.True(go.activeSelf);
        ui.Advance(0.35f);
        Assert.False(go.activeSelf);
        Assert.Equal(0f, sprite.color.a, 3);
        Assert.Equal(0f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void A_press_button_reports_down_and_up_around_its_click()
    {
        var canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        var rt = UiDriver.CreateRect("Hold", canvas.transform, new Vector2(200, 100));
        // Gives the pointer a graphic to hit; the tap goes through the event system.
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<ExButton>();
        var seen = new List<string>();
        button.onPressDown.AddListener(() => seen.Add("down"));
        button.onPressUp.AddListener(() => seen.Add("up"));
        button.onClick.AddListener(() => seen.Add("click"));
        ui.Tap("Hold");
        Assert.Equal(new[] { "down", "up", "click" }, seen);
    }
}
