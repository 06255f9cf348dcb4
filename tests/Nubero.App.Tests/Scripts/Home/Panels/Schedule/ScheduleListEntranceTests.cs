using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>A long schedule list's rows have all come in once the first screenful's entrance is over.</summary>
public class ScheduleListEntranceTests : IDisposable
{
    readonly UiDriver ui = new(width: 750, height: 1624);
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Two_hundred_rows_are_all_shown_soon_after_the_first_screenful_entered()
    {
        ScheduleTemplates.Register();
        var panel = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        panel.gameObject.SetActive(true);
        ui.Frame(2);
        panel.RenderScheduleList(Enumerable.Range(1, 200).Select(i => new Dto
        {
            id = i, title = "日程" + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i * 30).ToString("yyyy-MM-dd HH:mm:ss"),
        }).ToList());
        Assert.Equal(200, panel.ScheduleItemObjects.Count);
        ui.Advance(SchedulePanelController.EnterStaggerRows * panel.scheduleItemEnterStagger + panel.scheduleItemEnterDuration + 0.3f);
        Assert.All(panel.ScheduleItemObjects, row =>
        {
            Assert.Equal(1f, row.GetComponent<CanvasGroup>()?.alpha ?? 1f);
            Assert.Equal(Vector3.One, row.transform.localScale);
        });
    }
}
