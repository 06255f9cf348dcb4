using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The memorial book in the real home scene: opened from the side bar, against the backend stand-in.</summary>
public class MemorialBookSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public MemorialBookSceneTests(BackendFixture backend) : base(backend, render: true) { }

    AiDiaryTabView Diary => ui.Get<AiDiaryTabView>("AiDiaryTabContent");

    void OpenFromSidebar()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_book");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(MemorialBookPageView.UIName)));
        ui.Advance(0.4f);
    }

    [Fact]
    public void The_side_bar_opens_the_book_on_todays_week_of_the_diary()
    {
        OpenFromSidebar();
        var today = AiDiaryDateUtility.ChinaToday;
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0 && Diary.Presenter!.SelectedDate == today));
        ui.Advance(0.5f);
        Assert.Equal(today.Year + "年" + today.Month + "月", ui.TextOf("MonthTitleText"));
        Shot("memorial-book-diary");
    }
}
