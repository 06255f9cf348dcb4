using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The option row's slots and the reward card, on templates that name their parts and on ones that do not.</summary>
public class StoryOptionsAndRewardsTests
{
    static RectTransform Root() => UIStyle.Stretched("Root", null);

    // Option1..Option3 by name, as our story panel's template has them.
    static InteractionPanel NamedOptions()
    {
        var root = Root();
        for (int i = 1; i <= 3; i++) UIStyle.PillButton("Option" + i, root, new Vector2(100f, 40f), "", false);
        return root.gameObject.AddComponent<InteractionPanel>();
    }

    static string Shown(InteractionPanel panel) => string.Join("|", Enumerable.Range(0, 3).Select(i =>
        panel.GetButton(i)!.gameObject.activeSelf ? panel.GetText(i)!.text : "-"));

    [Theory]
    [InlineData(new[] { "向左", "向右" }, "向左|向右|-")]
    [InlineData(new[] { "向左", " ", "回头" }, "向左|-|回头")]
    [InlineData(new[] { "a", "b", "c", "d" }, "a|b|c")]
    [InlineData(new string[0], "-|-|-")]
    public void A_blank_label_hides_only_its_own_button(string[] texts, string shown)
    {
        using var world = new AppWorld();
        var panel = NamedOptions();
        panel.SetOptions(texts);
        Assert.Equal(shown, Shown(panel));
        panel.SetOption(3, "x");
        panel.SetOption(-1, "x");
        Assert.Equal(shown, Shown(panel));
        // Hiding the buttons keeps the row; showing them again brings back only the labelled ones.
        panel.SetOptionsVisible(false);
        Assert.Equal("-|-|-", Shown(panel));
        Assert.True(panel.gameObject.activeSelf);
        panel.SetOptionsVisible(true);
        Assert.Equal(shown, Shown(panel));
    }

    [Fact]
    public void A_template_of_unnamed_buttons_gives_its_first_three_to_the_slots_in_order_and_each_wiring_swaps_a_fourth_into_slot_0()
    {
        using var world = new AppWorld();
        // Three unnamed buttons: they are the slots, in hierarchy order, however often the panel is wired.
        var three = Root();
        var threeRow = UIStyle.Rect("Row", three, new Vector2(300f, 40f));
        var threeButtons = new[] { "一", "二", "三" }.Select(t => UIStyle.PillButton("B" + t, threeRow, new Vector2(100f, 40f), t, false)).ToArray();
        var threePanel = three.gameObject.AddComponent<InteractionPanel>();
        three.gameObject.SetActive(false);
        three.gameObject.SetActive(true);
        Assert.Equal(threeButtons, new[] { threePanel.FirstButton, threePanel.SecondButton, threePanel.ThirdButton });
        Assert.Equal(new[] { "一", "二", "三" }, Enumerable.Range(0, 3).Select(i => threePanel.GetText(i)!.text));

        var root = Root();
        var row = UIStyle.Rect("Row", root, new Vector2(300f, 40f));
        var buttons = new[] { "甲", "乙", "丙", "丁" }.Select(t => UIStyle.PillButton("B" + t, row, new Vector2(100f, 40f), t, false)).ToArray();
        buttons[2].gameObject.SetActive(false); // inactive ones count too
        var panel = root.gameObject.AddComponent<InteractionPanel>();
        // Wired at creation and again when enabled: the first pass gives 甲, 乙, 丙 the slots with their labels; the
        // second puts 丁, the one button outside the slots, into slot 0, which keeps its label.
        Assert.Equal(new[] { buttons[3], buttons[1], buttons[2] }, new[] { panel.FirstButton, panel.SecondButton, panel.ThirdButton });
        Assert.Equal(new[] { "甲", "乙", "丙" }, Enumerable.Range(0, 3).Select(i => panel.GetText(i)!.text));
        // Each wiring after that swaps the button outside the slots into slot 0 again.
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Assert.Equal(buttons.Take(3), new[] { panel.FirstButton, panel.SecondButton, panel.ThirdButton });
        // The named template keeps its own slots.
        var named = NamedOptions();
        Assert.Equal(new[] { "Option1", "Option2", "Option3" }, Enumerable.Range(0, 3).Select(i => named.GetButton(i)!.name));

        // Only buttons below the panel take slots: one on the panel's own object stays out.
        var own = Root();
        var ownButton = own.gameObject.AddComponent<Button>();
        var below = UIStyle.PillButton("B", own, new Vector2(100f, 40f), "下面", false);
        var ownPanel = own.gameObject.AddComponent<InteractionPanel>();
        Assert.Same(below, ownPanel.FirstButton);
        Assert.DoesNotContain(ownButton, new[] { ownPanel.FirstButton, ownPanel.SecondButton, ownPanel.ThirdButton });
    }

    [Fact]
    public void The_cards_buttons_run_the_dismiss_action_or_hide_it_and_rewards_fill_slots_in_order()
    {
        using var world = new AppWorld();
        var host = Root();
        var tip = CheckinTemplates.BuildRewardTooltip(host);
        tip.SetVisible(true);
        int dismissed = 0;
        tip.SetDismissAction(() => dismissed++);
        tip.ViewBagButton!.onClick.Invoke();
        tip.ContinueButton!.onClick.Invoke();
        Assert.Equal(2, dismissed);
        Assert.True(tip.gameObject.activeSelf);
        tip.SetDismissAction(null);
        tip.ContinueButton.onClick.Invoke();
        Assert.False(tip.gameObject.activeSelf);

        tip.SetRewards(new[] { new RewardToolTip.RewardData { name = "金币", amount = "×20" } });
        var slots = Enumerable.Range(0, 3).Select(i => tip.GetRewardSlot(i)!).ToArray();
        Assert.Equal(new[] { true, false, false }, slots.Select(s => s.root!.activeSelf));
        Assert.Equal(("金币", "×20", false), (slots[0].nameText!.text, slots[0].amountText!.text, slots[0].iconImage!.enabled));
        Assert.Null(tip.GetRewardSlot(3));
    }
}
