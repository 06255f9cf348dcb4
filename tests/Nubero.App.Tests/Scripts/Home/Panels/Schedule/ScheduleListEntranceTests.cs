using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>Each row of a schedule list enters after the rows above it: the row at position i waits i staggers.</summary>
public class ScheduleListEntranceTests : IDisposable
{
    readonly UiDriver ui = new(width: 750, height: 1624);
    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_last_of_two_hundred_rows_waits_its_own_turn_to_enter()
    {
        ScheduleTemplates.Register();
        var panel = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        panel.gameObject.SetActive(true);
        ui.Frame(2);
        panel.RenderScheduleList(Enumerable.Range(1, 200).Select(i => new Dto
        {
            id = i, title = "日程" + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i * 30).ToString("yyyy-MM-dd HH:mm:ss"),
        }).ToList());
        Assert.Equal(200, panel.ScheduleItemCount);
        // Well past twenty rows' turns, the list's last row (brought into view) has not begun.
        ui.Advance(20 * panel.scheduleItemEnterStagger + panel.scheduleItemEnterDuration + 0.3f);
        panel.ResolveScheduleContentRoot()!.GetComponentInParent<ScrollRect>(true)!.verticalNormalizedPosition = 0f;
        ui.Frame(2);
        var last = panel.ScheduleItemObjects.Single(r => r.GetComponent<ScheduleItem>()!.ScheduleId == 200);
        Assert.Equal(0f, last.GetComponent<CanvasGroup>()!.alpha);
        ui.Advance(200 * panel.scheduleItemEnterStagger);
        Assert.All(panel.ScheduleItemObjects, row =>
        {
            Assert.Equal(1f, row.GetComponent<CanvasGroup>()?.alpha ?? 1f);
            Assert.Equal(Vector3.One, row.transform.localScale);
        });
    }
}
